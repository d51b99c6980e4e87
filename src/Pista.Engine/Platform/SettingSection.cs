namespace Pista.Engine.Platform;

/// <summary>A group of settings under one heading on a settings screen; groups show in <see cref="Order"/>.</summary>
public sealed record SettingSection(string Heading, int Order)
{
    /// <summary>The window, the picture and the sound.</summary>
    public static readonly SettingSection DisplayAndSound = new("DISPLAY AND SOUND", 0);

    /// <summary>How the car is driven, and the keys that drive it.</summary>
    public static readonly SettingSection DrivingAndKeys = new("DRIVING AND KEYS", 1);
}
