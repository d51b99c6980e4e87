using System.Numerics;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Content.Dev;

/// <summary>
/// Draws a track scene's race objects into a debug overlay: the routes, every trigger box as its collider stands,
/// the start slots and the patrol.
/// </summary>
public static class TrackOverlay
{
    public static readonly Vector4 Route1Color = new(0.1f, 0.95f, 1f, 1f);
    public static readonly Vector4 Route2Color = new(1f, 0.3f, 0.95f, 1f);
    public static readonly Vector4 LineColor = new(1f, 1f, 1f, 1f);
    public static readonly Vector4 ArmingColor = new(1f, 0.9f, 0.1f, 1f);
    public static readonly Vector4 CurveEntryColor = new(1f, 0.2f, 0.15f, 1f);
    public static readonly Vector4 CurveExitColor = new(0.2f, 1f, 0.3f, 1f);
    public static readonly Vector4 ParesColor = new(1f, 0.6f, 0.1f, 1f);
    public static readonly Vector4 ImparesColor = new(0.4f, 0.6f, 1f, 1f);
    public static readonly Vector4 PathColor = new(0.7f, 0.4f, 1f, 1f);
    public static readonly Vector4 PatrolColor = new(0.95f, 0.95f, 0.6f, 1f);
    public static readonly Vector4 GridColor = new(1f, 1f, 1f, 1f);

    /// <summary>Lifts route lines off the asphalt so they do not flicker in it.</summary>
    private const float Lift = 0.4f;

    public static void Draw(DebugDraw debug, TrackSceneObjects track)
    {
        Route(debug, track.WaypointsCar1, Route1Color);
        Route(debug, track.WaypointsCar2, Route2Color);
        Box(debug, track.StartFinish, LineColor);
        Box(debug, track.Arming, ArmingColor);
        foreach (var zone in track.SpeedZones)
            Box(debug, zone, zone.Tag == TrackObjectNames.CurveEntry ? CurveEntryColor : CurveExitColor);
        foreach (var medal in track.MedalsPares)
            Box(debug, medal, ParesColor);
        foreach (var medal in track.MedalsImpares)
            Box(debug, medal, ImparesColor);
        var paths = track.Layout.PathTriggers;
        for (int i = 0; i < track.PathTriggers.Count; i++)
        {
            Box(debug, track.PathTriggers[i], PathColor);
            // Drawn over the tops of the boxes, where the links do not cut through the scenery.
            var up = Vector3.UnitY * (track.PathTriggers[i].GetComponent<BoxCollider>()!.Size.Y * 0.5f);
            debug.Arrow(track.PathTriggers[i].Transform.Position + up, track.PathTriggers[paths[i].Next].Transform.Position + up, PathColor);
        }
        if (track.PatrolPoints.Count > 0)
        {
            var lifted = new Vector3[track.PatrolPoints.Count];
            for (int i = 0; i < lifted.Length; i++)
            {
                lifted[i] = track.PatrolPoints[i].Transform.Position + Vector3.UnitY * Lift;
                debug.Cross(lifted[i], 2f, PatrolColor);
            }
            debug.Polyline(lifted, PatrolColor, closed: true);
        }
        foreach (var slot in new[] { track.Car1, track.Car2, track.Car3 })
        {
            var t = slot.Transform;
            var at = t.Position + t.Up * Lift;
            debug.Arrow(at - t.Forward * 2f, at + t.Forward * 2.5f, GridColor);
        }
    }

    private static void Route(DebugDraw debug, IReadOnlyList<GameObject> nodes, Vector4 color)
    {
        var lifted = new Vector3[nodes.Count];
        for (int i = 0; i < lifted.Length; i++)
            lifted[i] = nodes[i].Transform.Position + Vector3.UnitY * Lift;
        for (int i = 0; i < lifted.Length; i++)
        {
            // An arrow per node shows which way the chain runs.
            debug.Arrow(lifted[i], lifted[(i + 1) % lifted.Length], color);
            debug.Line(lifted[i], lifted[i] + Vector3.UnitY * 1.2f, color);
        }
    }

    /// <summary>The object's box collider where the physics has it: centre and size in the object's own axes.</summary>
    private static void Box(DebugDraw debug, GameObject go, Vector4 color)
    {
        if (go.GetComponent<BoxCollider>() is not { } box)
            return;
        var t = go.Transform;
        debug.Box(t.TransformPoint(box.Center), box.Size * t.LocalScale, t.Rotation, color);
    }
}
