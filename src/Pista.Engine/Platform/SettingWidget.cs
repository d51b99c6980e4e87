namespace Pista.Engine.Platform;

/// <summary>How a settings screen lets the player change a row.</summary>
public enum SettingWidget
{
    /// <summary>Picked from the row's type: a toggle for true or false, a stepper where there are choices, a slider
    /// for a number in a range, a key button for keys.</summary>
    Auto,
    Toggle,

    /// <summary>Left and right step through the row's choices.</summary>
    Stepper,

    /// <summary>A number dragged across the row's range.</summary>
    Slider,

    /// <summary>A button that waits for the next key pressed and binds it.</summary>
    Key,

    /// <summary>A stepper through the window sizes a screen offers, which sets the width and the height together.</summary>
    WindowSize,
}
