/*
 * Renders one small scene twice in the same session, with shadows on and then off, and compares
 * the brightness of two ground points. Build sets up sun, camera, ground and box; Sample draws
 * frames, reads the screen back and looks up the pixel under each point through the main camera.
 * Since the switch is all that changes between the two samples, a difference that goes away with
 * it must come from the shadow.
 */
using System.Numerics;
using Color = Raylib_cs.Color;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Tests.Rendering;

/// <summary>A box held above shadow-taking ground in a real (hidden) window: the ground where the sun's ray through the
/// box lands is darker than the ground on the box's sunny side, and the same with shadows switched off.</summary>
[Collection(WindowCollection.Name)]
public class ShadowWindowTests(ITestOutputHelper output)
{
    // The sun travels towards +x and down at 45°: a box from 1 to 2 m up throws its shadow 1 to 2 m towards +x.
    private static readonly Vector3 Sun = new(1f, -1f, 0f);
    /// <summary>
    /// At 45° a point at height y lands y metres further along x. The unit box spans x -0.5 to 0.5
    /// and y 1 to 2, so its shadow covers x 0.5 to 2.5, and 1.6 lies well inside.
    /// </summary>
    private static readonly Vector3 Shaded = new(1.6f, 0f, 0f);
    /// <summary>
    /// The mirror image of the shaded point. The camera stands at x = 0, so both are equally far
    /// from it.
    /// </summary>
    private static readonly Vector3 Sunny = new(-1.6f, 0f, 0f);

    [WindowFact]
    public unsafe void The_ground_under_the_sun_ray_through_a_car_is_darker_and_only_while_shadows_are_on()
    {
        var engine = TestEngine.Create();
        engine.Scenes.Register("shadow-test", Build);
        var session = new WindowSession(engine, new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("shadow-test"));
            var (shaded, sunny) = Sample(session);
            output.WriteLine($"shadows on: shaded {shaded}, sunny {sunny}");
            Assert.True(shaded < sunny * 0.75f, $"the shadow darkens the ground: {shaded} against {sunny}");
            Assert.True(session.Renderer!.DrewShadows);

            session.Shadows = false;
            var (offShaded, offSunny) = Sample(session);
            output.WriteLine($"shadows off: shaded {offShaded}, sunny {offSunny}");
            // A small difference is allowed: with a sunny sum of 400, the two points may lie less
            // than 20 apart.
            Assert.True(MathF.Abs(offShaded - offSunny) < offSunny * 0.05f, $"no shadow when off: {offShaded} against {offSunny}");
            Assert.True(offSunny > sunny * 0.9f, "the sunny side is lit the same either way");
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>
    /// Returns the sum of red, green and blue at each point, 0 to 765. The pixels are native
    /// memory, so both lookups finish before the finally block frees the colours and the image.
    /// </summary>
    private static unsafe (float Shaded, float Sunny) Sample(WindowSession session)
    {
        for (int i = 0; i < 3; i++)
            session.Frame();
        var img = LoadImageFromScreen();
        var px = LoadImageColors(img);
        try
        {
            var cam = Camera.Main!;
            float At(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                // Screen points count y from the bottom, image rows from the top: in a 240-row
                // image, y = 100 is row 139.
                var c = px[(img.Height - 1 - (int)p.Y) * img.Width + (int)p.X];
                // Grey (or sky-blue in shade) ground, not the red box in front of it.
                Assert.True(c.R < c.B + 20, $"ground at {world}, got {c.R},{c.G},{c.B}");
                return c.R + c.G + c.B;
            }
            return (At(Shaded), At(Sunny));
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(img);
        }
    }

    private static void Build(Scene s)
    {
        var lighting = RenderWorld.Of(s).Lighting;
        lighting.SunDirection = Sun;
        lighting.FogEnabled = false;
        var cam = s.CreateObject("Cam");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.Position = new Vector3(0, 9, -7);
        cam.Transform.LookAt(Vector3.Zero);
        var c = cam.AddComponent<Camera>();
        c.ClearFlags = CameraClearFlags.SolidColor;
        var ground = s.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = Primitives.Plane(40, 40, 4, 4);
        // No specular highlight, which would brighten one point more than the other and pass for a
        // difference in shade.
        ground.Material = new Material("Ground") { Color = new Vector4(0.5f, 0.5f, 0.5f, 1), Specular = 0, ReceiveShadows = true };
        ground.IsStatic = true;
        var box = s.CreateObject("Car").AddComponent<MeshRenderer>();
        box.Transform.Position = new Vector3(0, 1.5f, 0);
        box.Mesh = Primitives.Cube();
        box.Material = new Material("Paint") { Color = new Vector4(0.8f, 0.1f, 0.1f, 1) };
    }
}
