using System.Numerics;
using Pista.Engine.Geometry;
using Pista.Engine.Core;

namespace Pista.Content.Tracks;

/// <summary>
/// Builds a level's circuit from its <see cref="TrackDefinition"/>: the centreline first, then everything placed
/// from it (surfaces, walls, ground, race objects, scenery). Pure CPU work with no engine objects, so a scene can
/// build it once on load and tests can check it without a window.
/// </summary>
public sealed partial class TrackBuilder
{
    /// <summary>
    /// The spacing aimed for. The real one is _spacing, which divides the lap evenly, so
    /// conversions from metres to samples must use that.
    /// </summary>
    public const float SampleSpacing = 2f;
    public const float WallHeight = 1.1f;
    public const float WallThickness = 0.5f;

    /// <summary>How high above a wall's foot the unseen catch fence on top of it reaches, metres.</summary>
    public const float CatchFenceHeight = 4f;

    /// <summary>Below this radius a curve gets speed zones (and kerbs).</summary>
    public const float SharpCurveRadius = 130f;

    /// <summary>
    /// BuildWalls keeps each wall at least half of this, 0.75 m, beyond the kerb's outer edge.
    /// </summary>
    private const float MinRunOff = 1.5f;

    private readonly TrackDefinition _def;
    /// <summary>
    /// Steps append to this list and to _catchFence, so a builder is good for one Run only.
    /// </summary>
    private readonly List<TrackMesh> _meshes = new();
    private readonly MeshData _catchFence = new();
    private TrackSample[] _s = [];
    private float[] _kerb = [];
    private float[] _wideCurvature = [];
    private int _n;
    private float _length;
    private float _spacing;
    private TrackCentreline _line = null!;

    /// <summary>+1 when the lap turns clockwise seen from above (the infield is on the right), −1 otherwise.</summary>
    private float _turn;

    private TrackBuilder(TrackDefinition definition) => _def = definition;

    public static TrackLayout Build(TrackDefinition definition) => new TrackBuilder(definition).Run();

    private TrackLayout Run()
    {
        BuildCentreline();
        BuildWalls();
        _line = new TrackCentreline(_s, _length);
        BuildTerrain();
        BuildSurfaces();
        var race = BuildRaceObjects();
        var scenery = BuildScenery(race);
        BuildBackdrop();
        float minRunOff = float.MaxValue;
        foreach (var s in _s)
            minRunOff = MathF.Min(minRunOff, MathF.Min(s.LeftWall, s.RightWall) - s.HalfWidth - _def.KerbWidth);
        // The pieces are appended to as they are made and kept for the race as they stand: the lists' doubling
        // left about a quarter of their room unused.
        foreach (var piece in _meshes)
            piece.Mesh.TrimExcess();
        _catchFence.TrimExcess();
        return new TrackLayout
        {
            Definition = _def,
            Centreline = _line,
            Meshes = _meshes,
            CatchFence = _catchFence,
            Terrain = _terrain,
            StartFinish = race.StartFinish,
            Arming = race.Arming,
            SectorStarts = BuildSectors(),
            Car1 = race.Car1,
            Car2 = race.Car2,
            Car3 = race.Car3,
            WaypointsCar1 = race.Waypoints1,
            WaypointsCar2 = race.Waypoints2,
            WaypointReachRange = race.ReachRange,
            SpeedZones = race.Zones,
            MedalsPares = race.Pares,
            MedalsImpares = race.Impares,
            MedalTriggerSize = MedalSize,
            Boards = scenery.Boards,
            Lights = scenery.Lights,
            Trees = scenery.Trees,
            Stands = scenery.Stands,
            SightBlockers = scenery.Blockers,
            PatrolPoints = race.Patrol,
            PathTriggers = race.PathTriggers,
            MinRunOff = minRunOff,
            Bounds = TerrainBounds(),
        };
    }

    private void BuildCentreline()
    {
        var dense = CornerRounding.Densify(_def.ControlPoints);
        var spline = new ClosedSpline(dense.Points);
        // A lap of 1000.6 m gets 500 samples 2.0012 m apart. At least 64 are made, so a 100 m lap
        // has them about 1.56 m apart.
        _n = Math.Max(64, (int)MathF.Round(spline.Length / SampleSpacing));
        var pos = spline.SampleEvenly(_n, out var par);
        _length = spline.Length;
        _spacing = _length / _n;
        int m = dense.Points.Length;
        var halfWidth = new float[_n];
        var bankAmount = new float[_n];
        for (int i = 0; i < _n; i++)
        {
            // The whole part of par is the control segment and the rest the position along it:
            // 3.25 is a quarter of the way from point 3 to point 4, so widths 12 and 16 give 13
            // and a half width of 6.5. The Min covers a value that lands on m itself.
            int seg = Math.Min((int)par[i], m - 1);
            float f = par[i] - seg;
            halfWidth[i] = 0.5f * (dense.Widths[seg] + (dense.Widths[(seg + 1) % m] - dense.Widths[seg]) * f);
            bankAmount[i] = dense.Bankings[seg] + (dense.Bankings[(seg + 1) % m] - dense.Bankings[seg]) * f;
        }

        var forward = new Vector3[_n];
        var flat = new Vector3[_n];
        for (int i = 0; i < _n; i++)
        {
            // Direction from the previous to the next sample, which centres it on this one.
            forward[i] = Vector3.Normalize(pos[(i + 1) % _n] - pos[(i - 1 + _n) % _n]);
            flat[i] = Vector3.Normalize(new Vector3(forward[i].X, 0f, forward[i].Z));
        }
        var rawCurvature = new float[_n];
        float totalTurn = 0f;
        for (int i = 0; i < _n; i++)
        {
            var a = flat[(i - 1 + _n) % _n];
            var b = flat[(i + 1) % _n];
            float angle = MathX.SignedAngle(a, b, Vector3.UnitY) * MathX.Deg2Rad;
            // The angle spans two sample steps, hence the division by twice the spacing. Positive
            // means a right turn, and the sum over the lap gives its overall sense.
            rawCurvature[i] = angle / (2f * _spacing);
            totalTurn += rawCurvature[i] * _spacing;
        }
        _turn = totalTurn >= 0f ? 1f : -1f;
        // The narrow average, 11 samples, drives banking and kerbs; the wide one, 31 samples,
        // finds straights without being upset by small wiggles.
        var curvature = Smooth(rawCurvature, 5);
        var wide = Smooth(rawCurvature, 15);

        int start = FindStartIndex(wide);
        _s = new TrackSample[_n];
        _wideCurvature = new float[_n];
        var kerbRaw = new float[_n];
        for (int j = 0; j < _n; j++)
        {
            // i counts in spline order and j from the start line. The arrays made above use i,
            // while the fields filled here use j.
            int i = (j + start) % _n;
            var fr = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward[i]));
            var up0 = Vector3.Normalize(Vector3.Cross(forward[i], fr));
            // Lean into the curve: a right turn lowers the right edge. Straights stay flat.
            float bank = -bankAmount[i] * Math.Clamp(curvature[i] * 80f, -1f, 1f);
            // Banking reaches its full amount at a radius of 80 m and half at 160 m: 10 degrees
            // there becomes -5 in a right turn, which tips the right vector downwards. fr stays
            // horizontal.
            float b = bank * MathX.Deg2Rad;
            var right = Vector3.Normalize(fr * MathF.Cos(b) + up0 * MathF.Sin(b));
            var up = Vector3.Normalize(Vector3.Cross(forward[i], right));
            // Wall distances start at zero and are set by BuildWalls.
            _s[j] = new TrackSample(pos[i], forward[i], right, up, fr, j * _spacing, halfWidth[i], bank, curvature[i], 0f, 0f);
            _wideCurvature[j] = wide[i];
            // Marks curves with a radius under 208 m.
            kerbRaw[j] = MathF.Abs(curvature[i]) > 1f / (SharpCurveRadius * 1.6f) ? 1f : 0f;
        }
        // Widening by about 12 m before averaging puts the kerb's ramp outside the curve, so the
        // curve itself keeps the full value of 1.
        _kerb = Smooth(Dilate(kerbRaw, (int)(12f / _spacing)), 3);
    }

    private int FindStartIndex(float[] wide)
    {
        // The line goes on the longest straight, far enough along it for the grid to stand on the straight too.
        float limit = 1f / 700f;
        // Scanning begins at a curved sample, so a straight that crosses index 0 is measured as
        // one run and not two. With no curve at all, offset stays 0 and the whole lap is one run.
        int bestStart = -1, bestLen = 0;
        int offset = 0;
        for (int i = 0; i < _n; i++)
        {
            if (MathF.Abs(wide[i]) >= limit)
            {
                offset = i;
                break;
            }
        }
        int runStart = -1;
        for (int k = 0; k <= _n; k++)
        {
            int i = (offset + k) % _n;
            // The extra step at k = _n counts as not straight, which closes a run still open at
            // the end.
            bool straight = k < _n && MathF.Abs(wide[i]) < limit;
            if (straight && runStart < 0)
                runStart = k;
            if (!straight && runStart >= 0)
            {
                if (k - runStart > bestLen)
                {
                    bestLen = k - runStart;
                    bestStart = runStart;
                }
                runStart = -1;
            }
        }
        if (bestStart < 0)
            return 0;
        float len = bestLen * _spacing;
        // Aims for 55% along, at least 70 m, but leaves 40 m ahead on straights of 80 m or more. A
        // 300 m straight puts the line at 165 m, a 100 m one at 60 m and a 60 m one at 30 m.
        float along = MathF.Min(MathF.Max(70f, 0.55f * len), MathF.Max(len - 40f, len * 0.5f));
        return (offset + bestStart + (int)(along / _spacing)) % _n;
    }

    /// <summary>Box average over ±<paramref name="radius"/> samples around the loop.</summary>
    internal static float[] Smooth(float[] v, int radius)
    {
        int n = v.Length;
        var r = new float[n];
        float sum = 0f;
        // Sums the window around sample 0 once; each later step adds the sample entering and drops
        // the one leaving, so the cost does not grow with the radius.
        for (int k = -radius; k <= radius; k++)
            sum += v[((k % n) + n) % n];
        for (int i = 0; i < n; i++)
        {
            r[i] = sum / (2 * radius + 1);
            sum += v[(i + radius + 1) % n] - v[((i - radius) % n + n) % n];
        }
        return r;
    }

    /// <summary>
    /// Largest value within the radius around the loop. The search starts from 0, so input must not
    /// be negative.
    /// </summary>
    private static float[] Dilate(float[] v, int radius)
    {
        int n = v.Length;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = 0f;
            for (int k = -radius; k <= radius; k++)
                m = MathF.Max(m, v[((i + k) % n + n) % n]);
            r[i] = m;
        }
        return r;
    }

    /// <summary>
    /// Smallest value within the radius around the loop. BuildWalls runs Smooth over the result
    /// with the same radius: every value in that average is no larger than the original at its
    /// centre, so the average is not either.
    /// </summary>
    private static float[] Erode(float[] v, int radius)
    {
        int n = v.Length;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float m = float.MaxValue;
            for (int k = -radius; k <= radius; k++)
                m = MathF.Min(m, v[((i + k) % n + n) % n]);
            r[i] = m;
        }
        return r;
    }

    /// <summary>
    /// Accepts any index: -1 is the last sample, and _n is sample 0 again, which lets strips of _n
    /// + 1 rows close on themselves.
    /// </summary>
    private TrackSample S(int i) => _s[((i % _n) + _n) % _n];
}
