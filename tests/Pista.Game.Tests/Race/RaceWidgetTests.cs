/*
 * Checks the race's small visual and input parts on their own, without a full race. Pure
 * calculations, such as the mirror strip and the joystick drag, are called directly. The parts
 * that change over time are put in a small scene on a bare GameEngine: the scene is registered,
 * loaded with LoadNow and then advanced by RunFrame. The scene's build callback hands its objects
 * out through captured locals, which stay null until the load has run, so nothing may read them
 * earlier.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

public class RaceWidgetTests
{
    /// <summary>
    /// At 768 x 576, x is 768 / 6 = 128, the width is 768 / 3 = 256, y is 576 / 1.28 = 450 and the
    /// height is 576 / 4.5 = 128. The 1280 x 720 row has another aspect ratio and shows that the
    /// strip's height follows the window's height, not its width.
    /// </summary>
    [Theory]
    [InlineData(768, 576, 128, 450, 256, 128)]
    [InlineData(1280, 720, 213.33333f, 562.5f, 426.66666f, 160)]
    [InlineData(800, 600, 133.33333f, 468.75f, 266.66666f, 133.33333f)]
    public void The_mirror_strip_spans_a_sixth_to_the_middle_from_the_height_over_1_28(int w, int h, float x, float y, float width, float height)
    {
        var r = Retrovisor.Strip(w, h);
        Assert.Equal(x, r.X, 3);
        Assert.Equal(y, r.Y, 3);
        Assert.Equal(width, r.Width, 3);
        Assert.Equal(height, r.Height, 3);
    }

    [Fact]
    public void The_mirror_strip_follows_a_resized_window()
    {
        var engine = new GameEngine();
        var screen = new Screen { Width = 768, Height = 576 };
        engine.SetService(screen);
        Retrovisor? mirror = null;
        engine.Scenes.Register("m", s =>
        {
            var cam = s.CreateObject("Camarasegunda");
            cam.AddComponent<Camera>();
            mirror = s.CreateObject("Retrovisor").AddComponent<Retrovisor>();
            mirror.Camarasegunda = cam;
        });
        engine.Scenes.LoadNow("m");
        engine.RunFrame(0.02f);
        Assert.Equal((128f, 450f, 256f, 128f), (mirror!.ancho1, mirror.alto1, mirror.fancho1, mirror.falto1));
        // Both sides double, so each strip value must double as well. The change is made between
        // frames, which proves the strip is worked out again after the first one.
        screen.Width = 1536;
        screen.Height = 1152;
        engine.RunFrame(0.02f);
        Assert.Equal((256f, 900f, 512f, 256f), (mirror.ancho1, mirror.alto1, mirror.fancho1, mirror.falto1));
        // 900 + 256 = 1156 is 4 more than the window's 1152, so the viewport is 252 high while
        // falto1 stays 256.
        var pixels = mirror.Camarasegunda!.GetComponent<Camera>()!.PixelRect;
        // The strip reaches past the top of the screen; the camera's viewport stops at it.
        Assert.Equal((256f, 900f, 512f, 252f), (MathF.Round(pixels.X, 2), MathF.Round(pixels.Y, 2), MathF.Round(pixels.Width, 2), MathF.Round(pixels.Height, 2)));
    }

    [Fact]
    public void A_lamp_shows_its_first_material_for_half_a_second_and_drops_the_time_past_a_second()
    {
        var engine = new GameEngine();
        var on = new Material("on");
        var off = new Material("off");
        Interluces? blink = null;
        MeshRenderer? lamp = null;
        engine.Scenes.Register("l", s =>
        {
            var go = s.CreateObject("Luz");
            lamp = go.AddComponent<MeshRenderer>();
            blink = go.AddComponent(new Interluces { luces = go, myluces = [on, off] });
        });
        engine.Scenes.LoadNow("l");
        // The fixed step equals the frame time, so each frame moves the lamp on by 0.4 s.
        engine.Time.FixedDeltaTime = 0.4f;
        engine.Time.MaxCatchUp = 1f;
        var seen = new List<(float, string)>();
        for (int i = 0; i < 4; i++)
        {
            engine.RunFrame(0.4f);
            seen.Add((MathF.Round(blink!.tiempo, 3), lamp!.Material.Name));
        }
        // The third frame would reach 1.2 s; the time goes back to 0, not 0.2, and the lamp keeps
        // its second material until the next frame picks the first again.
        Assert.Equal([(0.4f, "on"), (0.8f, "off"), (0f, "off"), (0.4f, "on")], seen);
    }

    /// <summary>
    /// The share of the gap closed is twice the frame time, capped at one: 0.25 s closes half and
    /// gives a height of 3.25, while 1 s stops at 6.5 and does not overshoot.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.5f)]
    public void The_chase_camera_eases_its_height_and_stays_behind_along_its_own_heading(float frame, float share)
    {
        var engine = new GameEngine();
        CarCameraScript? chase = null;
        Transform? car = null;
        engine.Scenes.Register("c", s =>
        {
            car = s.CreateObject("Car").Transform;
            car.Position = new Vector3(10f, 4f, 20f);
            // The car's heading differs from the camera's, so a camera that lined up behind the
            // car's own heading would end at another x and z.
            car.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
            var cam = s.CreateObject("Camera");
            cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            chase = cam.AddComponent(new CarCameraScript { car = car });
        });
        engine.Scenes.LoadNow("c");
        // Raised above the longest frame tested, 1 s, so that the whole frame time can count.
        engine.Time.MaxCatchUp = 2f;
        engine.RunFrame(frame);
        var p = chase!.Transform.Position;
        // Facing +x, so 8 behind along it whatever way the car faces; from 0 to 6.5 by the share of the gap.
        Assert.Equal(2f, p.X, 3);
        Assert.Equal(20f, p.Z, 3);
        Assert.Equal(6.5f * share, p.Y, 3);
    }

    /// <summary>
    /// On a pad of 100 x 100 the rim is 50 from the middle, so 25 gives 0.5. The corner (50, 50)
    /// would give (1, 1), longer than one, and is scaled back to 0.7071 on each axis.
    /// </summary>
    [Theory]
    [InlineData(50f, 0f, 1f, 0f)]
    [InlineData(-50f, 0f, -1f, 0f)]
    [InlineData(0f, 25f, 0f, 0.5f)]
    [InlineData(50f, 50f, 0.70710677f, 0.70710677f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_touch_joystick_gives_one_at_the_rim_and_cuts_corners_to_the_unit_circle(float x, float y, float h, float v)
    {
        var joy = new Virtualjoy();
        joy.Drag(new Vector2(x, y), new Vector2(100f, 100f));
        Assert.Equal(h, joy.inputVector.X, 5);
        // The pad's vertical direction goes into Z, and Y stays zero.
        Assert.Equal(0f, joy.inputVector.Y);
        Assert.Equal(v, joy.inputVector.Z, 5);
    }

    [Fact]
    public void After_the_pointer_lifts_the_joystick_reads_the_engine_axes_again()
    {
        var game = new JoyScene();
        var joy = game.Joy;
        // The axis gets a value unlike the stick's before the drag, so the readings tell which
        // source is in use: 1 while dragged, -0.25 once lifted.
        game.Input.SetVirtualAxis(Engine.Input.InputService.Horizontal, -0.25f);
        joy.Drag(new Vector2(50f, 0f), new Vector2(100f, 100f));
        Assert.Equal(1f, joy.Horizontal());
        Assert.Equal(0f, joy.Vertical());
        joy.OnPointerUp(new Engine.UI.PointerEventData());
        Assert.Equal(Vector3.Zero, joy.inputVector);
        Assert.Equal(-0.25f, joy.Horizontal());
    }
}
