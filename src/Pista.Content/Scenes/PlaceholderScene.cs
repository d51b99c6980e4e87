/*
 * Builds a small 3D scene wholly in code: light and fog, a camera, a textured ground plane and a
 * turned cube with a blob shadow under it. A canvas then goes on top with the game's name, drawn
 * twice to give it a shadow, and a ContinueToMenu component. Build is the entry point and runs
 * once per scene; Checker paints the ground's texture for it.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>Stands in for the start screen until the real one exists: the game's name over a cube on the ground.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var lighting = RenderWorld.Of(scene).Lighting;
        lighting.SunDirection = new Vector3(0.3f, -0.75f, 0.6f);
        // The 400-unit ground reaches about 200 units each way, beyond FogEnd at 160, so its rim
        // is lost in the fog. A much smaller plane would show its edge.
        lighting.FogStart = 40f;
        lighting.FogEnd = 160f;

        var camera = scene.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 2.2f, -3.5f);
        camera.Transform.LookAt(new Vector3(0.6f, 0.6f, 4f));
        camera.AddComponent<Camera>().FieldOfView = 55f;

        var ground = scene.CreateObject("Ground");
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Primitives.Plane(400f, 400f, 16, 16);
        groundRenderer.Material = new Material("Grass")
        {
            Color = Material.Rgb(116, 196, 92),
            Texture = Checker(64, 8, (0xff, 0xff, 0xff), (0xe4, 0xee, 0xe0)),
            TextureScale = new Vector2(40f, 40f),
            Specular = 0.05f,
        };
        groundRenderer.IsStatic = true;

        var cube = scene.CreateObject("Cube");
        // The centre height and the shadow's offset belong together: 0.5 - 0.49 leaves the patch
        // 0.01 above the ground at y = 0.
        cube.Transform.Position = new Vector3(1.5f, 0.5f, 4f);
        cube.Transform.LocalEulerAngles = new Vector3(0f, 25f, 0f);
        var cubeRenderer = cube.AddComponent<MeshRenderer>();
        cubeRenderer.Mesh = Primitives.Cube();
        cubeRenderer.Material = new Material("Paint")
        {
            Color = Material.Rgb(238, 62, 48),
            Specular = 0.6f,
            Shininess = 48f,
        };
        // A child of the rotated cube, so the patch turns with it; sized to show round the cube's foot.
        BlobShadow.Attach(cube.Transform, new Vector2(2.1f, 2.1f), -0.49f);

        var canvas = UiFactory.CreateCanvas(scene);
        // The shadow is made first so that the title draws over it.
        var shadow = UiFactory.CreateText(canvas.Transform, "TitleShadow", "Pista", 150f, new Vector2(0.5f, 1f), new Vector2(5f, -66f),
            new Vector2(900f, 190f), TextAnchor.MiddleCenter, new Vector4(0.05f, 0.12f, 0.3f, 0.45f));
        shadow.Bold = true;
        // Same text, size and box as the shadow, which sits 5 units right and 6 down; change both
        // together.
        var title = UiFactory.CreateText(canvas.Transform, "Title", "Pista", 150f, new Vector2(0.5f, 1f), new Vector2(0f, -60f),
            new Vector2(900f, 190f), TextAnchor.MiddleCenter, Material.Rgb(255, 255, 255));
        title.Bold = true;
        canvas.GameObject.AddComponent<ContinueToMenu>();
    }

    /// <summary>
    /// Alternates two colours by the parity of column plus row. With size 64 and 8 cells a square
    /// is 8 pixels, so pixel (8, 0) gives 1 + 0, odd, and takes b. Size must be at least cells, or
    /// the integer division gives 0 and the loop divides by zero.
    /// </summary>
    private static TextureData Checker(int size, int cells, (byte R, byte G, byte B) a, (byte R, byte G, byte B) b)
    {
        var t = new TextureData(size, size);
        int cell = size / cells;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = ((x / cell) + (y / cell)) % 2 == 0 ? a : b;
                t.SetPixel(x, y, c.R, c.G, c.B);
            }
        }
        return t;
    }
}
