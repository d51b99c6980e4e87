using System.Numerics;
using Pista.Content.Textures;
using Pista.Content.Tracks;

namespace Pista.Content.Materials;

/// <summary>
/// Every material list the scenes wire into the race code, in the order the code indexes them, plus each track's
/// surface materials by the names its meshes carry. Textures are made afresh on each call.
/// </summary>
public static class GameMaterials
{
    public const int PaintCount = 5;

    /// <summary>The five car paints (`coche`): index = colour.</summary>
    public static MaterialData[] CarPaints()
    {
        var list = new MaterialData[PaintCount];
        for (int i = 0; i < PaintCount; i++)
            list[i] = new MaterialData($"coche{i}", new Vector4(Cars.CarPaints.Colors[i], 1f));
        return list;
    }

    /// <summary>The seven prints of the first three boards (`panca1`).</summary>
    public static MaterialData[] Panca1()
    {
        var list = new MaterialData[BoardTextures.FirstSetCount];
        for (int i = 0; i < list.Length; i++)
            list[i] = new MaterialData($"panca1_{i}", Vector4.One, BoardTextures.FirstSet(i), Emission: 0.15f);
        return list;
    }

    /// <summary>The five prints of the fourth board (`panca2`).</summary>
    public static MaterialData[] Panca2()
    {
        var list = new MaterialData[BoardTextures.SecondSetCount];
        for (int i = 0; i < list.Length; i++)
            list[i] = new MaterialData($"panca2_{i}", Vector4.One, BoardTextures.SecondSet(i), Emission: 0.15f);
        return list;
    }

    /// <summary>Medal pickup colours (`My_color`): [0] bronze, [1] silver, [2] gold for ordinary pickups, [3] the special one.</summary>
    public static MaterialData[] MedalPickups() =>
    [
        new("medalla_bronce", new Vector4(0.85f, 0.52f, 0.22f, 1f), Emission: 0.25f),
        new("medalla_plata", new Vector4(0.82f, 0.85f, 0.9f, 1f), Emission: 0.25f),
        new("medalla_oro", new Vector4(1f, 0.8f, 0.12f, 1f), Emission: 0.3f),
        new("medalla_brillante", new Vector4(0.25f, 0.95f, 1f, 1f), Emission: 0.7f),
    ];

    /// <summary>A blinking lamp's pair (`myluces`): [0] lit, for the first half-second of each blink; [1] dark.</summary>
    public static MaterialData[] Lights() =>
    [
        new("luz_encendida", new Vector4(1f, 0.72f, 0.15f, 1f), Emission: 1f),
        new("luz_apagada", new Vector4(0.3f, 0.22f, 0.1f, 1f), Emission: 0.05f),
    ];

    /// <summary>Brake-light materials (`freno`): [0] off, [1] braking, [2] reversing.</summary>
    public static MaterialData[] BrakeLights() =>
    [
        new("freno_apagado", new Vector4(0.4f, 0.04f, 0.04f, 1f), Emission: 0.1f),
        new("freno_frenando", new Vector4(1f, 0.08f, 0.05f, 1f), Emission: 1f),
        new("freno_marcha_atras", new Vector4(1f, 0.98f, 0.92f, 1f), Emission: 1f),
    ];

    /// <summary>Tinted see-through glass for car windows.</summary>
    public static MaterialData CarGlass() => new("car_glass", new Vector4(0.1f, 0.14f, 0.2f, 0.6f), Transparent: true);

    /// <summary>For meshes coloured by their vertices: car details, wheels, steering wheel, props.</summary>
    public static MaterialData VertexColored(string name = "vertex_color") => new(name, Vector4.One);

    /// <summary>The materials a track's meshes name, keyed by <see cref="TrackMesh.Material"/>.</summary>
    public static Dictionary<string, MaterialData> Track(TrackLook look)
    {
        var grass = TrackTextures.Grass(look.Grass);
        return new Dictionary<string, MaterialData>
        {
            [TrackObjectNames.RoadMaterial] = new(TrackObjectNames.RoadMaterial, Vector4.One, TrackTextures.Road(look.Asphalt)),
            [TrackObjectNames.ShoulderMaterial] = new(TrackObjectNames.ShoulderMaterial, Vector4.One, TrackTextures.Shoulder()),
            [TrackObjectNames.KerbMaterial] = new(TrackObjectNames.KerbMaterial, Vector4.One, TrackTextures.Kerb()),
            [TrackObjectNames.GrassMaterial] = new(TrackObjectNames.GrassMaterial, Vector4.One, grass),
            [TrackObjectNames.BarrierMaterial] = new(TrackObjectNames.BarrierMaterial, Vector4.One, TrackTextures.Barrier(look.Barrier)),
            [TrackObjectNames.StartLineMaterial] = new(TrackObjectNames.StartLineMaterial, Vector4.One, TrackTextures.StartLine()),
            [TrackObjectNames.PaintMaterial] = new(TrackObjectNames.PaintMaterial, new Vector4(0.95f, 0.95f, 0.92f, 1f)),
            [TrackObjectNames.SceneryMaterial] = new(TrackObjectNames.SceneryMaterial, Vector4.One),
            [TrackObjectNames.BackdropMaterial] = new(TrackObjectNames.BackdropMaterial, Vector4.One),
            [TrackObjectNames.SkyMaterial] = new(TrackObjectNames.SkyMaterial, Vector4.One, TrackTextures.Sky(look.SkyTop, look.SkyHorizon), Emission: 1f),
        };
    }

    /// <summary>The board panels' material before the race dresses them, and the lamps' before they blink.</summary>
    public static MaterialData BoardDefault() => new("panca_default", Vector4.One, BoardTextures.FirstSet(0), Emission: 0.15f);
}
