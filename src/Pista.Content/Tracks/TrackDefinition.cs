namespace Pista.Content.Tracks;

/// <summary>Everything that makes one level's circuit: its plan, its look and which extra objects it asks for.</summary>
public sealed record TrackDefinition
{
    /// <summary>Level number, 1 to 8.</summary>
    public required int Level { get; init; }
    public required string Name { get; init; }

    /// <summary>The corners of the closed plan, in the direction of travel.</summary>
    public required IReadOnlyList<TrackControlPoint> ControlPoints { get; init; }
    public required TrackLook Look { get; init; }

    /// <summary>Seeds the scenery scatter, so a track looks the same on every run.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Width of each kerb strip beside the road, in metres.</summary>
    public float KerbWidth { get; init; } = 1.2f;

    /// <summary>Grass between the kerb and the wall, in metres; tight spots get less.</summary>
    public float RunOffWidth { get; init; } = 9f;

    /// <summary>Height of the rolling ground away from the circuit, in metres.</summary>
    public float TerrainRelief { get; init; } = 6f;

    /// <summary>The track asks for a navigation patrol around its paddock.</summary>
    public bool HasPatrol { get; init; }

    /// <summary>
    /// The computer cars' curve speed cap on this track as a share of each model's own: tracks with hairpins take
    /// them slower, or the cars run wide and miss their route.
    /// </summary>
    public float AiCurveSpeedFactor { get; init; } = 1f;

    /// <summary>The computer cars' straight speed cap on this track as a share of each model's own.</summary>
    public float AiStraightSpeedFactor { get; init; } = 1f;

    /// <summary>The track asks for a closed chain of path-switch triggers along the road.</summary>
    public bool HasPathTriggers { get; init; }
}
