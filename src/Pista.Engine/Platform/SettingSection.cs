namespace Pista.Engine.Platform;

/// <summary>A group of settings on a settings screen, one tab each; groups show in <see cref="Order"/>.</summary>
/// <param name="Heading">The tab's caption.</param>
public sealed record SettingSection(string Heading, int Order)
{
    /// <summary>The window and the picture.</summary>
    public static readonly SettingSection Display = new("Display", 0);

    /// <summary>The volumes.</summary>
    public static readonly SettingSection Sound = new("Sound", 1);

    /// <summary>How the car is steered by keys, pad and screen, and the keys that drive it.</summary>
    public static readonly SettingSection Controls = new("Controls", 2);

    /// <summary>A steering wheel's feel and its calibration.</summary>
    public static readonly SettingSection Wheel = new("Wheel", 3);

    /// <summary>What a race shows and how hard it is.</summary>
    public static readonly SettingSection Race = new("Race", 4);

    /// <summary>The picture's rows by their older name: they show with <see cref="Display"/>.</summary>
    public static readonly SettingSection DisplayAndSound = Display;

    /// <summary>The driving rows by their older name: they show with <see cref="Controls"/>.</summary>
    public static readonly SettingSection DrivingAndKeys = Controls;
}
