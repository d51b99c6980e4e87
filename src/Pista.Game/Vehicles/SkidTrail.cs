using System.Numerics;

namespace Pista.Game.Vehicles;

/// <summary>Where one wheel's skid mark left off, so the next piece joins it; <see cref="IsOpen"/> false starts a new one.</summary>
public struct SkidTrail
{
    public bool IsOpen;

    /// <summary>Whether <see cref="LastLeft"/> and <see cref="LastRight"/> hold an edge yet (after the first piece).</summary>
    public bool HasEdges;
    public Vector3 LastCentre;
    public Vector3 LastLeft;
    public Vector3 LastRight;

    /// <summary>Ends the mark: the next piece starts a fresh one.</summary>
    public void End() => IsOpen = false;
}
