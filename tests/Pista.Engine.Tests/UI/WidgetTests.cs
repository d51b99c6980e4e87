/*
 * Checks the UI widgets by scripting input and reading what they did afterwards. Apart from the
 * text test, which needs no engine, every test builds its own UiFixture, puts widgets on its
 * canvas and drives them with Pointer, Click or Tap. Those calls set the scripted input and run at
 * least one engine frame, so results can be asserted straight after them. Pointer positions are
 * screen pixels from the bottom-left, which puts the middle of the 1280×720 screen at (640, 360).
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_text_given_characters_shows_them_and_counts_only_real_changes()
    {
        var text = new Text { Value = "01:23:500" };
        // Later counts are relative to this, because setting Value above may already have moved
        // the version.
        int v0 = text.Version;

        text.SetChars("01:23:500");
        Assert.Equal(v0, text.Version);
        text.SetChars("01:23:501");
        text.SetChars("01:23:501");
        Assert.Equal(v0 + 1, text.Version);
        Assert.Equal("01:23:501", text.Chars.ToString());
        Assert.Equal("01:23:501", text.Value);
        // Longer than the nine characters held so far, so the storage has to grow; that still
        // counts as one change, v0 + 2.
        text.SetChars("a longer text than the buffer was at first");
        Assert.Equal("a longer text than the buffer was at first", text.Value);
        // The same text through the other setter must not count, so SetChars and Value have to
        // agree on what is current.
        text.Value = "a longer text than the buffer was at first";
        Assert.Equal(v0 + 2, text.Version);
        text.Value = "";
        Assert.Equal(0, text.Chars.Length);
        Assert.Equal(v0 + 3, text.Version);
    }

    /// <summary>
    /// An anchor as a fraction of the parent: with a zero offset the widget's middle lands on (640,
    /// 360), also for a child of a centred panel.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_click_on_a_button_runs_its_operation_once_and_only_when_released_over_it()
    {
        var ui = new UiFixture();
        int clicks = 0;
        UiFactory.CreateButton(ui.Canvas.Transform, "B", "Go", Centre, Vector2.Zero, new Vector2(200, 60), () => clicks++);
        ui.Click(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        // The button spans x 540–740 and y 330–390, so this press starts on it and the release at
        // (900, 600) falls outside, which must cancel the click.
        ui.Pointer(new Vector2(640, 360), true);
        ui.Pointer(new Vector2(900, 600), true);
        ui.Pointer(new Vector2(900, 600), false);
        Assert.Equal(1, clicks);
        ui.Click(new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_widget_takes_the_click_and_a_hidden_panel_takes_none()
    {
        var ui = new UiFixture();
        int under = 0, over = 0;
        UiFactory.CreateButton(ui.Canvas.Transform, "Under", "A", Centre, Vector2.Zero, new Vector2(200, 60), () => under++);
        var panel = UiFactory.CreatePanel(ui.Canvas.Transform, "Panel", Centre, Vector2.Zero, new Vector2(400, 300), Vector4.One);
        // Lies on the panel, which was created after the first button and covers it whole, so one
        // click must reach this button alone.
        UiFactory.CreateButton(panel.Transform, "Over", "B", Centre, Vector2.Zero, new Vector2(100, 40), () => over++);
        ui.Click(new Vector2(640, 360));
        Assert.Equal((0, 1), (under, over));
        // Hiding the panel takes its child button out of hit testing too, so the same point now
        // reaches the button beneath.
        panel.GameObject.SetActive(false);
        ui.Click(new Vector2(640, 360));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void A_toggle_flips_on_click_shows_its_check_mark_and_reports_the_new_state()
    {
        var ui = new UiFixture();
        var toggle = UiFactory.CreateToggle(ui.Canvas.Transform, "T", "Label", Centre, Vector2.Zero, new Vector2(300, 40));
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        // Lets a frame pass so the check mark can follow the initial off state before it is read.
        ui.Engine.RunFrames(1);
        Assert.False(toggle.Graphic!.Enabled);
        ui.Click(new Vector2(640, 360));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Graphic.Enabled);
        ui.Click(new Vector2(640, 360));
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);
        // Changes the state silently: the listener's list must stay at two entries.
        toggle.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Focus_moves_with_the_arrow_keys_and_enter_or_pad_a_presses_the_focused_button()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var top = UiFactory.CreateButton(ui.Canvas.Transform, "Top", "1", Centre, new Vector2(0, 100), new Vector2(200, 50), () => log.Add("top"));
        var left = UiFactory.CreateButton(ui.Canvas.Transform, "Left", "2", Centre, new Vector2(-250, 0), new Vector2(200, 50), () => log.Add("left"));
        var right = UiFactory.CreateButton(ui.Canvas.Transform, "Right", "3", Centre, new Vector2(250, 0), new Vector2(200, 50), () => log.Add("right"));
        var bottom = UiFactory.CreateButton(ui.Canvas.Transform, "Bottom", "4", Centre, new Vector2(0, -100), new Vector2(200, 50), () => log.Add("bottom"));
        var system = UiSystem.Of(ui.Engine);
        Assert.Null(system.Selected);
        // With nothing selected, the first arrow press only gives focus. Top is both the first
        // created and the highest, so either rule would pick it.
        ui.Tap(Key.Down);
        Assert.Same(top, system.Selected);
        ui.Tap(Key.Down);
        Assert.Same(bottom, system.Selected);
        ui.Tap(Key.Right);
        Assert.Same(right, system.Selected);
        ui.Tap(Key.Down);
        Assert.Same(bottom, system.Selected);
        ui.Tap(Key.Left);
        Assert.Same(left, system.Selected);
        ui.Tap(Key.Enter);
        ui.Keys.GamepadConnected = true;
        ui.Keys.Set(PadButton.A, true);
        ui.Engine.RunFrames(1);
        // The press lasts one frame and is then let go, so it adds exactly one "left" to the one
        // from Enter.
        ui.Keys.Set(PadButton.A, false);
        ui.Engine.RunFrames(1);
        Assert.Equal(["left", "left"], log);
        left.Interactable = false;
        ui.Tap(Key.Right);
        // Right lies 500 units straight across from left, while top and bottom are nearer, about
        // 269, but diagonal: alignment outweighs distance.
        Assert.Same(right, system.Selected);
    }

    // Drag position relative to the stick's centre, in canvas units of a 200×200 stick → Horizontal, Vertical.
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)]
    [InlineData(50f, -50f, 0.5f, -0.5f)]
    [InlineData(100f, 100f, 0.7071f, 0.7071f)]
    [InlineData(-300f, 0f, -1f, 0f)]
    public void On_screen_stick_feeds_the_axes_while_dragged_and_lets_go_on_release(float dx, float dy, float h, float v)
    {
        var ui = new UiFixture();
        var pad = UiFactory.CreateImage(ui.Canvas.Transform, "Stick", Centre, Vector2.Zero, new Vector2(200, 200), null);
        var stick = pad.GameObject.AddComponent<OnScreenStick>();
        ui.Pointer(new Vector2(640, 360), true);
        // Offsets are divided by the half size, 100, and capped at length 1: (50, -50) gives (0.5,
        // -0.5), while (100, 100) has length 1.414 and becomes (0.7071, 0.7071). At -300 the
        // pointer has left the image, yet the drag holds.
        ui.Pointer(new Vector2(640 + dx, 360 + dy), true);
        Assert.Equal(h, ui.Input.GetAxis(InputService.Horizontal), 3);
        Assert.Equal(v, ui.Input.GetAxis(InputService.Vertical), 3);
        Assert.Equal(h, stick.Value.X, 3);
        ui.Pointer(new Vector2(640 + dx, 360 + dy), false);
        Assert.Equal(0f, ui.Input.GetAxis(InputService.Horizontal));
        Assert.Equal(0f, ui.Input.GetAxis(InputService.Vertical));
    }

    [Fact]
    public void Pointer_events_reach_handlers_on_the_image_with_press_drag_and_release_in_order()
    {
        var ui = new UiFixture();
        var img = UiFactory.CreateImage(ui.Canvas.Transform, "Pad", Centre, Vector2.Zero, new Vector2(100, 100), null);
        var rec = img.GameObject.AddComponent<Recorder>();
        ui.Pointer(new Vector2(640, 360), true);
        ui.Pointer(new Vector2(660, 360), true);
        // Beyond both the image and the 1280-pixel screen; the handler that took the press keeps
        // getting the drag.
        ui.Pointer(new Vector2(2000, 360), true);
        // Released without moving, so only "up" is logged, with no third "drag".
        ui.Pointer(new Vector2(2000, 360), false);
        Assert.Equal(["down", "drag", "drag", "up"], rec.Log);
    }

    /// <summary>
    /// Logs calls in arrival order; sitting on the image's own object is enough for the events to
    /// find it through these interfaces.
    /// </summary>
    private sealed class Recorder : Pista.Engine.Core.Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public List<string> Log { get; } = new();
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }
}
