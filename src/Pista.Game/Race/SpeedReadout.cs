using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// The numeric speedometer beside the needle: the player's speed in mph or km/h and the gear engaged ("R" when
/// reversing), with texts made once so the display makes no string a frame.
/// </summary>
public sealed class SpeedReadout : Component
{
    public const float KmhPerMph = 1.609344f;
    private const int MaxShown = 500;

    private static readonly string[] s_numbers = BuildNumbers();
    private static readonly string[] s_gears = ["R", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public PlayingLocal? Race;
    public Text? Speed;
    public Text? Unit;
    public Text? Gear;
    public bool Kmh;

    protected override void Start()
    {
        if (Unit is not null)
            Unit.Value = Kmh ? "km/h" : "mph";
    }

    protected override void LateUpdate()
    {
        var car = Race?.leecar()?.GetComponent<DriveModel>();
        if (car is null)
            return;
        if (Speed is not null)
            Speed.Value = s_numbers[Shown(car.CurrentSpeed, Kmh)];
        if (Gear is not null)
            Gear.Value = car.IsReversing ? s_gears[0] : s_gears[Math.Clamp(car.CurrentGear + 1, 1, s_gears.Length - 1)];
    }

    /// <summary>The whole number shown for a speed of <paramref name="mph"/>, in the chosen unit.</summary>
    public static int Shown(float mph, bool kmh) =>
        Math.Clamp((int)MathF.Round(kmh ? mph * KmhPerMph : mph), 0, MaxShown);

    private static string[] BuildNumbers()
    {
        var list = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++)
            list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return list;
    }
}
