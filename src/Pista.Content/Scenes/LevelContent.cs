using System.Collections.Concurrent;
using Pista.Content.Materials;
using Pista.Content.Props;
using Pista.Content.Tracks;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>
/// Everything a level's track scene needs that is plain data: the circuit, its collision mesh, the materials with
/// their generated textures, the props' meshes and the cars' parts. Making it is pure CPU work, so it can run on worker threads while
/// the window opens or a menu is shown; <see cref="TrackScene"/> then only creates the objects.
/// </summary>
/// <remarks>
/// <see cref="Prepare"/> starts a level in the background and <see cref="Take"/> collects it, waiting if it is not
/// ready and making it then and there if it was never asked for. Each prepared level is handed out once.
/// </remarks>
public sealed class LevelContent
{
    private static readonly ConcurrentDictionary<int, Task<LevelContent>> Pending = new();

    private readonly Lazy<CarKit> _cars;

    private LevelContent(TrackLayout layout, (MeshData Mesh, float[] Grip, float[] Drag) collision, Palette palette, Prints prints, Lazy<CarKit> cars)
    {
        _cars = cars;
        Layout = layout;
        Collision = collision.Mesh;
        CollisionGrip = collision.Grip;
        CollisionDrag = collision.Drag;
        Materials = palette.Track;
        MedalMaterials = palette.Medals;
        LightMaterials = palette.Lights;
        BoardMaterial = palette.Board;
        Panca1 = prints.Panca1;
        Panca2 = prints.Panca2;
    }

    public TrackLayout Layout { get; }

    /// <summary>The merged static collision mesh (see <see cref="TrackCollision"/>).</summary>
    public MeshData Collision { get; }

    /// <summary>The grip factor of each triangle of <see cref="Collision"/>, in order.</summary>
    public float[] CollisionGrip { get; }

    /// <summary>The rolling drag of each triangle of <see cref="Collision"/>, in order.</summary>
    public float[] CollisionDrag { get; }

    /// <summary>The surface materials by <see cref="TrackMesh.Material"/> name.</summary>
    public IReadOnlyDictionary<string, Material> Materials { get; }
    public Material[] MedalMaterials { get; }
    public Material[] LightMaterials { get; }

    /// <summary>What the boards show before the race dresses them.</summary>
    public Material BoardMaterial { get; }
    public Material[] Panca1 { get; }
    public Material[] Panca2 { get; }

    /// <summary>The car models, paints and sounds for the grid (made on first use when the level was not prepared).</summary>
    public CarKit Cars => _cars.Value;

    public MeshData MedalMesh { get; } = PropMeshes.MedalPickup();
    public MeshData BoardMesh { get; } = PropMeshes.BoardPanel();
    public MeshData LampMesh { get; } = PropMeshes.LampHead();

    /// <summary>Starts making level <paramref name="level"/>'s content on worker threads, unless it is already under way.</summary>
    public static Task<LevelContent> Prepare(int level)
    {
        // An unknown level is refused here, on the caller's thread, rather than inside a worker.
        TrackCatalog.Get(level);
        return Pending.GetOrAdd(level, static l => Task.Run(() => Create(l)));
    }

    /// <summary>Level <paramref name="level"/>'s content: the prepared one (waited for), else made now.</summary>
    public static LevelContent Take(int level) =>
        Pending.TryRemove(level, out var task) ? task.GetAwaiter().GetResult() : Create(level);

    /// <summary>Makes a level's content now: the circuit, the surfaces, the board prints and the cars side by side.</summary>
    public static LevelContent Create(int level)
    {
        var definition = TrackCatalog.Get(level);
        var palette = Task.Run(() => new Palette(definition.Look));
        var prints = Task.Run(() => new Prints());
        var cars = Task.Run(CarKit.Create);
        var layout = TrackBuilder.Build(definition);
        var collision = BuildCollision(layout);
        var kit = cars.GetAwaiter().GetResult();
        return new LevelContent(layout, collision, palette.GetAwaiter().GetResult(), prints.GetAwaiter().GetResult(),
            new Lazy<CarKit>(kit));
    }

    /// <summary>Content for a circuit already built (a test's, or a level's made elsewhere).</summary>
    public static LevelContent Create(TrackLayout layout) =>
        new(layout, BuildCollision(layout), new Palette(layout.Definition.Look), new Prints(), new Lazy<CarKit>(CarKit.Create));

    private static (MeshData, float[], float[]) BuildCollision(TrackLayout layout)
    {
        var grip = new List<float>();
        var drag = new List<float>();
        var mesh = TrackCollision.Build(layout, grip, drag);
        mesh.TrimExcess();
        return (mesh, grip.ToArray(), drag.ToArray());
    }

    private sealed class Palette(TrackLook look)
    {
        public Dictionary<string, Material> Track { get; } = SceneMaterials.Track(look);
        public Material[] Medals { get; } = SceneMaterials.From(GameMaterials.MedalPickups());
        public Material[] Lights { get; } = SceneMaterials.From(GameMaterials.Lights());
        public Material Board { get; } = SceneMaterials.From(GameMaterials.BoardDefault());
    }

    private sealed class Prints
    {
        public Material[] Panca1 { get; } = SceneMaterials.From(GameMaterials.Panca1());
        public Material[] Panca2 { get; } = SceneMaterials.From(GameMaterials.Panca2());
    }
}
