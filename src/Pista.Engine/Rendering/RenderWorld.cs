using Pista.Engine.Core;

namespace Pista.Engine.Rendering;

/// <summary>
/// A scene's drawable things, kept up to date by the components themselves (they join when enabled and leave when
/// disabled), so the renderer never walks the object tree. Also holds the scene's lighting, sky and fog.
/// </summary>
/// <remarks>A scene builder sets the look with <c>RenderWorld.Of(scene).Lighting</c>.</remarks>
public sealed class RenderWorld : ISceneSystem
{
    private readonly List<MeshRenderer> _dynamic = new(256);
    private readonly List<MeshRenderer> _static = new(256);
    private readonly List<Camera> _cameras = new(4);

    private RenderWorld(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public LightingSettings Lighting { get; } = new();

    /// <summary>Bumped whenever the set of static renderers or one of their meshes or materials changes.</summary>
    public int StaticVersion { get; private set; }

    public IReadOnlyList<MeshRenderer> DynamicRenderers => _dynamic;
    public IReadOnlyList<MeshRenderer> StaticRenderers => _static;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The scene's render registry, made on first use.</summary>
    public static RenderWorld Of(Scene scene) => scene.GetSystem<RenderWorld>() ?? scene.AddSystem(new RenderWorld(scene));

    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                    return c;
                if (best is null || c.Depth < best.Depth)
                    best = c;
            }
            return best;
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order (ascending depth, stable).</summary>
    public void GetCamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in _cameras)
        {
            int i = into.Count;
            while (i > 0 && into[i - 1].Depth > c.Depth)
                i--;
            into.Insert(i, c);
        }
    }

    public void MarkStaticDirty() => StaticVersion++;

    internal void Add(MeshRenderer r)
    {
        if (r.Registry is not null)
            return;
        var list = r.IsStatic ? _static : _dynamic;
        r.Registry = this;
        r.RegistryIndex = list.Count;
        list.Add(r);
        if (r.IsStatic)
            StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (r.Registry != this)
            return;
        var list = r.IsStatic ? _static : _dynamic;
        int i = r.RegistryIndex;
        int last = list.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(list[i], r))
        {
            list[i] = list[last];
            list[i].RegistryIndex = i;
            list.RemoveAt(last);
        }
        r.Registry = null;
        r.RegistryIndex = -1;
        if (r.IsStatic)
            StaticVersion++;
    }

    internal void Add(Camera c)
    {
        if (!_cameras.Contains(c))
            _cameras.Add(c);
    }

    internal void Remove(Camera c) => _cameras.Remove(c);
}
