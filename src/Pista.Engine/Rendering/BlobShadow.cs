using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Rendering;

/// <summary>
/// A soft dark patch under an object, so that it reads as standing on the ground: the sky's light that its body keeps
/// off the ground, under any sun (or none), and the only shadow where the ground takes no sun shadows (the menu's stand)
/// or they are switched off.
/// </summary>
public static class BlobShadow
{
    private static TextureData? _texture;
    private static Material? _material;

    /// <summary>The shared patch material: black, alpha falling off smoothly to the rim.</summary>
    public static Material Material => _material ??= new Material("BlobShadow") { Texture = Texture, Unlit = true, Transparent = true };

    /// <summary>Adds the patch as a child of <paramref name="parent"/>, <paramref name="localY"/> below or above its origin
    /// (use the height of the object's underside plus a centimetre), so it moves and tilts with the object.</summary>
    public static MeshRenderer Attach(Transform parent, Vector2 size, float localY)
    {
        var go = parent.GameObject.CreateChild("BlobShadow", new Vector3(0, localY, 0));
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Plane(size.X, size.Y);
        r.Material = Material;
        r.CastShadows = false;
        return r;
    }
    private static TextureData Texture
    {
        get
        {
            if (_texture is not null)
                return _texture;
            var t = new TextureData(64, 64);
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(32, 32)) / 32f;
                    float a = Math.Clamp((1f - d) / 0.55f, 0f, 1f);
                    t.SetPixel(x, y, 0, 0, 0, (byte)(a * a * (3 - 2 * a) * 120));
                }
            }
            return _texture = t;
        }
    }
}
