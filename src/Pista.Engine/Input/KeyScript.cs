using System.Globalization;

namespace Pista.Engine.Input;

/// <summary>
/// Keys held over frame ranges, for scripted runs and screenshots: <c>Up@0-300,Right@120-180</c> holds Up for
/// frames 0 to 299 and Right for frames 120 to 179. Key names are those of <see cref="Key"/>, in any case.
/// </summary>
public sealed class KeyScript
{
    private readonly (Key Key, long From, long To)[] _spans;

    private KeyScript((Key, long, long)[] spans) => _spans = spans;

    public static bool TryParse(string text, out KeyScript? script, out string? error)
    {
        script = null;
        error = null;
        var spans = new List<(Key, long, long)>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = part.IndexOf('@');
            int dash = at < 0 ? -1 : part.IndexOf('-', at);
            if (at <= 0 || dash < 0 ||
                !Enum.TryParse(part[..at], ignoreCase: true, out Key key) ||
                !long.TryParse(part[(at + 1)..dash], NumberStyles.None, CultureInfo.InvariantCulture, out long from) ||
                !long.TryParse(part[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long to) || to < from)
            {
                error = $"'{part}' is not KEY@FROM-TO (frames, e.g. Up@0-300)";
                return false;
            }
            spans.Add((key, from, to));
        }
        script = new KeyScript(spans.ToArray());
        return true;
    }

    /// <summary>Whether <paramref name="key"/> is held in frame <paramref name="frame"/> (from included, to excluded).</summary>
    public bool IsDown(Key key, long frame)
    {
        foreach (var (k, from, to) in _spans)
        {
            if (k == key && frame >= from && frame < to)
                return true;
        }
        return false;
    }
}
