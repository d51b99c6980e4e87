using System.Numerics;

namespace Pista.Game.Race;

/// <summary>One car at one physics step of a replay: where it was, and how its wheels stood.</summary>
public struct ReplayCarPose : IEquatable<ReplayCarPose>
{
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The front wheels' steer angle in degrees.</summary>
    public float Steer;

    /// <summary>How far the wheels have rolled round, in degrees (0 to 360).</summary>
    public float Spin;

    public ReplayCarPose(Vector3 position, Quaternion rotation, float steer, float spin)
    {
        Position = position;
        Rotation = rotation;
        Steer = steer;
        Spin = spin;
    }

    public readonly bool Equals(ReplayCarPose other) =>
        Position == other.Position && Rotation == other.Rotation && Steer == other.Steer && Spin == other.Spin;

    public override readonly bool Equals(object? obj) => obj is ReplayCarPose other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Position, Rotation, Steer, Spin);

    public static bool operator ==(ReplayCarPose a, ReplayCarPose b) => a.Equals(b);

    public static bool operator !=(ReplayCarPose a, ReplayCarPose b) => !a.Equals(b);
}
