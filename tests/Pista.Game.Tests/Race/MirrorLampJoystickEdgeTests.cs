/*
 * Checks edge cases of four small parts of the race: the rear mirror, the blinking lamp, the touch
 * joystick and the shortest rotation between two directions. The mirror tests build a scene with
 * Mirror, run frames and read what Painter recorded or the strip's fields. The lamp test compares
 * time and material frame by frame, the joystick test goes through JoyScene, and the rotation test
 * calls a static method without a scene.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

public class MirrorLampJoystickEdgeTests
{
    /// <summary>
    /// Stands in for the real painter: it keeps the place, texture and texture area of each image
    /// in draw order, and ignores colour and text.
    /// </summary>
    private sealed class Painter : IUiPainter
    {
        public readonly List<(Rect Screen, TextureData? Texture, Rect Uv)> Images = [];
        public void DrawImage(Rect screen, TextureData? texture, Rect uv, Vector4 color) => Images.Add((screen, texture, uv));
        public void DrawText(Text text, Rect screen, float pixelSize, Vector4 color) { }
    }

    /// <summary>
    /// The screen and painter are registered before the scene loads, so the mirror can find them.
    /// No frame has run on return; the tests run the first one themselves.
    /// </summary>
    private static (GameEngine Engine, Screen Screen, Retrovisor Mirror, Camera Camera, Painter Painter) Mirror(TextureData? espejo)
    {
        var engine = new GameEngine();
        var screen = new Screen { Width = 768, Height = 576 };
        engine.SetService(screen);
        var painter = new Painter();
        engine.SetService<IUiPainter>(painter);
        Retrovisor? mirror = null;
        Camera? camera = null;
        engine.Scenes.Register("m", s =>
        {
            var cam = s.CreateObject("Camarasegunda");
            camera = cam.AddComponent<Camera>();
            // Starts switched off, so a camera found enabled later was enabled by the mirror.
            camera.Enabled = false;
            mirror = s.CreateObject("Retrovisor").AddComponent(new Retrovisor { espejo = espejo, Camarasegunda = cam });
        });
        engine.Scenes.LoadNow("m");
        return (engine, screen, mirror!, camera!, painter);
    }

    [Fact]
    public void The_mirror_switches_its_camera_on_and_covers_the_strip_counted_from_the_top_with_its_texture()
    {
        var espejo = new TextureData(4, 2);
        var (engine, _, _, camera, painter) = Mirror(espejo);
        engine.RunFrame(0.02f);
        Assert.True(camera.Enabled);
        // The strip (128, 450, 256, 128) from the bottom; the camera stops it at the top edge, which is y 0 from the top.
        var (dest, texture, uv) = Assert.Single(painter.Images);
        Assert.Same(espejo, texture);
        // The strip's top edge is at 450 + 128 = 578, 2 above a screen of 576. Cut off there, it
        // keeps a height of 126 and begins at y 0 counted from the top.
        Assert.Equal((128f, 0f, 256f, 126f), (MathF.Round(dest.X, 2), MathF.Round(dest.Y, 2), MathF.Round(dest.Width, 2), MathF.Round(dest.Height, 2)));
        // Drawn at the strip's own aspect: the whole texture fills the strip, however wide the texture is.
        Assert.Equal(new Rect(0, 0, 1, 1), uv);
    }

    /// <summary>
    /// The camera is still switched on without a texture; it is just the drawing that is left out.
    /// </summary>
    [Fact]
    public void Without_a_mirror_texture_nothing_is_drawn()
    {
        var (engine, _, _, camera, painter) = Mirror(null);
        engine.RunFrame(0.02f);
        Assert.True(camera.Enabled);
        Assert.Empty(painter.Images);
    }

    /// <summary>
    /// At 768 × 576 the strip is (128, 450, 256, 128). Doubling the width doubles x and width, and
    /// doubling the height doubles y and height, while the other pair stays as it was.
    /// </summary>
    [Theory]
    [InlineData(1536, 576, 256f, 450f, 512f, 128f)]
    [InlineData(768, 1152, 128f, 900f, 256f, 256f)]
    public void The_strip_follows_a_change_of_the_width_or_the_height_alone(int w, int h, float x, float y, float width, float height)
    {
        var (engine, screen, mirror, _, _) = Mirror(null);
        // The first frame works out the strip for the starting size, so the second one has to
        // notice the change.
        engine.RunFrame(0.02f);
        screen.Width = w;
        screen.Height = h;
        engine.RunFrame(0.02f);
        Assert.Equal((x, y, width, height), (mirror.ancho1, mirror.alto1, mirror.fancho1, mirror.falto1));
    }

    /// <summary>
    /// Each pair is the lamp's time and material after one frame. With steps of 0.25, 0.5 still
    /// shows "on" and 1 still belongs to the cycle; the step to 1.25 sets the time to 0 while "off"
    /// stays for that frame. Steps of a quarter and a half are exact in binary, so the times can be
    /// compared without tolerance.
    /// </summary>
    public static TheoryData<float, (float, string)[]> LampFrames => new()
    {
        { 0.25f, [(0.25f, "on"), (0.5f, "on"), (0.75f, "off"), (1f, "off"), (0f, "off"), (0.25f, "on")] },
        // A cycle that starts over on [1] must still show [0] at exactly half a second.
        { 0.5f, [(0.5f, "on"), (1f, "off"), (0f, "off"), (0.5f, "on")] },
    };

    [Theory]
    [MemberData(nameof(LampFrames))]
    public void A_lamp_shows_its_first_material_up_to_exactly_half_a_second_and_ends_its_cycle_only_past_one(
        float frame, (float, string)[] expected)
    {
        var engine = new GameEngine();
        var on = new Material("on");
        var off = new Material("off");
        Interluces? blink = null;
        MeshRenderer? lamp = null;
        engine.Scenes.Register("l", s =>
        {
            var go = s.CreateObject("Luz");
            // A third material to begin with, so that "on" or "off" can only have come from the
            // blinker.
            lamp = go.AddComponent(new MeshRenderer { Material = new Material("unlit") });
            blink = go.AddComponent(new Interluces { luces = go, myluces = [on, off] });
        });
        engine.Scenes.LoadNow("l");
        // The fixed step equals the frame and the catch-up limit is above both frame lengths, so
        // that each frame moves the lamp on by one whole step, as the expected times assume.
        engine.Time.FixedDeltaTime = frame;
        engine.Time.MaxCatchUp = 1f;
        var seen = new List<(float, string)>();
        for (int i = 0; i < expected.Length; i++)
        {
            engine.RunFrame(frame);
            seen.Add((blink!.tiempo, lamp!.Material.Name));
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Up_the_joystick_gives_the_vertical_value_and_lifting_the_pointer_straightens_the_image_and_returns_both_axes()
    {
        var game = new JoyScene();
        var (joy, image) = (game.Joy, game.Image);
        // Two different non-zero values, so a fallback to the wrong axis, or to zero, would show.
        game.Input.SetVirtualAxis(InputService.Horizontal, -0.25f);
        game.Input.SetVirtualAxis(InputService.Vertical, 0.75f);
        // 50 up against a size of 100 gives the full value of 1. There is no sideways drag, so
        // Horizontal still returns the virtual axis.
        joy.Drag(new Vector2(0f, 50f), new Vector2(100f, 100f));
        Assert.Equal(1f, joy.Vertical());
        Assert.Equal(-0.25f, joy.Horizontal());
        // Turned by hand first, since an image that was never rotated would pass the check below
        // without any reset.
        image.RectTransform.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        joy.OnPointerUp(new PointerEventData());
        Assert.Equal(Quaternion.Identity, image.RectTransform.Transform.LocalRotation);
        Assert.Equal(0.75f, joy.Vertical());
        Assert.Equal(-0.25f, joy.Horizontal());
    }

    /// <summary>
    /// The first three rows are exact opposites, where the cross product is zero and gives no axis
    /// to turn about. Then come a right angle and a slanted turn, and last two vectors of the same
    /// direction with lengths 2 and 5, which must not affect the result.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, -1f, 0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, -1f, 0.6f, 0f, -0.8f)]
    [InlineData(0f, 0f, -2f, 0f, 0f, -5f)]
    public void The_shortest_rotation_turns_one_direction_onto_the_other_even_when_they_are_opposite(
        float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        var q = PlayingLocal.FromToRotation(from, to);
        // A rotation keeps length, so both sides are brought to length 1 before they are compared.
        var turned = Vector3.Transform(Vector3.Normalize(from), q);
        var expected = Vector3.Normalize(to);
        Assert.True(Vector3.Distance(expected, turned) < 1e-4f, $"{from} turned to {turned}, not {expected}");
        // A quaternion off unit length would scale as well as turn, so the length is checked on
        // its own.
        Assert.Equal(1f, q.Length(), 4);
    }
}
