using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Tracks;

public sealed partial class TrackBuilder
{
    public static readonly Vector3 MedalSize = new(1.8f, 1.8f, 1.8f);
    public const int MedalsPerSet = 8;

    private const float TriggerHeight = 6f;
    private const float TriggerDepth = 2.5f;
    private const float WaypointSpacing = 12f;
    private const float CarClearance = 1.6f;
    private const float BrakingDistance = 12f;
    private const float PathTriggerSpacing = 20f;

    private sealed record RaceObjects(
        TriggerBox StartFinish,
        TriggerBox Arming,
        Placement Car1,
        Placement Car2,
        Placement Car3,
        Vector3[] Waypoints1,
        Vector3[] Waypoints2,
        float ReachRange,
        TriggerBox[] Zones,
        Placement[] Pares,
        Placement[] Impares,
        Vector3[] Patrol,
        PathTrigger[] PathTriggers,
        List<(int From, int To)> Curves);

    private RaceObjects BuildRaceObjects()
    {
        var startFinish = AcrossRoad(TrackObjectNames.StartFinish, "Untagged", 0f, TriggerDepth);
        var arming = AcrossRoad(TrackObjectNames.Arming, "Untagged", _length * 0.5f, TriggerDepth);

        // A staggered grid behind the line: the two computer cars ahead, the player's car last.
        var car1 = GridSlot(-9f, -2.4f);
        var car2 = GridSlot(-16f, 2.4f);
        var car3 = GridSlot(-23f, -2.4f);

        int count = Math.Max(8, (int)MathF.Round(_length / WaypointSpacing));
        float step = _length / count;
        var w1 = new Vector3[count];
        var w2 = new Vector3[count];
        for (int k = 0; k < count; k++)
        {
            float d = 6f + k * step;
            var s = _line.At(d);
            w1[k] = s.Surface(LineOffset(d, 0));
            w2[k] = s.Surface(LineOffset(d, 1));
        }

        var curves = FindCurves();
        var zones = BuildSpeedZones(curves);
        var (pares, impares) = BuildMedals();
        var patrol = _def.HasPatrol ? BuildPatrol() : [];
        var paths = _def.HasPathTriggers ? BuildPathTriggers() : [];
        return new RaceObjects(startFinish, arming, car1, car2, car3, w1, w2, step * 0.9f, zones, pares, impares,
            patrol, paths, curves);
    }

    /// <summary>About how long a sector of the lap is, metres; a lap has three to six.</summary>
    private const float SectorLength = 700f;

    /// <summary>
    /// The lap split into equal sectors from the line: enough that no stretch of the lap can be left out unseen,
    /// few enough that a later split time means something.
    /// </summary>
    private float[] BuildSectors()
    {
        int count = Math.Clamp((int)MathF.Round(_length / SectorLength), 3, 6);
        var starts = new float[count];
        for (int k = 0; k < count; k++)
            starts[k] = _length * k / count;
        return starts;
    }

    /// <summary>How far from the middle of the road the two computer cars keep at least, metres.</summary>
    private const float Lane = 2.7f;

    /// <summary>The share of the room either side of the middle that a lane keeps out on a wide road.</summary>
    private const float WideLaneShare = 0.7f;

    /// <summary>
    /// The two computer cars' lines: the first keeps left of the middle of the road and the second right, so they
    /// seldom drive into each other, and the middle stays free for the player's car to pass between them instead of
    /// leaning on one at full speed. A bend towards a car's own side takes it to the inside edge.
    /// </summary>
    private float LineOffset(float distance, int which)
    {
        var s = _line.At(distance);
        int i = _line.IndexAt(distance);
        float max = s.HalfWidth - CarClearance;
        // On a wide road the lanes stand further out still, leaving the middle wide enough to pass at full speed.
        float lane = MathF.Min(MathF.Max(Lane, WideLaneShare * max), max);
        // Positive bends turn right.
        float bend = Math.Clamp(_wideCurvature[i] * 50f, -1f, 1f);
        float inside = which == 0 ? MathF.Max(0f, -bend) : MathF.Max(0f, bend);
        float lat = lane + inside * (max - lane);
        if (which == 0)
            lat = -lat;
        // A car steering at a node some way ahead cuts inside the line between nodes by about the chord's sagitta
        // (20 m chords): the line lies that much further out, so the inside wheels stay on the road.
        float sagitta = MathF.Min(2f, CutChord * CutChord / 8f * MathF.Abs(_wideCurvature[i]));
        lat -= MathF.Sign(_wideCurvature[i]) * sagitta;
        return Math.Clamp(lat, -max, max);
    }

    private const float CutChord = 20f;

    private Placement GridSlot(float distance, float lateral)
    {
        var s = _line.At(distance);
        var pos = s.Surface(lateral) + s.Up * 0.05f;
        return new Placement(pos, MathX.LookRotation(s.Forward, s.Up));
    }

    /// <summary>A trigger box standing across the whole circuit, wall to wall, at a distance along the lap.</summary>
    private TriggerBox AcrossRoad(string name, string tag, float distance, float depth)
    {
        var s = _line.At(distance);
        float width = s.LeftWall + s.RightWall + 2f * WallThickness + 1f;
        var centre = s.Position + s.FlatRight * ((s.RightWall - s.LeftWall) * 0.5f) + Vector3.UnitY * (TriggerHeight * 0.5f - 1f);
        return new TriggerBox(name, tag, centre, new Vector3(width, TriggerHeight, depth), MathX.LookRotation(s.Forward, Vector3.UnitY));
    }

    /// <summary>Runs of samples tighter than <see cref="SharpCurveRadius"/> that turn at least 15° (or get tighter than 100 m), close ones merged.</summary>
    private List<(int From, int To)> FindCurves()
    {
        var runs = new List<(int From, int To)>();
        float limit = 1f / SharpCurveRadius;
        int i = 0;
        // Start scanning on a straight so that no curve is split at sample 0.
        while (i < _n && MathF.Abs(_s[i].Curvature) >= limit)
            i++;
        int first = i;
        int k = 0;
        while (k < _n)
        {
            int idx = (first + k) % _n;
            if (MathF.Abs(_s[idx].Curvature) < limit)
            {
                k++;
                continue;
            }
            int startK = k;
            float peak = 0f;
            while (k < _n && MathF.Abs(_s[(first + k) % _n].Curvature) >= limit)
            {
                peak = MathF.Max(peak, MathF.Abs(_s[(first + k) % _n].Curvature));
                k++;
            }
            // Smoothing spreads a bend's turn over its ends, so count those in before judging it.
            float turn = 0f;
            for (int j = startK - 12; j < k + 12; j++)
                turn += _s[((first + j) % _n + _n) % _n].Curvature * _spacing;
            if (MathF.Abs(turn) * MathX.Rad2Deg >= 15f || peak > 1f / 100f)
                runs.Add((first + startK, first + k - 1));
        }
        var merged = new List<(int From, int To)>();
        int gap = (int)(45f / _spacing);
        foreach (var r in runs)
        {
            if (merged.Count > 0 && r.From - merged[^1].To < gap)
                merged[^1] = (merged[^1].From, r.To);
            else
                merged.Add(r);
        }
        if (merged.Count > 1 && merged[0].From + _n - merged[^1].To < gap)
        {
            merged[0] = (merged[^1].From - _n, merged[0].To);
            merged.RemoveAt(merged.Count - 1);
        }
        return merged;
    }

    private TriggerBox[] BuildSpeedZones(List<(int From, int To)> curves)
    {
        var zones = new List<TriggerBox>();
        for (int c = 0; c < curves.Count; c++)
        {
            var (from, to) = curves[c];
            float entry = from * _spacing - BrakingDistance;
            float exit = to * _spacing + 8f;
            zones.Add(AcrossRoad($"Zona{zones.Count + 1}", TrackObjectNames.CurveEntry, entry, 2f));
            // A short straight before the next curve keeps the curve speed: no exit zone then.
            var next = curves[(c + 1) % curves.Count];
            float nextEntry = next.From * _spacing - BrakingDistance;
            if (c == curves.Count - 1)
                nextEntry += _length;
            if (curves.Count == 1 || nextEntry - exit > 25f)
                zones.Add(AcrossRoad($"Zona{zones.Count + 1}", TrackObjectNames.CurveExit, exit, 2f));
        }
        return [.. zones];
    }

    /// <summary>
    /// Sixteen pickups spread over the lap, alternating between the two sets. Each stands on the road where it is
    /// furthest from both computer cars' lines, so a computer car seldom takes one before the player can.
    /// </summary>
    private (Placement[] Pares, Placement[] Impares) BuildMedals()
    {
        var pares = new Placement[MedalsPerSet];
        var impares = new Placement[MedalsPerSet];
        int total = MedalsPerSet * 2;
        for (int j = 0; j < total; j++)
        {
            float d = _length * (0.06f + 0.88f * j / (total - 1));
            var s = _line.At(d);
            float max = s.HalfWidth - 1.3f;
            float a = LineOffset(d, 0), b = LineOffset(d, 1);
            float best = 0f, bestGap = -1f;
            for (int c = 0; c <= 8; c++)
            {
                float lat = -max + 2f * max * c / 8f;
                float gap = MathF.Min(MathF.Abs(lat - a), MathF.Abs(lat - b));
                if (gap > bestGap + 0.01f)
                {
                    bestGap = gap;
                    best = lat;
                }
            }
            var pos = s.Surface(best) + s.Up * 1.1f;
            var p = new Placement(pos, MathX.LookRotation(-new Vector3(s.Forward.X, 0f, s.Forward.Z), Vector3.UnitY));
            if (j % 2 == 0)
                pares[j / 2] = p;
            else
                impares[j / 2] = p;
        }
        return (pares, impares);
    }

    /// <summary>
    /// A closed chain of path switches round the lap. A driver steers straight at the next one, so they stand close
    /// enough together that the straight line between two neighbours stays on the road through the tightest bend.
    /// </summary>
    private PathTrigger[] BuildPathTriggers()
    {
        int count = Math.Max(8, (int)MathF.Round(_length / PathTriggerSpacing));
        var result = new PathTrigger[count];
        for (int k = 0; k < count; k++)
            result[k] = new PathTrigger(AcrossRoad($"NextPath{k + 1}", "Untagged", _length * (k + 0.5f) / count, 2f), (k + 1) % count);
        return result;
    }

    /// <summary>A loop around the paddock behind the stands, on the outside of the start/finish straight.</summary>
    private Vector3[] BuildPatrol()
    {
        float outside = -_turn;
        var points = new List<Vector3>();
        foreach (float side in new[] { outside, -outside })
        {
            points.Clear();
            foreach (var (d, extra) in new[] { (-50f, 34f), (50f, 34f), (50f, 54f), (-50f, 54f) })
            {
                var s = _line.At(d);
                float wall = side > 0f ? s.RightWall : s.LeftWall;
                var p = s.Position + s.FlatRight * (side * (wall + extra));
                p.Y = _terrain.HeightAt(p.X, p.Z);
                points.Add(p);
            }
            bool clear = true;
            foreach (var p in points)
                clear &= ClearanceAt(p.X, p.Z) > 8f;
            if (clear)
                break;
        }
        return [.. points];
    }
}
