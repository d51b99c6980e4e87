/*
 * Builds the open ground around the circuit as a regular height grid and keeps that grid for later
 * queries. BuildTerrain drives the work: NearestSamples gives each grid point its closest
 * centreline sample, from which come the point's height and its distance past the wall. The
 * results go into _terrain and _clearance and are turned into a mesh. The samples' wall distances
 * are read here, so BuildWalls has to run first, and ClearanceAt and TerrainBounds in turn need
 * BuildTerrain to have run. AddMesh also takes the road, kerb and wall surfaces.
 */
using System.Numerics;
using Pista.Content.Geometry;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Content.Tracks;

public sealed partial class TrackBuilder
{
    /// <summary>
    /// Metres of land beyond the outermost centreline samples. It must stay well above the 140 m
    /// border fade in BuildTerrain; at 260 the fade ends at least 120 m from the centreline.
    /// </summary>
    private const float TerrainMargin = 260f;
    private TrackTerrain _terrain = null!;

    /// <summary>Height of the open land beyond the ground grid; the grid's border fades to it.</summary>
    private float _farHeight;

    /// <summary>Per ground grid point: metres beyond the nearest wall (negative inside the circuit).</summary>
    private float[] _clearance = [];

    /// <summary>
    /// Lays the ground as a height grid: it follows the road's height near the circuit, rolls into gentle hills
    /// further out, and sinks under the circuit so it never shows through the road or the grass beside it.
    /// </summary>
    private void BuildTerrain()
    {
        // Ground plane bounds: the Y of these vectors holds world Z.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        float meanHeight = 0f;
        foreach (var s in _s)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            meanHeight += s.Position.Y;
        }
        meanHeight /= _n;
        min -= new Vector2(TerrainMargin);
        max += new Vector2(TerrainMargin);
        var extent = max - min;
        // Caps the grid at about 201 points a side. An extent of 3000 m gives 15 m cells; one of
        // 1200 m would give 6 m and is held at 8 m.
        float cell = MathF.Max(8f, MathF.Max(extent.X, extent.Y) / 200f);
        int nx = (int)MathF.Ceiling(extent.X / cell) + 1;
        int nz = (int)MathF.Ceiling(extent.Y / cell) + 1;
        int count = nx * nz;

        var nearest = NearestSamples(min, cell, nx, nz);
        var heights = new float[count];
        var nearHeight = new float[count];
        _clearance = new float[count];
        float relief = _def.TerrainRelief;
        float seed = _def.Seed * 17.3f;
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                int v = iz * nx + ix;
                var p = new Vector3(min.X + ix * cell, 0f, min.Y + iz * cell);
                var s = _s[nearest[v]];
                var d = p - s.Position;
                d.Y = 0f;
                // The sign picks the wall: positive is right of the direction of travel, where the
                // wall distance may differ from the left.
                float side = Vector3.Dot(d, s.FlatRight);
                float wall = side >= 0f ? s.RightWall : s.LeftWall;
                float c = d.Length() - wall - WallThickness;
                _clearance[v] = c;
                nearHeight[v] = s.Position.Y;
                float hills = relief * (2f * PerlinNoise.Sample(p.X / 330f + seed, p.Z / 330f) - 1f)
                    + 0.35f * relief * (2f * PerlinNoise.Sample(p.X / 95f, p.Z / 95f + seed) - 1f);
                // Road height holds up to 4 m past the wall, is half blended at 72 m and is gone
                // from 140 m on.
                float far = Smoothstep(4f, 140f, c);
                heights[v] = s.Position.Y * (1f - far) + (meanHeight + hills + relief * 0.6f) * far;
            }
        }
        // Two parts of the lap at different heights meet halfway between them; soften that seam.
        for (int pass = 0; pass < 4; pass++)
            heights = Blur(heights, nx, nz);
        // Towards its border the grid flattens to the height of the land beyond, so the two meet without a step.
        _farHeight = meanHeight + relief * 0.6f;
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                // Distance in metres to the closest grid border. On the border itself keep is 0,
                // so the height there is exactly _farHeight; from 140 m inwards nothing changes.
                float edge = Math.Min(Math.Min(ix, nx - 1 - ix), Math.Min(iz, nz - 1 - iz)) * cell;
                float keep = Smoothstep(0f, 140f, edge);
                int v = iz * nx + ix;
                heights[v] = _farHeight + (heights[v] - _farHeight) * keep;
            }
        }
        // Sinking comes after the blur and the fade, since either could lift the ground back
        // through the road. With the road at 10 m, ground inside the walls is held to 8 m or
        // lower, and ground up to 14 m past them to 9.65 m or lower. Min only lowers, so ground
        // already deeper stays put.
        for (int v = 0; v < count; v++)
        {
            float c = _clearance[v];
            if (c < 0.5f)
                heights[v] = MathF.Min(heights[v], nearHeight[v] - 2f);
            else if (c < 14f)
                heights[v] = MathF.Min(heights[v], nearHeight[v] - 0.35f);
        }
        _terrain = new TrackTerrain(min, cell, nx, nz, heights);

        var points = new Vector3[nz, nx];
        var uvs = new Vector2[nz, nx];
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                var p = new Vector3(min.X + ix * cell, heights[iz * nx + ix], min.Y + iz * cell);
                points[iz, ix] = p;
                // Same 6 m scale on world X and Z as the run-off, which shares this material, so
                // the grass pattern carries on across the wall.
                uvs[iz, ix] = new Vector2(p.X / 6f, p.Z / 6f);
            }
        }
        var mesh = new MeshData();
        Ribbon.Add(mesh, points, uvs, Vector4.One, wrap: false);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            float shade = 0.86f + 0.22f * PerlinNoise.Sample(p.X / 40f, p.Z / 40f);
            mesh.Colors[i] = new Vector4(shade, shade, shade, 1f);
        }
        AddMesh("Terrain", TrackSurfaceKind.Terrain, TrackObjectNames.GrassMaterial, mesh, collides: true);
    }

    /// <summary>Nearest centreline sample for every grid point: seeded where samples fall, spread by two raster sweeps.</summary>
    private int[] NearestSamples(Vector2 min, float cell, int nx, int nz)
    {
        int count = nx * nz;
        var nearest = new int[count];
        var dist = new float[count];
        // -1 marks a point no sample has reached yet. The caller indexes _s with the result, so
        // none may remain; with at least one sample, the first pair of sweeps fills the whole
        // grid.
        Array.Fill(nearest, -1);
        Array.Fill(dist, float.MaxValue);
        for (int i = 0; i < _n; i++)
        {
            var p = _s[i].Position;
            int ix = Math.Clamp((int)MathF.Round((p.X - min.X) / cell), 0, nx - 1);
            int iz = Math.Clamp((int)MathF.Round((p.Z - min.Y) / cell), 0, nz - 1);
            int v = iz * nx + ix;
            float d = Dist2(min, cell, ix, iz, i);
            // Several samples can round to the same grid point; the closest one is kept.
            if (d < dist[v])
            {
                dist[v] = d;
                nearest[v] = i;
            }
        }
        // Pairs of x and z steps to the four neighbours a sweep has already visited, so a sample
        // found early travels across the grid within a single sweep. The backward list mirrors the
        // forward one.
        ReadOnlySpan<int> fwd = [-1, -1, 0, -1, 1, -1, -1, 0];
        ReadOnlySpan<int> bwd = [1, 1, 0, 1, -1, 1, 1, 0];
        for (int round = 0; round < 2; round++)
        {
            for (int iz = 0; iz < nz; iz++)
                for (int ix = 0; ix < nx; ix++)
                    Relax(ix, iz, fwd);
            for (int iz = nz - 1; iz >= 0; iz--)
                for (int ix = nx - 1; ix >= 0; ix--)
                    Relax(ix, iz, bwd);
        }
        // The sweeps find a sample close to the nearest one; a short search along the lap settles it.
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                int v = iz * nx + ix;
                int best = nearest[v];
                for (int k = -6; k <= 6; k++)
                {
                    // Wraps around the lap in both directions: with 1000 samples, 2 - 6 = -4
                    // becomes 996. The window stays centred on the sweep's result because
                    // nearest[v] is written only after the loop.
                    int j = ((nearest[v] + k) % _n + _n) % _n;
                    float d = Dist2(min, cell, ix, iz, j);
                    if (d < dist[v])
                    {
                        dist[v] = d;
                        best = j;
                    }
                }
                nearest[v] = best;
            }
        }
        return nearest;

        void Relax(int ix, int iz, ReadOnlySpan<int> offsets)
        {
            int v = iz * nx + ix;
            for (int k = 0; k < offsets.Length; k += 2)
            {
                int jx = ix + offsets[k], jz = iz + offsets[k + 1];
                if (jx < 0 || jz < 0 || jx >= nx || jz >= nz)
                    continue;
                int cand = nearest[jz * nx + jx];
                if (cand < 0 || cand == nearest[v])
                    continue;
                // The distance is measured afresh to the neighbour's sample rather than added up
                // step by step, so no error builds up along the way.
                float d = Dist2(min, cell, ix, iz, cand);
                if (d < dist[v])
                {
                    dist[v] = d;
                    nearest[v] = cand;
                }
            }
        }
    }

    /// <summary>
    /// Squared distance on the ground plane, height ignored; squares rank the same as distances and
    /// spare the root.
    /// </summary>
    private float Dist2(Vector2 min, float cell, int ix, int iz, int sample)
    {
        var p = _s[sample].Position;
        float dx = min.X + ix * cell - p.X;
        float dz = min.Y + iz * cell - p.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Mean of each point and its neighbours. Those off the grid are left out, so a corner averages
    /// 4 values and an edge point 6. Writing to a new array keeps blurred values out of later sums.
    /// </summary>
    private static float[] Blur(float[] h, int nx, int nz)
    {
        var r = new float[h.Length];
        for (int iz = 0; iz < nz; iz++)
        {
            for (int ix = 0; ix < nx; ix++)
            {
                float sum = 0f;
                int cnt = 0;
                for (int dz = -1; dz <= 1; dz++)
                {
                    int z = iz + dz;
                    if (z < 0 || z >= nz)
                        continue;
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int x = ix + dx;
                        if (x < 0 || x >= nx)
                            continue;
                        sum += h[z * nx + x];
                        cnt++;
                    }
                }
                r[iz * nx + ix] = sum / cnt;
            }
        }
        return r;
    }

    /// <summary>Metres beyond the nearest wall at a ground point (from the grid, so good to about a cell).</summary>
    private float ClearanceAt(float x, float z)
    {
        float fx = (x - _terrain.Origin.X) / _terrain.CellSize;
        float fz = (z - _terrain.Origin.Y) / _terrain.CellSize;
        // Off the grid counts as infinitely far from the circuit.
        if (fx < 0f || fz < 0f || fx > _terrain.CountX - 1 || fz > _terrain.CountZ - 1)
            return float.MaxValue;
        // A point on the last grid line uses the cell before it: with 151 points, fx = 150 gives
        // ix = 149 and u = 1, which keeps ix + 1 in range.
        int ix = Math.Min((int)fx, _terrain.CountX - 2), iz = Math.Min((int)fz, _terrain.CountZ - 2);
        float u = fx - ix, v = fz - iz;
        int nx = _terrain.CountX;
        float a = _clearance[iz * nx + ix], b = _clearance[iz * nx + ix + 1];
        float c = _clearance[(iz + 1) * nx + ix], d = _clearance[(iz + 1) * nx + ix + 1];
        // With corners of 2, 10, 10 and 10 m around an 8 m cell, the middle blends to 8 m, but the
        // cap of 2 + 4 = 6 m wins.
        float bilinear = (a * (1 - u) + b * u) * (1 - v) + (c * (1 - u) + d * u) * v;
        // Bilinear blending of distances under-reads near the circuit's bends; the cell's smallest corner is safe.
        return MathF.Min(bilinear, MathF.Min(MathF.Min(a, b), MathF.Min(c, d)) + _terrain.CellSize * 0.5f);
    }

    /// <summary>
    /// World box around the whole grid, with 20 m of headroom above the highest ground.
    /// </summary>
    private (Vector3 Min, Vector3 Max) TerrainBounds()
    {
        var (lo, hi) = (float.MaxValue, float.MinValue);
        for (int iz = 0; iz < _terrain.CountZ; iz++)
        {
            for (int ix = 0; ix < _terrain.CountX; ix++)
            {
                lo = MathF.Min(lo, _terrain[ix, iz]);
                hi = MathF.Max(hi, _terrain[ix, iz]);
            }
        }
        var o = _terrain.Origin;
        float size = _terrain.CellSize;
        return (new Vector3(o.X, lo, o.Y), new Vector3(o.X + (_terrain.CountX - 1) * size, hi + 20f, o.Y + (_terrain.CountZ - 1) * size));
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, flat at both ends so blends leave no crease, and clamped
    /// outside. A quarter of the way gives 0.156. a and b must differ.
    /// </summary>
    private static float Smoothstep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private const int MaxPieceVertices = 60000;

    /// <summary>
    /// Splits the mesh into pieces within the vertex limit. A single piece keeps its plain name,
    /// while several are numbered from 1, as in Terrain1 and Terrain2, so a lookup by name must
    /// allow for both. Vertex colours have to be set before this call.
    /// </summary>
    private void AddMesh(string name, TrackSurfaceKind kind, string material, MeshData mesh, bool collides)
    {
        // Kept a little under the 16-bit index limit so a piece can grow by a prop or two and still upload whole.
        var chunks = MeshChunker.Split(mesh, MaxPieceVertices);
        for (int i = 0; i < chunks.Count; i++)
            _meshes.Add(new TrackMesh(chunks.Count == 1 ? name : $"{name}{i + 1}", kind, material, chunks[i], collides));
    }
}
