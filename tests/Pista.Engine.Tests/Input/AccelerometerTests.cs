/*
 * Checks the acceleration vector that InputService derives from steering input. A scripted backend
 * supplies keys or stick positions, and Update must run before the vector is read, since it
 * advances the tilt.
 */
using System.Numerics;
using Pista.Engine.Input;

namespace Pista.Engine.Tests.Input;

public class AccelerometerTests
{
    [Fact]
    public void Resting_device_reads_one_g_straight_down_the_screen_normal()
    {
        var input = new InputService(new ScriptedInputBackend());
        input.Update(0.02f);
        Assert.Equal(new Vector3(0, 0, -1), input.Acceleration);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.Left, -1)]
    public void Holding_a_steering_key_tilts_the_gravity_vector_sideways_and_keeps_it_at_one_g(Key key, int sign)
    {
        var keys = new ScriptedInputBackend();
        var input = new InputService(keys);
        keys.Press(key);
        float before = 0;
        for (int i = 0; i < 5; i++)
        {
            input.Update(0.05f);
            float x = input.Acceleration.X * sign;
            // Strict growth is checked only over the first 0.25 s; the further second below lets
            // the tilt settle at its limit, where X alone carries the full 1 g.
            Assert.True(x > before, "the tilt grows while the key is held");
            before = x;
            Assert.Equal(1f, input.Acceleration.Length(), 4);
        }
        for (int i = 0; i < 20; i++)
            input.Update(0.05f);
        Assert.Equal(sign, input.Acceleration.X, 3);
    }

    [Fact]
    public void The_right_stick_tilts_the_device_too()
    {
        var pad = new ScriptedInputBackend { GamepadConnected = true };
        var input = new InputService(pad);
        pad.SetAxis(PadAxis.RightX, 0.6f);
        input.Update(0.02f);
        // The 0.2 dead zone rescales 0.6 to (0.6 - 0.2) / 0.8 = 0.5, reached in a single update.
        // At unit length Z is then about -0.87.
        Assert.Equal(0.5f, input.Acceleration.X, 3);
        Assert.True(input.Acceleration.Z < -0.8f);
    }
}
