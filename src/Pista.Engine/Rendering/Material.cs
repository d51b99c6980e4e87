using System.Numerics;

namespace Pista.Engine.Rendering;

/// <summary>How a surface looks under the scene's lights. Shared by any number of renderers.</summary>
/// <remarks>A material is plain data: assigning another one to a renderer costs a reference store, and the renderer
/// reads the values at draw time, so changing a field shows in the next frame.</remarks>
public sealed class Material(string name = "Material")
{
    public string Name { get; set; } = name;

    /// <summary>Base colour, linear RGBA 0..1; alpha below 1 only blends when <see cref="Transparent"/> is set.</summary>
    public Vector4 Color { get; set; } = Vector4.One;

    /// <summary>Multiplied with <see cref="Color"/>; null means plain white. UV (0, 0) is the image's top-left pixel.</summary>
    public TextureData? Texture { get; set; }

    /// <summary>How often the texture repeats across the mesh's UV range.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Added to the texture coordinates after <see cref="TextureScale"/>; moving it slides the picture (drifting clouds).</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off by itself (RGB, may exceed 1); lights and lamps use it.</summary>
    public Vector3 Emission { get; set; }

    /// <summary>Strength of the sun's highlight, 0 (matte) .. 1 (car paint).</summary>
    public float Specular { get; set; } = 0.1f;

    /// <summary>Highlight tightness (Blinn-Phong exponent).</summary>
    public float Shininess { get; set; } = 16f;

    /// <summary>Ignores lights and fog: drawn in its base colour (sky props, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Alpha-blended and drawn after opaque surfaces, far to near.</summary>
    public bool Transparent { get; set; }

    /// <summary>
    /// The sky: drawn after the opaque world, on the far plane, so only where nothing else covers it, and centred on
    /// the camera, so it reaches every corner of any view however far the camera goes (the renderer's own object
    /// position is ignored for a dynamic renderer). Best unlit.
    /// </summary>
    public bool Sky { get; set; }

    /// <summary>How much of the scene's fog covers this surface, 0..1: a distant backdrop below 1 keeps its shape in the haze.</summary>
    public float FogScale { get; set; } = 1f;

    /// <summary>Static geometry of this material farther than this many metres from the camera is not drawn (0: no
    /// limit); small scenery is a few pixels at that range, under fog.</summary>
    public float DrawDistance { get; set; }

    /// <summary>Always drawn with the cheaper shading (lit per vertex, no highlight): distant scenery, backdrops.</summary>
    public bool SimpleShading { get; set; }

    /// <summary>
    /// Ground that shows the sun's shadows: road, grass. The renderer's shadow mask keeps no depth, so only surfaces
    /// that nothing casting stands under may take it, and they cast none themselves.
    /// </summary>
    public bool ReceiveShadows { get; set; }

    public Material Clone(string? name = null) => new(name ?? Name)
    {
        Color = Color,
        Texture = Texture,
        TextureScale = TextureScale,
        TextureOffset = TextureOffset,
        Emission = Emission,
        Specular = Specular,
        Shininess = Shininess,
        Unlit = Unlit,
        Transparent = Transparent,
        Sky = Sky,
        FogScale = FogScale,
        DrawDistance = DrawDistance,
        SimpleShading = SimpleShading,
        ReceiveShadows = ReceiveShadows,
    };

    public static Vector4 Rgb(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public override string ToString() => Name;
}
