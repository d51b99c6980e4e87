using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Content.Tracks;

/// <summary>
/// Everything a level scene needs from its circuit, as plain data: static meshes (with their materials and whether
/// they collide), the race's triggers and start poses, the computer cars' routes, speed zones, medal pickups and
/// scenery placements. Distances are metres along the lap from the start/finish line.
/// </summary>
public sealed class TrackLayout
{
    public required TrackDefinition Definition { get; init; }
    public required TrackCentreline Centreline { get; init; }
    public float Length => Centreline.Length;

    /// <summary>Road, shoulders, kerbs, run-off, walls, ground, markings, scenery, backdrop and sky.</summary>
    public required IReadOnlyList<TrackMesh> Meshes { get; init; }
    public required TrackTerrain Terrain { get; init; }

    /// <summary>Collision only, never drawn: the face of each wall carried on upwards, so a car thrown off a kerb or
    /// a bank cannot clear the wall and leave the circuit.</summary>
    public MeshData CatchFence { get; init; } = new();

    /// <summary>The "salida" trigger across the start/finish line.</summary>
    public required TriggerBox StartFinish { get; init; }

    /// <summary>The "salidaActivar" trigger about half a lap on.</summary>
    public required TriggerBox Arming { get; init; }

    /// <summary>Where each sector of the lap starts, metres along the lap: 0 (the line) first, rising. A lap counts
    /// only when it passes them all in this order.</summary>
    public required IReadOnlyList<float> SectorStarts { get; init; }

    /// <summary>Start pose of computer car 1 (the scene's Car1/RCar1).</summary>
    public required Placement Car1 { get; init; }

    /// <summary>Start pose of computer car 2 (Car2/RCar2).</summary>
    public required Placement Car2 { get; init; }

    /// <summary>Start pose of the player's car (Car3/RCar3).</summary>
    public required Placement Car3 { get; init; }

    /// <summary>Closed chain for computer car 1: node i leads to node i + 1, the last one to node 0, which lies just past the line.</summary>
    public required IReadOnlyList<Vector3> WaypointsCar1 { get; init; }

    /// <summary>Closed chain for computer car 2, on a slightly different line.</summary>
    public required IReadOnlyList<Vector3> WaypointsCar2 { get; init; }

    /// <summary>A reach distance for the waypoint followers that suits the spacing of these chains.</summary>
    public required float WaypointReachRange { get; init; }

    /// <summary>Speed zones, in lap order: "entrada" before each sharp curve, "salidacurva" after it. Children of "ColES".</summary>
    public required IReadOnlyList<TriggerBox> SpeedZones { get; init; }

    /// <summary>The first medal set and the second, the same size; each pickup faces the oncoming cars.</summary>
    public required IReadOnlyList<Placement> MedalsPares { get; init; }
    public required IReadOnlyList<Placement> MedalsImpares { get; init; }

    /// <summary>Full size of a medal pickup's trigger box.</summary>
    public required Vector3 MedalTriggerSize { get; init; }

    /// <summary>The four boards Mpanca1…Mpanca4 in that order; +z of each is where its face looks.</summary>
    public required IReadOnlyList<Placement> Boards { get; init; }

    /// <summary>Blinking lamps; each gets its own on/off material swap.</summary>
    public required IReadOnlyList<Placement> Lights { get; init; }
    public required IReadOnlyList<Placement> Trees { get; init; }
    public required IReadOnlyList<Placement> Stands { get; init; }

    /// <summary>The bulk of the scenery by the circuit (boards, the start arch, beacons, stands, the nearest trees)
    /// as boxes: what a camera must not pass through, though no car ever reaches it.</summary>
    public IReadOnlyList<SolidBox> SightBlockers { get; init; } = [];

    /// <summary>Patrol points around the paddock, visited in order and then again; empty when the track has none.</summary>
    public required IReadOnlyList<Vector3> PatrolPoints { get; init; }

    /// <summary>Closed chain of path-switch triggers; empty when the track has none.</summary>
    public required IReadOnlyList<PathTrigger> PathTriggers { get; init; }

    /// <summary>The narrowest grass left between kerb and wall anywhere on the lap.</summary>
    public required float MinRunOff { get; init; }

    /// <summary>World bounds of the circuit and its scenery (without backdrop and sky).</summary>
    public required (Vector3 Min, Vector3 Max) Bounds { get; init; }
}
