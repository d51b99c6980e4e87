using Pista.Engine.Core;
using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform.</summary>
/// <remarks>
/// Swapping <see cref="Material"/> is a reference store (blinking lights do it every frame). A static renderer
/// (<see cref="IsStatic"/>, set while building the scene) is merged with the scene's other static geometry of the same
/// material into a few large draws; it must not move afterwards. The mesh is uploaded to the GPU on its first draw, so
/// scenes build the same with and without a window.
/// </remarks>
public sealed class MeshRenderer : Component
{
    private MeshData? _mesh;
    private Material _material = DefaultMaterial;
    private bool _static;
    private Bounds _localBounds;
    private int _boundsMeshVersion = -1;
    private MeshData? _boundsMesh;
    private Bounds _worldBounds;
    private int _worldVersion = -1;

    internal int RegistryIndex = -1;
    internal RenderWorld? Registry;

    /// <summary>White, slightly glossy; what a renderer shows until it is given a material.</summary>
    public static Material DefaultMaterial { get; } = new("Default");

    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _worldVersion = -1;
            if (_static)
                Registry?.MarkStaticDirty();
        }
    }

    public Material Material
    {
        get => _material;
        set
        {
            var m = value ?? DefaultMaterial;
            if (ReferenceEquals(m, _material))
                return;
            _material = m;
            if (_static)
                Registry?.MarkStaticDirty();
        }
    }

    /// <summary>Another name for <see cref="Material"/>; the race code swaps paint through it.</summary>
    public Material SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    public bool IsStatic
    {
        get => _static;
        set
        {
            if (_static == value)
                return;
            var reg = Registry;
            reg?.Remove(this);
            _static = value;
            reg?.Add(this);
        }
    }

    /// <summary>Whether the sun's light is blocked by this mesh (used by shadowing renderers).</summary>
    public bool CastShadows { get; set; } = true;

    public Bounds LocalBounds
    {
        get
        {
            if (_mesh is null)
                return default;
            if (!ReferenceEquals(_boundsMesh, _mesh) || _boundsMeshVersion != _mesh.Version)
            {
                _localBounds = Bounds.Of(_mesh);
                _boundsMesh = _mesh;
                _boundsMeshVersion = _mesh.Version;
                _worldVersion = -1;
            }
            return _localBounds;
        }
    }

    /// <summary>World-space box around the mesh, cached until the transform or the mesh changes.</summary>
    public Bounds WorldBounds
    {
        get
        {
            var local = LocalBounds;
            int v = Transform.Version;
            if (v != _worldVersion)
            {
                _worldBounds = local.TransformedBy(Transform.LocalToWorldMatrix);
                _worldVersion = v;
            }
            return _worldBounds;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);
    protected internal override void OnDisable() => Registry?.Remove(this);
}
