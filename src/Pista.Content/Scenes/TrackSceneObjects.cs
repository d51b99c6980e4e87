using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>
/// What <see cref="TrackScene"/> made, for a race scene to wire: the race's triggers and start slots, the computer
/// cars' routes, the medal pickups and boards with the material lists that dress them, and the lamps.
/// </summary>
public sealed record TrackSceneObjects
{
    public required TrackLayout Layout { get; init; }

    /// <summary>"Track": parent of the static meshes and every object below.</summary>
    public required GameObject Root { get; init; }

    /// <summary>The surface materials by <see cref="TrackMesh.Material"/> name.</summary>
    public required IReadOnlyDictionary<string, Material> Materials { get; init; }

    /// <summary>"salida": the start/finish trigger.</summary>
    public required GameObject StartFinish { get; init; }

    /// <summary>"salidaActivar": the arming trigger half a lap on.</summary>
    public required GameObject Arming { get; init; }

    /// <summary>"ColES": parent of the speed zones (`ColES`).</summary>
    public required Transform SpeedZoneParent { get; init; }

    /// <summary>The speed-zone triggers in lap order, each tagged "entrada" or "salidacurva".</summary>
    public required IReadOnlyList<GameObject> SpeedZones { get; init; }

    /// <summary>Empty objects "Car1", "Car2", "Car3" at the start poses (`Car1`…`Car3` and `RCar1`…`RCar3`).</summary>
    public required GameObject Car1 { get; init; }
    public required GameObject Car2 { get; init; }
    public required GameObject Car3 { get; init; }

    /// <summary>Route nodes of computer car 1, in order; the last leads back to the first.</summary>
    public required IReadOnlyList<GameObject> WaypointsCar1 { get; init; }

    /// <summary>Route nodes of computer car 2, in order.</summary>
    public required IReadOnlyList<GameObject> WaypointsCar2 { get; init; }

    /// <summary>The two medal sets (`pares`, `impares`), the same size; each pickup has a trigger box and its coin child.</summary>
    public required IReadOnlyList<GameObject> MedalsPares { get; init; }
    public required IReadOnlyList<GameObject> MedalsImpares { get; init; }

    /// <summary>The pickups' colours (`My_color`): three ordinary ones, then the special one.</summary>
    public required Material[] MedalMaterials { get; init; }

    /// <summary>The printed panels of "Mpanca1"…"Mpanca4", in that order.</summary>
    public required IReadOnlyList<MeshRenderer> Boards { get; init; }

    /// <summary>Prints for the first three boards (`panca1`, 7) and for the fourth (`panca2`, 5).</summary>
    public required Material[] Panca1 { get; init; }
    public required Material[] Panca2 { get; init; }

    /// <summary>The blinking lamp heads (`luces`), and their lit and dark materials (`myluces`).</summary>
    public required IReadOnlyList<MeshRenderer> Lights { get; init; }
    public required Material[] LightMaterials { get; init; }

    /// <summary>Patrol points in visiting order; empty when the track has none.</summary>
    public required IReadOnlyList<GameObject> PatrolPoints { get; init; }

    /// <summary>Path-switch triggers in lap order; trigger i hands a car on to <see cref="PathTrigger.Next"/> of the layout's i-th.</summary>
    public required IReadOnlyList<GameObject> PathTriggers { get; init; }
}
