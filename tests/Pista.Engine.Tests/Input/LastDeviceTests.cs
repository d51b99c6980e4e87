using System.Numerics;
using Pista.Engine.Input;
using Pista.Testing;

namespace Pista.Engine.Tests.Input;

public sealed class LastDeviceTests
{
    /// <summary>Steps, one a frame (a key press, the pointer moved or pressed, a pad button, the stick, nothing), and the
    /// device the service names after the last.</summary>
    [Theory]
    [InlineData("", InputDevice.Keyboard)]
    [InlineData("none none", InputDevice.Keyboard)]
    [InlineData("move", InputDevice.Pointer)]
    [InlineData("click", InputDevice.Pointer)]
    [InlineData("move key", InputDevice.Keyboard)]
    [InlineData("move none none", InputDevice.Pointer)]
    [InlineData("key held move", InputDevice.Pointer)]
    [InlineData("click pad", InputDevice.Gamepad)]
    [InlineData("move stick", InputDevice.Gamepad)]
    [InlineData("pad move", InputDevice.Pointer)]
    [InlineData("pad key", InputDevice.Keyboard)]
    public void The_last_device_used_is_the_one_named(string steps, InputDevice expected)
    {
        var engine = TestEngine.Create();
        var backend = new ScriptedInputBackend { GamepadConnected = true };
        var input = new InputService(backend);
        input.BindClock(engine.Time);
        engine.SetService(input);
        backend.SetPointer(new Vector2(100f, 100f), false);
        engine.RunFrames(1);
        _ = input.LastDevice;
        float x = 100f;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "key": backend.Press(Key.Up); break;
                case "move": backend.SetPointer(new Vector2(x += 15f, 100f), false); break;
                case "click": backend.SetPointer(new Vector2(x, 100f), true); break;
                case "pad": backend.Set(PadButton.A, true); break;
                case "held": break;
                case "stick": backend.SetAxis(PadAxis.LeftX, 0.9f); break;
            }
            // The service reads the devices when first asked in a frame, as the game asks every frame.
            engine.RunFrames(1);
            _ = input.LastDevice;
            // "key held": the key stays down while the pointer moves.
            if (!steps.Contains("held", StringComparison.Ordinal))
                backend.Release(Key.Up);
            backend.Set(PadButton.A, false);
            backend.SetAxis(PadAxis.LeftX, 0f);
            backend.SetPointer(new Vector2(x, 100f), false);
            engine.RunFrames(1);
            _ = input.LastDevice;
        }
        Assert.Equal(expected, input.LastDevice);
    }
}
