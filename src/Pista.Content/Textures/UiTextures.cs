using System.Numerics;
using Pista.Engine.Rendering;
using static Pista.Content.Textures.TexturePainter;

namespace Pista.Content.Textures;

/// <summary>Pictures for the race display: the dashboard medal slots and the rear-view mirror's frame.</summary>
public static class UiTextures
{
    /// <summary>Medal images by the dashboard's order: 0 empty slot, 1 copper, 2 bronze, 3 silver, 4 gold, 5 platinum.</summary>
    public static TextureData Medal(int index)
    {
        var t = new TextureData(64, 64);
        var p = new TexturePainter(t);
        if (index <= 0)
        {
            p.Circle(32, 36, 22, Rgb(0.2f, 0.2f, 0.22f, 0.55f));
            p.Circle(32, 36, 22, Rgb(0.8f, 0.8f, 0.8f, 0.7f), 19);
            return t;
        }
        var metal = MedalColor(index);
        p.Polygon([new(18f, 0f), new(30f, 0f), new(38f, 22f), new(26f, 22f)], Rgb(0.15f, 0.3f, 0.8f));
        p.Polygon([new(46f, 0f), new(34f, 0f), new(26f, 22f), new(38f, 22f)], Rgb(0.85f, 0.15f, 0.15f));
        p.Circle(32, 38, 22, Rgb(metal * 0.7f));
        p.Circle(32, 38, 18, Rgb(metal));
        p.Circle(28, 33, 7, Rgb(Vector3.Min(metal * 1.35f, Vector3.One), 0.6f));
        return t;
    }

    public static Vector3 MedalColor(int index) => index switch
    {
        1 => new Vector3(0.72f, 0.42f, 0.25f),
        2 => new Vector3(0.8f, 0.55f, 0.22f),
        3 => new Vector3(0.78f, 0.8f, 0.84f),
        4 => new Vector3(1f, 0.8f, 0.15f),
        _ => new Vector3(0.82f, 0.92f, 1f),
    };

    /// <summary>The mirror's overlay: a dark rounded frame with a clear middle and a faint glare.</summary>
    public static TextureData MirrorFrame()
    {
        var t = new TextureData(256, 96);
        var p = new TexturePainter(t);
        for (int y = 0; y < 96; y++)
        {
            for (int x = 0; x < 256; x++)
            {
                float dx = MathF.Max(0f, MathF.Abs(x + 0.5f - 128f) - 100f);
                float dy = MathF.Max(0f, MathF.Abs(y + 0.5f - 48f) - 20f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The housing fills the corners too: the rear view is drawn over the whole strip, and a
                // transparent corner would show it outside the frame.
                if (d > 21f)
                    p.Set(x, y, Rgb(0.08f, 0.08f, 0.09f));
                else
                    p.Set(x, y, Rgb(1f, 1f, 1f, 0.04f + 0.06f * MathF.Max(0f, 1f - MathF.Abs(x - y * 2f - 60f) / 30f)));
            }
        }
        return t;
    }
}
