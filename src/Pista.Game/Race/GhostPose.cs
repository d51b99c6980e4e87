using System.Numerics;

namespace Pista.Game.Race;

/// <summary>Where the player's car was at one physics step of a lap: by the race clock, its pose and front-wheel steer.</summary>
public struct GhostPose
{
    /// <summary>The race clock in seconds (0 at the first crossing of the line).</summary>
    public float Clock;
    public Vector3 Position;
    public Quaternion Rotation;

    /// <summary>The front wheels' steer angle in degrees.</summary>
    public float Steer;

    public GhostPose(float clock, Vector3 position, Quaternion rotation, float steer)
    {
        Clock = clock;
        Position = position;
        Rotation = rotation;
        Steer = steer;
    }
}
