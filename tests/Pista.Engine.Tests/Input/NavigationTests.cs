/*
 * Checks what the input service reports for moving a focus, submitting, going back and plain key
 * presses, with a scripted backend in place of real devices. A test sets device state on the
 * backend, runs engine frames, then reads the service, which samples the devices when first asked
 * in a frame. That order matters: state set after the frame's first read belongs to the next one.
 * Each test builds its own rig, so neither clock nor held keys carry over.
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Input;

public class NavigationTests
{
    /// <summary>
    /// Joins engine, backend and service as a game would: the service takes its time from the
    /// engine's clock, so holds and repeats advance by simulated frames and not by real time.
    /// </summary>
    private sealed class Rig
    {
        public Rig(InputOptions? options = null)
        {
            Engine = TestEngine.Create();
            Backend = new ScriptedInputBackend();
            Input = new InputService(Backend, options);
            Input.BindClock(Engine.Time);
            Engine.SetService(Input);
        }

        public Pista.Engine.Core.GameEngine Engine { get; }
        public ScriptedInputBackend Backend { get; }
        public InputService Input { get; }

        /// <summary>Runs frames and lists the frames (from 0) in which the focus was told to move.</summary>
        public List<int> Moves(int frames, Vector2 dir)
        {
            // The service is read once after each frame, so a one-frame press cannot be missed or
            // counted twice. Numbering restarts at 0 with each call while the engine's clock runs
            // on.
            var moves = new List<int>();
            for (int i = 0; i < frames; i++)
            {
                Engine.RunFrames(1);
                if (Input.NavigationPressed == dir)
                    moves.Add(i);
            }
            return moves;
        }
    }

    [Fact]
    public void A_held_stick_moves_once_then_repeats_after_a_pause()
    {
        var rig = new Rig();
        rig.Backend.GamepadConnected = true;
        // Pushing the stick towards positive Y means down, which navigation reports as negative Y.
        rig.Backend.SetAxis(PadAxis.LeftY, 0.9f);
        var moves = rig.Moves(60, -Vector2.UnitY);
        // 60 frames of 1/60 s: the first move at once, then after the pause one every repeat interval.
        Assert.Equal(0, moves[0]);
        // The delay is turned into frames by truncation, and the clock adds up fractions of a
        // second, so one frame either way is accepted.
        Assert.InRange(moves[1], (int)(InputService.NavRepeatDelay * 60f) - 1, (int)(InputService.NavRepeatDelay * 60f) + 1);
        Assert.InRange(moves.Count, 4, 7);

        // The stick is eased back, not centred: a deflection of 0.3 must already count as no
        // direction.
        rig.Backend.SetAxis(PadAxis.LeftY, 0.3f);
        Assert.Empty(rig.Moves(10, -Vector2.UnitY));
    }

    [Fact]
    public void The_arrow_keys_navigate_whatever_the_driving_keys_are_bound_to()
    {
        // Up and Down are bound to letters here, yet the Up arrow still has to navigate, and the
        // bound K has to work beside it. A result of [0] over three frames means one move, made at
        // once, with no repeat yet.
        var rig = new Rig(new InputOptions { Up = [Key.I], Down = [Key.K] });
        rig.Backend.Press(Key.Up);
        Assert.Equal([0], rig.Moves(3, Vector2.UnitY));
        rig.Backend.Release(Key.Up);
        rig.Backend.Press(Key.K);
        Assert.Equal([0], rig.Moves(3, -Vector2.UnitY));
    }

    [Fact]
    public void A_pad_plugged_in_later_in_any_slot_works_at_once_and_pulling_it_out_falls_back_to_the_keyboard()
    {
        var rig = new Rig();
        // Frames without a pad come first, so that the service has already seen none connected
        // before one appears.
        rig.Engine.RunFrames(2);
        Assert.False(rig.Input.GamepadConnected);

        rig.Backend.PadSlot = 2;
        rig.Backend.GamepadConnected = true;
        // The button is down before the first frame that sees the pad, so the press must count in
        // that same frame.
        rig.Backend.Set(PadButton.A, true);
        rig.Engine.RunFrames(1);
        Assert.Equal(2, rig.Input.GamepadSlot);
        Assert.True(rig.Input.SubmitPressed);

        rig.Backend.SetAxis(PadAxis.LeftX, 1f);
        rig.Engine.RunFrames(1);
        Assert.Equal(1f, rig.Input.GetAxisRaw(InputService.Horizontal));
        // Neither the button nor the stick is let go in the backend, so the zero readings below
        // must come from the lost connection itself.
        rig.Backend.GamepadConnected = false;
        rig.Engine.RunFrames(1);
        Assert.Equal(-1, rig.Input.GamepadSlot);
        Assert.False(rig.Input.GetButton(PadButton.A));
        Assert.Equal(0f, rig.Input.GetAxisRaw(InputService.Horizontal));
        rig.Backend.Press(Key.Enter);
        rig.Engine.RunFrames(1);
        Assert.True(rig.Input.SubmitPressed);
    }

    [Fact]
    public void A_script_that_presses_pad_buttons_plays_a_pad_without_one_plugged_in()
    {
        // The script gives a frame range to each button: D-pad down from frame 2, A from frame 4.
        // The loop looks at frames one by one, and a press lasting several frames must still show
        // up once in the list.
        Assert.True(KeyScript.TryParse("PadDPadDown@2-3,PadA@4-5", out var script, out _));
        var rig = new Rig();
        rig.Input.Script = script;
        rig.Engine.RunFrames(1);
        Assert.True(rig.Input.GamepadConnected);
        // The scripted pad counts as connected but occupies no slot, so the slot stays at -1.
        Assert.Equal(-1, rig.Input.GamepadSlot);
        var seen = new List<string>();
        for (int frame = 1; frame < 7; frame++)
        {
            rig.Engine.RunFrames(1);
            if (rig.Input.NavigationPressed == -Vector2.UnitY) seen.Add("down");
            if (rig.Input.SubmitPressed) seen.Add("submit");
        }
        Assert.Equal(["down", "submit"], seen);
    }

    [Fact]
    public void Any_key_reports_a_key_in_the_frame_it_goes_down_only()
    {
        var rig = new Rig();
        rig.Backend.Press(Key.J);
        rig.Engine.RunFrames(1);
        Assert.Equal(Key.J, rig.Input.AnyKeyDown);
        // J is still held in this second frame, so a held key must not be reported again.
        rig.Engine.RunFrames(1);
        Assert.Equal(Key.None, rig.Input.AnyKeyDown);
    }

    [Fact]
    public void A_consumed_frame_hides_its_presses_from_later_readers_but_not_what_is_held_and_the_next_frame_is_fresh()
    {
        var rig = new Rig();
        rig.Backend.GamepadConnected = true;
        var input = rig.Input;
        rig.Backend.Press(Key.Enter);
        rig.Backend.Press(Key.Escape);
        rig.Backend.Press(Key.Down);
        rig.Backend.Press(Key.PageDown);
        rig.Backend.Press(Key.Tab);
        rig.Backend.Set(PadButton.A, true);
        rig.Backend.SetPointer(new Vector2(10, 10), true);
        rig.Backend.Wheel = 1f;
        rig.Engine.RunFrames(1);
        // All presses must be visible before the frame is consumed; otherwise the checks after it
        // would pass without proving anything.
        Assert.True(input.SubmitPressed && input.BackPressed && input.GetPointerDown() && input.GetKeyDown(Key.Down));
        Assert.Equal(1, input.TabPressed);
        input.Consume();
        Assert.True(input.Consumed);
        Assert.False(input.SubmitPressed || input.BackPressed || input.GetPointerDown() || input.GetKeyDown(Key.Enter) ||
            input.GetButtonDown(PadButton.A));
        Assert.Equal((Vector2.Zero, 0, 0f, Key.None, 0),
            (input.NavigationPressed, input.PagePressed, input.ScrollWheel, input.AnyKeyDown, input.TabPressed));
        // Held state survives, so movement goes on: Down still gives -1 on the vertical axis
        // although its press is hidden.
        Assert.True(input.GetKey(Key.Down) && input.GetButton(PadButton.A) && input.GetPointer());
        Assert.Equal(-1f, input.GetAxisRaw(InputService.Vertical));

        // Let go in the next frame: the release is that frame's own and is seen.
        rig.Backend.SetPointer(new Vector2(10, 10), false);
        rig.Backend.Release(Key.Enter);
        rig.Engine.RunFrames(1);
        // Nothing resets the flag by hand; the new frame clears it.
        Assert.False(input.Consumed);
        Assert.True(input.GetPointerUp() && input.GetKeyUp(Key.Enter));
    }
}
