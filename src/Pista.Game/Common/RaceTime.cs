using System.Globalization;
using System.Text;

namespace Pista.Game.Common;

/// <summary>Race times as the player sees them: minutes, seconds and milliseconds, "01:23:500".</summary>
/// <remarks>
/// The time is rounded to the nearest millisecond in double precision, halves away from zero, and whole
/// hours are dropped. Doing the multiplication in float would show 1.0005 f (really 1.000499963…) as
/// 00:01:001. A negative time follows the same arithmetic, so each field carries its own minus sign.
/// </remarks>
public static class RaceTime
{
    /// <summary>Shown in a time display before there is a time.</summary>
    public const string Unset = "00:00:000";

    /// <summary>Minutes, seconds, milliseconds.</summary>
    public const string FormatText = "{0:D2}:{1:D2}:{2:D3}";

    /// <summary>The longest text <see cref="TryFormat"/> can write ("-01:-23:-500").</summary>
    public const int MaxLength = 12;

    private static readonly CompositeFormat s_format = CompositeFormat.Parse(FormatText);

    /// <summary><paramref name="seconds"/> rounded to whole milliseconds, halves away from zero.</summary>
    public static long ToMilliseconds(float seconds)
    {
        double ms = (double)seconds * 1000.0 + (seconds < 0f ? -0.5 : 0.5);
        // Truncates toward zero; NaN gives 0 and out-of-range values saturate rather than wrap.
        return (long)ms;
    }

    public static string Format(float seconds)
    {
        Split(seconds, out int minutes, out int secs, out int ms);
        return string.Format(CultureInfo.InvariantCulture, s_format, minutes, secs, ms);
    }

    /// <summary>Writes the same text as <see cref="Format"/> without allocating, for displays that
    /// update every frame.</summary>
    /// <returns>False when <paramref name="destination"/> is too short; <see cref="MaxLength"/> is always enough.</returns>
    public static bool TryFormat(float seconds, Span<char> destination, out int charsWritten)
    {
        Split(seconds, out int minutes, out int secs, out int ms);
        return destination.TryWrite(CultureInfo.InvariantCulture, s_format, out charsWritten, minutes, secs, ms);
    }

    private static void Split(float seconds, out int minutes, out int secs, out int ms)
    {
        long t = ToMilliseconds(seconds);
        minutes = (int)(t / 60_000 % 60);
        secs = (int)(t / 1000 % 60);
        ms = (int)(t % 1000);
    }
}
