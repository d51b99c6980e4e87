using System.Numerics;
using Pista.Content.Materials;
using Pista.Content.Tracks;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>The engine's materials for the content's material lists, as the scenes wire them.</summary>
public static class SceneMaterials
{
    /// <summary>
    /// The engine's material for a content material: emission 1 or more draws in full colour, unlit (and unfogged,
    /// which keeps the sky clear); a lower emission adds that share of the base colour as glow.
    /// </summary>
    public static Material From(MaterialData data) => new(data.Name)
    {
        Color = data.Color,
        Texture = data.Texture,
        Transparent = data.Transparent,
        Unlit = data.Emission >= 1f,
        Emission = data.Emission is > 0f and < 1f ? new Vector3(data.Color.X, data.Color.Y, data.Color.Z) * data.Emission : Vector3.Zero,
    };

    public static Material[] From(MaterialData[] list) => Array.ConvertAll(list, From);

    /// <summary>A track's surface materials by the names its meshes carry, matte except the walls' gloss paint.</summary>
    public static Dictionary<string, Material> Track(TrackLook look)
    {
        var result = new Dictionary<string, Material>();
        foreach (var (name, data) in GameMaterials.Track(look))
        {
            var m = From(data);
            m.Specular = name switch
            {
                TrackObjectNames.BarrierMaterial => 0.25f,
                TrackObjectNames.RoadMaterial or TrackObjectNames.StartLineMaterial or TrackObjectNames.PaintMaterial => 0.08f,
                _ => 0.03f,
            };
            // The sky follows the camera on the far plane; the hills far off are shaded cheaply and keep some shape
            // in the haze.
            m.Sky = name == TrackObjectNames.SkyMaterial;
            // Matte ground shows no highlight worth a per-pixel light: it takes the cheaper shading everywhere.
            m.SimpleShading = m.Specular < 0.1f;
            // The ground shows the shadows that cars, walls, trees, stands and boards cast in the sun.
            m.ReceiveShadows = name is TrackObjectNames.RoadMaterial or TrackObjectNames.ShoulderMaterial or TrackObjectNames.KerbMaterial
                or TrackObjectNames.GrassMaterial or TrackObjectNames.StartLineMaterial or TrackObjectNames.PaintMaterial;
            if (name == TrackObjectNames.SceneryMaterial)
                m.DrawDistance = 650f;
            if (name == TrackObjectNames.BackdropMaterial)
            {
                m.SimpleShading = true;
                m.FogScale = 0.6f;
            }
            result[name] = m;
        }
        return result;
    }

    /// <summary>The five car paints (`coche`), glossy.</summary>
    public static Material[] CarPaints()
    {
        var list = From(GameMaterials.CarPaints());
        foreach (var m in list)
        {
            m.Specular = 0.8f;
            m.Shininess = 48f;
        }
        return list;
    }
}
