using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Game.Race;

/// <summary>Keeps the rear-view camera on the player's car, above its roof and looking back over its tail.</summary>
/// <remarks>The car is chosen at set-up, so the camera is not a child of any one model; it follows whichever
/// model the race controller made the player's car.</remarks>
public sealed class RearViewMount : Component
{
    public PlayingLocal? Race;

    /// <summary>Where the camera sits in the car's frame (x right, y up, z forward).</summary>
    public Vector3 Offset = new(0f, 1.25f, -2.7f);

    /// <summary>How far the view tips down from level, degrees.</summary>
    public float Pitch = 3f;

    protected override void LateUpdate()
    {
        var car = Race?.leecar();
        if (car is null || !car.ActiveInHierarchy)
            return;
        var t = car.Transform;
        // Yaw only: the mirror stays level when the car rolls over a kerb.
        var fwd = t.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z);
        var level = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var back = level * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * MathX.Deg2Rad);
        Transform.SetPositionAndRotation(t.Position + Vector3.Transform(Offset, level), back);
    }
}
