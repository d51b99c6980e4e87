using System.Numerics;

namespace Pista.Content.Tracks;

public sealed partial class TrackBuilder
{
    private const float HashCell = 16f;
    private Dictionary<(int, int), List<int>> _hash = new();

    /// <summary>
    /// Places the walls as far out as the run-off asks, but pulls them in on the inside of tight curves (so the
    /// wall's own line never folds over) and halfway towards any other part of the lap that runs close by.
    /// </summary>
    private void BuildWalls()
    {
        _hash = new Dictionary<(int, int), List<int>>();
        for (int i = 0; i < _n; i++)
        {
            var key = Cell(_s[i].Position);
            if (!_hash.TryGetValue(key, out var list))
                _hash[key] = list = new List<int>();
            list.Add(i);
        }
        var left = new float[_n];
        var right = new float[_n];
        float reach = _def.RunOffWidth * 2f + 60f;
        // Samples this close along the lap are the same bend, not another part of the lap.
        int neighbours = (int)(12f / _spacing);
        for (int i = 0; i < _n; i++)
        {
            var s = _s[i];
            float nominal = s.HalfWidth + _def.KerbWidth + _def.RunOffWidth;
            float l = nominal, r = nominal;
            float k = s.Curvature;
            if (MathF.Abs(k) > 1e-5f)
            {
                float limit = 0.8f / MathF.Abs(k) - WallThickness;
                if (k > 0f)
                    r = MathF.Min(r, limit);
                else
                    l = MathF.Min(l, limit);
            }
            var p = new Vector2(s.Position.X, s.Position.Z);
            var f = new Vector2(s.Forward.X, s.Forward.Z);
            f = Vector2.Normalize(f);
            var rt = new Vector2(s.FlatRight.X, s.FlatRight.Z);
            var (cx, cz) = Cell(s.Position);
            int span = (int)MathF.Ceiling(reach / HashCell);
            for (int gx = cx - span; gx <= cx + span; gx++)
            {
                for (int gz = cz - span; gz <= cz + span; gz++)
                {
                    if (!_hash.TryGetValue((gx, gz), out var list))
                        continue;
                    foreach (int j in list)
                    {
                        int gap = Math.Abs(j - i);
                        gap = Math.Min(gap, _n - gap);
                        if (gap <= neighbours)
                            continue;
                        var d = new Vector2(_s[j].Position.X, _s[j].Position.Z) - p;
                        float along = Vector2.Dot(d, f);
                        float lat = Vector2.Dot(d, rt);
                        if (MathF.Abs(along) > 4f + 0.25f * MathF.Abs(lat) || MathF.Abs(lat) > reach)
                            continue;
                        float half = MathF.Abs(lat) * 0.5f - WallThickness - 0.05f;
                        if (lat > 0f)
                            r = MathF.Min(r, half);
                        else
                            l = MathF.Min(l, half);
                    }
                }
            }
            left[i] = l;
            right[i] = r;
        }
        // Smooth without ever moving a wall outwards: erode first, then average over the same window.
        int w = (int)(14f / _spacing);
        left = Smooth(Erode(left, w), w);
        right = Smooth(Erode(right, w), w);
        for (int i = 0; i < _n; i++)
        {
            float floor = _s[i].HalfWidth + _def.KerbWidth + MinRunOff * 0.5f;
            _s[i] = _s[i] with { LeftWall = MathF.Max(left[i], floor), RightWall = MathF.Max(right[i], floor) };
        }
    }

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / HashCell), (int)MathF.Floor(p.Z / HashCell));
}
