using System.Numerics;
using Pista.Engine.Geometry;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Rendering;

/// <summary>GPU copies of CPU meshes and textures, made on first use and dropped when they go unused for a while.</summary>
/// <remarks>Keys are the CPU objects themselves; a changed <c>Version</c> re-uploads. Lives only while a window exists.</remarks>
internal sealed class GpuCache : IDisposable
{
    private const int EvictEvery = 300;
    private const int EvictAfter = 600;

    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextureData, GpuTexture> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = new(64);
    // Frames a newly loaded scene draws before what it has not drawn (the last scene's meshes) is let go.
    private const int SceneSettle = 20;

    private long _frame;
    private long _sceneStart = -1;
    private Texture2D _white;

    /// <summary>Frames begun since the cache was made.</summary>
    public long Frame => _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    /// <summary>A 1×1 white texture for untextured materials.</summary>
    public Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = GenImageColor(1, 1, Color.White);
                _white = LoadTextureFromImage(img);
                UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>A new scene has been loaded: once it has drawn a few frames, whatever it has not drawn goes, so the
    /// last scene's meshes and textures do not stay on the GPU (and their CPU copies in memory) until they age out.</summary>
    public void SceneChanged() => _sceneStart = _frame + 1;

    /// <summary>Starts a frame; every few hundred frames unloads what has not been drawn for a while, and a few
    /// frames into a new scene what that scene has not drawn.</summary>
    public void BeginFrame()
    {
        _frame++;
        long unusedSince;
        if (_sceneStart >= 0 && _frame - _sceneStart >= SceneSettle)
        {
            unusedSince = _sceneStart;
            _sceneStart = -1;
        }
        else if (_frame % EvictEvery == 0)
            unusedSince = _frame - EvictAfter;
        else
            return;
        _evict.Clear();
        foreach (var (k, v) in _meshes)
        {
            // What is drawn from the GPU alone could not be uploaded again: it goes with its batches (see Forget).
            if (v.LastUsed < unusedSince && !k.IsReleased)
                _evict.Add(k);
        }
        foreach (var (k, v) in _textures)
        {
            if (v.LastUsed < unusedSince)
                _evict.Add(k);
        }
        foreach (var k in _evict)
        {
            if (k is MeshData m && _meshes.Remove(m, out var gm))
                gm.Unload();
            else if (k is TextureData t && _textures.Remove(t, out var gt))
                UnloadTexture(gt.Texture);
        }
    }

    public Mesh[] GetMesh(MeshData data)
    {
        if (_meshes.TryGetValue(data, out var g) && g.Version == data.Version)
        {
            g.LastUsed = _frame;
            return g.Chunks;
        }
        if (g is not null && TryUpdateInPlace(g.Chunks, data))
        {
            // Pools of smoke puffs and skid marks change every frame: same size, new positions.
            g.Version = data.Version;
            g.LastUsed = _frame;
            return g.Chunks;
        }
        // Emptied after its upload and since unloaded: nothing is left to draw it from.
        if (data.IsReleased)
            return [];
        // A mesh uploaded once is drawn from the driver's copy alone; one that has changed since (a pool rewritten
        // every frame) keeps its buffers in memory too, to be rewritten in place from then on.
        bool changing = g is not null;
        g?.Unload();
        g = new GpuMesh(Upload(data, keepCpuCopy: changing), data.Version) { LastUsed = _frame };
        _meshes[data] = g;
        // The managed lists of a mesh drawn as it stands are a third copy (raylib's is gone, the driver's is drawn).
        if (data.DrawnFromGpuOnly && !changing)
            data.Release();
        return g.Chunks;
    }

    /// <summary>Unloads <paramref name="data"/> from the GPU now, if it is there: for meshes whose owner is done
    /// with them (the static batches of a scene that went or that are made anew).</summary>
    public void Forget(MeshData data)
    {
        if (_meshes.Remove(data, out var g))
            g.Unload();
    }

    public Texture2D GetTexture(TextureData? data)
    {
        if (data is null)
            return White;
        if (_textures.TryGetValue(data, out var g) && g.Version == data.Version)
        {
            g.LastUsed = _frame;
            return g.Texture;
        }
        if (g is not null)
            UnloadTexture(g.Texture);
        g = new GpuTexture(UploadTexture(data), data.Version) { LastUsed = _frame };
        _textures[data] = g;
        return g.Texture;
    }

    public void Dispose()
    {
        foreach (var g in _meshes.Values)
            g.Unload();
        foreach (var g in _textures.Values)
            UnloadTexture(g.Texture);
        _meshes.Clear();
        _textures.Clear();
        if (_white.Id != 0)
            UnloadTexture(_white);
        _white = default;
    }

    private static unsafe Mesh[] Upload(MeshData data, bool keepCpuCopy)
    {
        var parts = MeshChunker.Split(data);
        var result = new Mesh[parts.Count];
        for (int p = 0; p < parts.Count; p++)
        {
            var src = parts[p];
            var m = new Mesh(src.VertexCount, src.TriangleCount);
            m.AllocVertices();
            m.AllocNormals();
            m.AllocTexCoords();
            m.AllocIndices();
            var pos = m.VerticesAs<Vector3>();
            var nrm = m.NormalsAs<Vector3>();
            var uv = m.TexCoordsAs<Vector2>();
            for (int i = 0; i < src.VertexCount; i++)
            {
                pos[i] = src.Positions[i];
                nrm[i] = i < src.Normals.Count ? src.Normals[i] : Vector3.UnitY;
                uv[i] = i < src.UVs.Count ? src.UVs[i] : Vector2.Zero;
            }
            if (src.Colors.Count > 0)
            {
                m.AllocColors();
                var col = m.ColorsAs<Color>();
                for (int i = 0; i < src.VertexCount; i++)
                {
                    var c = i < src.Colors.Count ? Vector4.Clamp(src.Colors[i], Vector4.Zero, Vector4.One) : Vector4.One;
                    col[i] = new Color((byte)(c.X * 255 + 0.5f), (byte)(c.Y * 255 + 0.5f), (byte)(c.Z * 255 + 0.5f), (byte)(c.W * 255 + 0.5f));
                }
            }
            var idx = m.IndicesAs<ushort>();
            for (int t = 0; t < src.TriangleCount; t++)
                RenderFrame.WriteTriangle(idx, t * 3, src.Indices[t * 3], src.Indices[t * 3 + 1], src.Indices[t * 3 + 2]);
            UploadMesh(ref m, false);
            if (!keepCpuCopy)
                DropCpuCopy(ref m);
            result[p] = m;
        }
        return result;
    }

    /// <summary>Frees the buffers a mesh was uploaded from: the GL driver holds its own copy, and drawing reads only
    /// that one. Unloading the mesh later frees nothing twice, since the pointers are cleared.</summary>
    /// <remarks>raylib draws a mesh by its index buffer only while it has an index pointer, so the indices give way
    /// to a stand-in of one index that nothing reads.</remarks>
    private static unsafe void DropCpuCopy(ref Mesh m)
    {
        MemFree(m.Vertices);
        MemFree(m.Normals);
        MemFree(m.TexCoords);
        MemFree(m.Colors);
        MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Indices = (ushort*)MemAlloc(sizeof(ushort));
    }

    /// <summary>Rewrites the vertex buffers of a one-chunk mesh whose size and triangles are unchanged; no allocation.</summary>
    private static unsafe bool TryUpdateInPlace(Mesh[] chunks, MeshData data)
    {
        if (chunks.Length != 1)
            return false;
        var m = chunks[0];
        if (m.Vertices == null)
            return false;
        int n = data.VertexCount;
        if (m.VertexCount != n || m.TriangleCount != data.TriangleCount || (data.Colors.Count > 0) != (m.Colors != null))
            return false;
        var idx = m.IndicesAs<ushort>();
        var ind = data.Indices;
        for (int t = 0; t < data.TriangleCount; t++)
        {
            if (!RenderFrame.TriangleMatches(idx, t * 3, ind[t * 3], ind[t * 3 + 1], ind[t * 3 + 2]))
                return false;
        }
        var pos = m.VerticesAs<Vector3>();
        var nrm = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < n; i++)
        {
            pos[i] = data.Positions[i];
            nrm[i] = i < data.Normals.Count ? data.Normals[i] : Vector3.UnitY;
            uv[i] = i < data.UVs.Count ? data.UVs[i] : Vector2.Zero;
        }
        UpdateMeshBuffer(m, 0, m.Vertices, n * sizeof(Vector3), 0);
        UpdateMeshBuffer(m, 1, m.TexCoords, n * sizeof(Vector2), 0);
        UpdateMeshBuffer(m, 2, m.Normals, n * sizeof(Vector3), 0);
        if (m.Colors != null)
        {
            var col = m.ColorsAs<Color>();
            for (int i = 0; i < n; i++)
            {
                var c = i < data.Colors.Count ? Vector4.Clamp(data.Colors[i], Vector4.Zero, Vector4.One) : Vector4.One;
                col[i] = new Color((byte)(c.X * 255 + 0.5f), (byte)(c.Y * 255 + 0.5f), (byte)(c.Z * 255 + 0.5f), (byte)(c.W * 255 + 0.5f));
            }
            UpdateMeshBuffer(m, 3, m.Colors, n * 4, 0);
        }
        return true;
    }

    private static unsafe Texture2D UploadTexture(TextureData data)
    {
        Texture2D tex;
        // Mip levels are made here rather than by the GL driver: a software driver spends tens of milliseconds on
        // each texture's first mipmap generation, which adds up on a level's first frame.
        int levels = 1;
        var pixels = data.Smooth ? MipChain(data, out levels) : data.Pixels;
        fixed (byte* px = pixels)
        {
            uint id = Rlgl.LoadTexture(px, data.Width, data.Height, PixelFormat.UncompressedR8G8B8A8, levels);
            tex = new Texture2D { Id = id, Width = data.Width, Height = data.Height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        }
        SetTextureFilter(tex, data.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
        SetTextureWrap(tex, data.ClampToEdge ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The image followed by each half-size level down to 1×1, box-filtered, in one buffer.</summary>
    private static byte[] MipChain(TextureData data, out int levels)
    {
        int w = data.Width, h = data.Height;
        levels = 1;
        int total = w * h * 4;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2);
            lh = Math.Max(1, lh / 2);
            total += lw * lh * 4;
        }
        var chain = new byte[total];
        Buffer.BlockCopy(data.Pixels, 0, chain, 0, data.Pixels.Length);
        int src = 0, dst = w * h * 4;
        int sw = w, sh = h;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * 4, b = src + (y0 * sw + x1) * 4;
                    int c = src + (y1 * sw + x0) * 4, d = src + (y1 * sw + x1) * 4;
                    int o = dst + (y * dw + x) * 4;
                    for (int k = 0; k < 4; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private sealed class GpuMesh(Mesh[] chunks, int version)
    {
        public Mesh[] Chunks { get; } = chunks;
        public int Version { get; set; } = version;
        public long LastUsed { get; set; }

        public void Unload()
        {
            foreach (var c in Chunks)
                UnloadMesh(c);
        }
    }

    private sealed class GpuTexture(Texture2D texture, int version)
    {
        public Texture2D Texture { get; } = texture;
        public int Version { get; } = version;
        public long LastUsed { get; set; }
    }
}
