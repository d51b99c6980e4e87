using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>The ground around a circuit as a height grid; under the circuit it lies a little below the road.</summary>
public sealed class TrackTerrain
{
    private readonly float[] _heights;

    internal TrackTerrain(Vector2 origin, float cellSize, int countX, int countZ, float[] heights)
    {
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountZ = countZ;
        _heights = heights;
    }

    /// <summary>World (x, z) of grid point (0, 0).</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int CountX { get; }
    public int CountZ { get; }

    public float this[int ix, int iz] => _heights[iz * CountX + ix];

    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Origin.X) / CellSize, 0f, CountX - 1.001f);
        float fz = Math.Clamp((z - Origin.Y) / CellSize, 0f, CountZ - 1.001f);
        int ix = (int)fx, iz = (int)fz;
        float u = fx - ix, v = fz - iz;
        // The same diagonal split as the ground mesh, so objects stand on what is drawn.
        float h00 = this[ix, iz], h10 = this[ix + 1, iz], h01 = this[ix, iz + 1], h11 = this[ix + 1, iz + 1];
        return u + v <= 1f
            ? h00 + (h10 - h00) * u + (h01 - h00) * v
            : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }
}
