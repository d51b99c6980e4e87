using Pista.Engine.Input;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

/// <summary>The input steps the paged grid's and the scrolling list's tests walk with.</summary>
internal static class UiSteps
{
    /// <summary>One input step: a key, a pad button, or a wheel notch.</summary>
    public static void Step(UiFixture ui, string input)
    {
        ui.Keys.GamepadConnected = true;
        switch (input)
        {
            case "WheelUp": ui.Keys.Wheel = 1f; ui.Engine.RunFrames(1); break;
            case "WheelDown": ui.Keys.Wheel = -1f; ui.Engine.RunFrames(1); break;
            case "FlickUp": ui.Keys.Wheel = 2f; ui.Engine.RunFrames(1); break; // two notches in one frame
            case "FlickDown": ui.Keys.Wheel = -2f; ui.Engine.RunFrames(1); break;
            case var pad when pad.StartsWith("Pad", StringComparison.Ordinal):
                var button = Enum.Parse<PadButton>(pad[3..]);
                ui.Keys.Set(button, true);
                ui.Engine.RunFrames(1);
                ui.Keys.Set(button, false);
                ui.Engine.RunFrames(1);
                break;
            default: ui.Tap(Enum.Parse<Key>(input)); break;
        }
    }
}
