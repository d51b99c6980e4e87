/*
 * Checks which widget holds the keyboard focus, and whether the focus ring shows, as keys, clicks,
 * pointer moves and modal dialogs come and go. Each test builds its own UiFixture, puts widgets on
 * its canvas and drives them through the fixture's Tap, Click and Pointer, or by setting the state
 * in ui.Keys and then running frames. The outcome is read from the UiSystem's Selected and
 * FocusVisible and from logs or counters that the widgets' callbacks fill. State set directly
 * takes effect only when a frame runs, so those steps must keep their order.
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using Pista.Engine.UI;

namespace Pista.Engine.Tests.UI;

public class FocusTests
{
    /// <summary>
    /// Anchors widgets to the middle of the canvas, so their positions are offsets from it with y
    /// pointing up. The pointer sees that middle at (640, 360): a button at (0, 200) is clicked at
    /// (640, 560).
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    [Fact]
    public void A_dialog_keeps_focus_and_clicks_inside_it_and_gives_the_focus_back_when_it_closes()
    {
        var ui = new UiFixture();
        var log = new List<string>();
        var behind = UiFactory.CreateButton(ui.Canvas.Transform, "Behind", "B", Centre, new Vector2(0, 200), new Vector2(200, 50), () => log.Add("behind"));
        var other = UiFactory.CreateButton(ui.Canvas.Transform, "Other", "O", Centre, new Vector2(0, -200), new Vector2(200, 50), () => log.Add("other"));
        var system = UiSystem.Of(ui.Engine);
        // A focus must exist before the dialog opens, or there would be nothing for it to give
        // back at the end.
        system.Select(behind);

        var dim = UiFactory.CreatePanel(ui.Canvas.Transform, "Dim", Centre, Vector2.Zero, new Vector2(10, 10), Vector4.One);
        dim.RectTransform.Stretch();
        // The backdrop is switched off while its buttons and the ModalScope are added, so
        // switching it on below opens a dialog that is already complete, with FirstSelected set.
        dim.GameObject.SetActive(false);
        var stay = UiFactory.CreateButton(dim.Transform, "Stay", "S", Centre, new Vector2(-150, 0), new Vector2(200, 50), () => log.Add("stay"));
        var quit = UiFactory.CreateButton(dim.Transform, "Quit", "Q", Centre, new Vector2(150, 0), new Vector2(200, 50), () => log.Add("quit"));
        dim.GameObject.AddComponent(new ModalScope { FirstSelected = stay });
        dim.GameObject.SetActive(true);
        ui.Engine.RunFrames(1);
        Assert.Same(stay, system.Selected);

        // The button behind the dialog is covered by its backdrop, and not reachable even where it is not.
        ui.Click(new Vector2(640, 360 + 200));
        // Behind lies above the dialog's buttons and Other below them, so without the scope these
        // keys would have a target outside the dialog. Stay and Quit share one height, which
        // leaves only left and right to move between them.
        ui.Tap(Key.Up);
        ui.Tap(Key.Down);
        Assert.Same(stay, system.Selected);
        ui.Tap(Key.Right);
        Assert.Same(quit, system.Selected);
        ui.Tap(Key.Enter);
        // The exact list also shows that the earlier click at Behind's place ran no callback,
        // since "behind" would stand before "quit".
        Assert.Equal(["quit"], log);

        dim.GameObject.SetActive(false);
        ui.Engine.RunFrames(1);
        Assert.Same(behind, system.Selected);
        // With the dialog gone the same key moves the focus again, from Behind at y 200 to Other
        // at y -200, so the restriction ended with the scope.
        ui.Tap(Key.Down);
        Assert.Same(other, system.Selected);
    }

    [Fact]
    public void A_focused_slider_or_stepper_takes_left_and_right_and_lets_up_and_down_move_the_focus()
    {
        var ui = new UiFixture();
        var slider = UiFactory.CreateSlider(ui.Canvas.Transform, "S", Centre, new Vector2(0, 50), new Vector2(300, 10), 0f, 1f, 0.5f, 0.1f);
        var stepper = UiFactory.CreateStepper(ui.Canvas.Transform, "T", Centre, new Vector2(0, -50), new Vector2(300, 40), ["a", "b", "c"], 0);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        var system = UiSystem.Of(ui.Engine);
        system.Select(slider);
        // In steps of 0.1 from 0.5 the value goes to 0.6, 0.7 and back to 0.6: three changes, each
        // reported once, while the focus stays on the slider.
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        ui.Tap(Key.Left);
        Assert.Same(slider, system.Selected);
        Assert.Equal(0.6f, slider.Value, 4);
        Assert.Equal(3, values.Count);
        // Eight steps from 0.6 would give 1.4. The value reaches the maximum of 1 after four, and
        // the rest must leave it there.
        for (int i = 0; i < 8; i++)
            ui.Tap(Key.Right);
        Assert.Equal(1f, slider.Value, 4);

        ui.Tap(Key.Down);
        Assert.Same(stepper, system.Selected);
        // The stepper wraps both ways: left from index 0 of three goes to 2, and Enter, which
        // steps forward, goes from 2 back to 0.
        ui.Tap(Key.Left);
        Assert.Equal(2, stepper.Index);
        Assert.Equal("‹  c  ›", stepper.Label!.Value);
        ui.Tap(Key.Enter);
        Assert.Equal(0, stepper.Index);
    }

    // A player who goes back with Escape is on the keyboard too: the dialog it opens shows where the focus is (Escape
    // itself moves no focus).
    [Theory]
    [InlineData(Key.Down, true)]
    [InlineData(Key.Tab, true)]
    [InlineData(Key.Escape, false)]
    public void The_focus_ring_shows_for_keys_and_hides_when_the_mouse_moves(Key key, bool focuses)
    {
        var ui = new UiFixture();
        UiFactory.CreateButton(ui.Canvas.Transform, "A", "A", Centre, Vector2.Zero, new Vector2(200, 50));
        var system = UiSystem.Of(ui.Engine);
        // A button exists but no key has been pressed, so the ring starts hidden and the tap below
        // is what shows it.
        Assert.False(system.FocusVisible);
        ui.Tap(key);
        Assert.True(system.FocusVisible);
        ui.Pointer(new Vector2(100, 100), false);
        // Moves the pointer 20 units from where the call before put it. Only the ring goes: a
        // focus gained by Down or Tab stays selected.
        ui.Pointer(new Vector2(120, 100), false);
        Assert.False(system.FocusVisible);
        Assert.Equal(focuses, system.Selected is not null);
    }

    [Theory]
    [InlineData(1366, 768)]
    [InlineData(1280, 600)]
    [InlineData(800, 720)] // narrower only
    public void A_new_window_size_under_a_still_mouse_leaves_the_focus_ring_showing(int width, int height)
    {
        // The three sizes change both dimensions, the height alone and the width alone, so a false
        // pointer movement along either axis would be caught.
        var ui = new UiFixture();
        UiFactory.CreateButton(ui.Canvas.Transform, "A", "A", Centre, Vector2.Zero, new Vector2(200, 50));
        var system = UiSystem.Of(ui.Engine);
        ui.Pointer(new Vector2(100, 100), false);
        ui.Tap(Key.Down);
        Assert.True(system.FocusVisible);
        // The window grows or shrinks from its top-left corner; the pointer stays where it is on the desktop.
        ui.Keys.ScreenSize = new Vector2(width, height);
        // No key is pressed here, so a ring hidden in either of the two frames would still be
        // hidden when it is checked.
        ui.Engine.RunFrames(2);
        Assert.Equal(Vector2.Zero, ui.Input.PointerDelta);
        Assert.True(system.FocusVisible);
        // And the mouse taken up after it still hides the ring.
        ui.Keys.PointerPosition += new Vector2(0f, 5f);
        ui.Engine.RunFrames(1);
        Assert.False(system.FocusVisible);
    }

    [Fact]
    public void While_navigation_is_suspended_keys_leave_the_focus_alone()
    {
        var ui = new UiFixture();
        int clicks = 0;
        // B sits straight below A, so Down would have somewhere to go and Enter something to press
        // if navigation were not suspended.
        var a = UiFactory.CreateButton(ui.Canvas.Transform, "A", "A", Centre, new Vector2(0, 50), new Vector2(200, 40), () => clicks++);
        UiFactory.CreateButton(ui.Canvas.Transform, "B", "B", Centre, new Vector2(0, -50), new Vector2(200, 40));
        var system = UiSystem.Of(ui.Engine);
        system.Select(a);
        system.NavigationSuspended = true;
        ui.Tap(Key.Down);
        ui.Tap(Key.Enter);
        Assert.Same(a, system.Selected);
        Assert.Equal(0, clicks);
        Assert.Equal(Key.None, ui.Input.AnyKeyDown);
    }

    /// <summary>Three buttons in a column: the keys step over the middle one and a click does not focus it unless it is
    /// both interactable and focusable; a right click focuses nothing.</summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    public void Only_a_widget_that_may_take_the_focus_gets_it_by_key_or_click(bool interactable, bool focusable, bool takes)
    {
        var ui = new UiFixture();
        var top = UiFactory.CreateButton(ui.Canvas.Transform, "Top", "T", Centre, new Vector2(0, 100), new Vector2(200, 40));
        var middle = UiFactory.CreateButton(ui.Canvas.Transform, "Middle", "M", Centre, Vector2.Zero, new Vector2(200, 40));
        var bottom = UiFactory.CreateButton(ui.Canvas.Transform, "Bottom", "B", Centre, new Vector2(0, -100), new Vector2(200, 40));
        middle.Interactable = interactable;
        middle.Focusable = focusable;
        var system = UiSystem.Of(ui.Engine);
        system.Select(top);
        // From Top the nearest button below is Middle. When that may not take the focus, the key
        // must go on to Bottom and not stop at Top.
        ui.Tap(Key.Down);
        Assert.Same(takes ? middle : bottom, system.Selected);

        // The key has moved the focus, so it is put back on Top. The pointer then rests on Middle,
        // which lies at the canvas's centre.
        system.Select(top);
        ui.Keys.SetPointer(new Vector2(640, 360), false);
        // Button 1 is the right button. Press and release each get a frame of their own, so the
        // system sees a whole click before the focus is checked.
        ui.Keys.SetPointerButton(1, true);
        ui.Engine.RunFrames(1);
        ui.Keys.SetPointerButton(1, false);
        ui.Engine.RunFrames(1);
        Assert.Same(top, system.Selected);
        ui.Click(new Vector2(640, 360));
        Assert.Same(takes ? middle : top, system.Selected);
    }

    /// <summary>A screen's own reading of the back key in its update, as the menus do.</summary>
    private sealed class BackCounter : Pista.Engine.Core.Component
    {
        public int Backs { get; private set; }

        protected internal override void Update()
        {
            // Counts the frames in which the back key is still readable when this component
            // updates. A missing input service fails the pattern and counts nothing.
            if (Engine.GetService<InputService>() is { BackPressed: true })
                Backs++;
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void A_dialog_that_closes_on_a_plain_key_is_not_closed_by_the_key_that_opened_it_and_the_key_that_closes_it_goes_no_further(Key close)
    {
        var ui = new UiFixture();
        // The screen's update comes before the canvas's, which is enabled again after it.
        var screen = ui.Scene.CreateObject("Screen").AddComponent<BackCounter>();
        // Puts the canvas after the screen in the update order, the harder case: the screen reads
        // the back key before the canvas has its turn, so the dialog's claim on the key must
        // already hold by then.
        ui.Canvas.GameObject.SetActive(false);
        ui.Canvas.GameObject.SetActive(true);
        var log = new List<string>();
        var dim = UiFactory.CreatePanel(ui.Canvas.Transform, "Dim", Centre, Vector2.Zero, new Vector2(10, 10), Vector4.One);
        dim.RectTransform.Stretch();
        int dismissed = 0;
        dim.GameObject.AddComponent(new ModalScope
        {
            DismissOn = ModalDismiss.Back | ModalDismiss.Submit,
            Dismissed = () =>
            {
                dismissed++;
                dim.GameObject.SetActive(false);
            },
        });
        // Switching the dialog off directly is not a dismissal: the count must still be 0 when it
        // is checked after the first Enter.
        dim.GameObject.SetActive(false);
        var open = UiFactory.CreateButton(ui.Canvas.Transform, "Open", "O", Centre, new Vector2(0, 200), new Vector2(200, 50), () =>
        {
            log.Add("open");
            dim.GameObject.SetActive(true);
        });
        var system = UiSystem.Of(ui.Engine);
        system.Select(open);
        ui.Engine.RunFrames(1);

        // Enter presses Open, which shows the dialog during that same key press. As Submit also
        // dismisses it, the press must not count twice, so the dialog is expected open with no
        // dismissal.
        ui.Tap(Key.Enter);
        Assert.Equal((0, true), (dismissed, dim.GameObject.ActiveSelf));
        ui.Tap(close);
        Assert.Equal((1, false), (dismissed, dim.GameObject.ActiveSelf));
        // In the Enter case a second "open" would mean that the closing key also pressed the Open
        // button, which has the focus again. In the Escape case the zero count below shows that
        // the screen did not see the key.
        Assert.Equal(["open"], log);
        Assert.Equal(0, screen.Backs);
        Assert.Same(open, system.Selected);
        // With no dialog left to take it, Escape reaches the screen, which proves that the counter
        // works and the zero before it meant something.
        ui.Tap(Key.Escape);
        Assert.Equal(1, screen.Backs);
    }
}
