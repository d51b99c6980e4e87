/*
 * Checks how InputService combines keys, gamepad and on-screen control into axes and the back
 * action. Make pairs a service with the scripted backend it reads; a test changes the backend and
 * then calls Update, which samples it and advances smoothing by the given time. The last test
 * binds the service to an engine clock instead and never calls Update itself.
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Testing;

namespace Pista.Engine.Tests.Input;

public class AxisTests
{
    /// <summary>
    /// At 3 per second, one update moves an axis by 0.15, which is the unit behind the expected
    /// values below.
    /// </summary>
    private const float Dt = 0.05f;

    private static (InputService Input, ScriptedInputBackend Keys) Make()
    {
        var keys = new ScriptedInputBackend();
        return (new InputService(keys), keys);
    }

    // Script: per step, which direction key is held ('R' right, 'L' left, '.' none); default sensitivity and gravity 3/s.
    [Theory]
    [InlineData("R", 0.15f)]
    [InlineData("RRRR", 0.60f)]
    [InlineData("RRRRRRRRRR", 1.00f)]
    [InlineData("RRRRRRRRRR..", 0.70f)]
    [InlineData("RRRR.", 0.45f)]
    [InlineData("RRRRRRRRRR.......", 0.00f)]
    [InlineData("RRRRL", -0.15f)]
    [InlineData("LL", -0.30f)]
    [InlineData("LLRR", 0.30f)]
    public void Keyboard_axis_moves_towards_the_key_and_falls_back_by_gravity(string script, float expected)
    {
        var (input, keys) = Make();
        foreach (char c in script)
        {
            keys.Set(Key.Right, c == 'R');
            keys.Set(Key.Left, c == 'L');
            input.Update(Dt);
        }
        // Four steps right give 0.60. A step left then gives -0.15, not 0.45, because reversing
        // first drops the value to zero. Ten steps right stop at 1, and seven idle steps stop at 0
        // instead of crossing it.
        Assert.Equal(expected, input.GetAxis(InputService.Horizontal), 3);
    }

    [Fact]
    public void Raw_axis_follows_the_keys_at_once_and_bindings_can_change()
    {
        var keys = new ScriptedInputBackend();
        // The option replaces the list of keys for Up, so W has no effect below.
        var input = new InputService(keys, new InputOptions { Up = [Key.I] });
        keys.Press(Key.I);
        input.Update(Dt);
        Assert.Equal(1f, input.GetAxisRaw(InputService.Vertical));
        keys.Release(Key.I);
        keys.Press(Key.W);
        input.Update(Dt);
        Assert.Equal(0f, input.GetAxisRaw(InputService.Vertical));
    }

    [Fact]
    public void Strongest_feed_wins_between_keyboard_stick_triggers_and_on_screen_control()
    {
        var (input, pad) = Make();
        pad.GamepadConnected = true;
        // Triggers report -1 at rest and 1 when fully pressed, so both are set to rest before the
        // first update.
        pad.SetAxis(PadAxis.LeftTrigger, -1f);
        pad.SetAxis(PadAxis.RightTrigger, -1f);
        input.Update(Dt);
        pad.SetAxis(PadAxis.LeftX, -0.6f);
        pad.SetAxis(PadAxis.RightTrigger, 1f);
        input.Update(Dt);
        // Dead zone 0.2 rescales 0.6 to 0.5; the right trigger fully pressed reads 1.
        Assert.Equal(-0.5f, input.GetAxis(InputService.Horizontal), 3);
        Assert.Equal(1f, input.GetAxis(InputService.Vertical), 3);
        input.SetVirtualAxis(InputService.Horizontal, 0.9f);
        // Strength is compared by magnitude, so 0.9 beats -0.5 despite the opposite sign. No
        // Update is needed after setting a virtual axis, and zero hands control back to the stick.
        Assert.Equal(0.9f, input.GetAxis(InputService.Horizontal), 3);
        input.SetVirtualAxis(InputService.Horizontal, 0f);
        Assert.Equal(-0.5f, input.GetAxis(InputService.Horizontal), 3);
    }

    [Fact]
    public void Back_is_escape_or_the_gamepad_b_and_fires_once_per_press()
    {
        var (input, keys) = Make();
        keys.Press(Key.Escape);
        input.Update(Dt);
        Assert.True(input.BackPressed);
        // The key is still held, so this second update must not report another press.
        input.Update(Dt);
        Assert.False(input.BackPressed);
        keys.Release(Key.Escape);
        keys.GamepadConnected = true;
        keys.Set(PadButton.B, true);
        input.Update(Dt);
        Assert.True(input.BackPressed);
    }

    [Fact]
    public void A_clock_bound_service_advances_once_per_engine_frame()
    {
        var engine = Pista.Testing.TestEngine.Create();
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        input.BindClock(engine.Time);
        keys.Press(Key.Right);
        engine.RunFrame(0.1f);
        Assert.Equal(0.3f, input.GetAxis(InputService.Horizontal), 3);
        // Reading twice in one frame must not advance the axis twice: 0.1 s at 3 per second gives
        // 0.3 per frame, however often it is read.
        Assert.Equal(0.3f, input.GetAxis(InputService.Horizontal), 3);
        engine.RunFrame(0.1f);
        Assert.Equal(0.6f, input.GetAxis(InputService.Horizontal), 3);
    }
}
