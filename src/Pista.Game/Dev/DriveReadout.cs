using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Vehicles;

namespace Pista.Game.Dev;

/// <summary>Shows a car's speed in miles per hour and its gear on two UI texts, without making a string a frame.</summary>
public sealed class DriveReadout : Component
{
    private const int MaxShownMph = 400;

    private static readonly string[] s_speeds = BuildSpeeds();
    private static readonly string[] s_gears = ["R", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public DriveModel? Car;
    public Text? Speed;
    public Text? Gear;

    protected override void LateUpdate()
    {
        if (Car is null)
            return;
        if (Speed is not null)
            Speed.Value = s_speeds[Math.Clamp((int)MathF.Round(Car.CurrentSpeed), 0, MaxShownMph)];
        if (Gear is not null)
            Gear.Value = Car.IsReversing ? s_gears[0] : s_gears[Math.Clamp(Car.CurrentGear + 1, 1, s_gears.Length - 1)];
    }

    private static string[] BuildSpeeds()
    {
        var list = new string[MaxShownMph + 1];
        for (int i = 0; i <= MaxShownMph; i++)
            list[i] = i + " mph";
        return list;
    }
}
