using System.Numerics;

namespace Pista.Game.Race;

/// <summary>How a split reads against the best lap: a signed gap in hundredths, green ahead of it, red behind.</summary>
public static class SplitText
{
    /// <summary>The longest text <see cref="TryFormatGap"/> writes for a gap under 10,000 s ("+9999.99").</summary>
    public const int MaxLength = 12;

    public static readonly Vector4 FasterColor = new(0.32f, 0.9f, 0.42f, 1f);
    public static readonly Vector4 SlowerColor = new(1f, 0.33f, 0.27f, 1f);
    public static readonly Vector4 EvenColor = new(1f, 1f, 1f, 1f);

    /// <summary>The gap in whole hundredths, halves away from zero: what the text shows and what its colour follows.</summary>
    public static long Hundredths(float gap)
    {
        double h = (double)gap * 100.0 + (gap < 0f ? -0.5 : 0.5);
        return float.IsFinite(gap) ? (long)Math.Clamp(h, -999_999.0, 999_999.0) : 0;
    }

    /// <summary>Ahead of the best lap (negative), behind it (positive) or level with it, as shown.</summary>
    public static int Sign(float gap) => Math.Sign(Hundredths(gap));

    public static Vector4 ColorOf(float gap) => Sign(gap) switch
    {
        < 0 => FasterColor,
        > 0 => SlowerColor,
        _ => EvenColor,
    };

    /// <summary>Writes the gap as "-0.42", "+1.10" or "0.00" without allocating.</summary>
    public static bool TryFormatGap(float gap, Span<char> destination, out int written)
    {
        long h = Hundredths(gap);
        written = 0;
        long whole = Math.Abs(h) / 100, frac = Math.Abs(h) % 100;
        var sign = h < 0 ? "-" : h > 0 ? "+" : "";
        return destination.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"{sign}{whole}.{frac:D2}", out written);
    }

    /// <summary>The same text as <see cref="TryFormatGap"/>, as a string (for the end panel, once a race).</summary>
    public static string FormatGap(float gap)
    {
        Span<char> buffer = stackalloc char[MaxLength + 8];
        return TryFormatGap(gap, buffer, out int n) ? new string(buffer[..n]) : "";
    }
}
