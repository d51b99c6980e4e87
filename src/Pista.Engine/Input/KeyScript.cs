using System.Globalization;

namespace Pista.Engine.Input;

/// <summary>
/// Keys held over frame ranges, for scripted runs and screenshots: <c>Up@0-300,Right@120-180</c> holds Up for
/// frames 0 to 299 and Right for frames 120 to 179. Key names are those of <see cref="Key"/>, in any case; a gamepad
/// button is "Pad" and its <see cref="PadButton"/> name (<c>PadA@40-41,PadDPadDown@50-51</c>), and a script that
/// holds one plays a gamepad of its own, present for the whole run.
/// </summary>
public sealed class KeyScript
{
    private const string PadPrefix = "Pad";

    private readonly (Key Key, long From, long To)[] _spans;
    private readonly (PadButton Button, long From, long To)[] _padSpans;

    private KeyScript((Key, long, long)[] spans, (PadButton, long, long)[] padSpans)
    {
        _spans = spans;
        _padSpans = padSpans;
    }

    /// <summary>Whether the script holds gamepad buttons, and so plays a gamepad.</summary>
    public bool HasPad => _padSpans.Length > 0;

    public static bool TryParse(string text, out KeyScript? script, out string? error)
    {
        script = null;
        error = null;
        var spans = new List<(Key, long, long)>();
        var padSpans = new List<(PadButton, long, long)>();
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = part.IndexOf('@');
            int dash = at < 0 ? -1 : part.IndexOf('-', at);
            string name = at > 0 ? part[..at] : "";
            var key = Key.None;
            var button = PadButton.None;
            bool named = Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None && !name.All(char.IsAsciiDigit) ||
                name.StartsWith(PadPrefix, StringComparison.OrdinalIgnoreCase) &&
                Enum.TryParse(name[PadPrefix.Length..], ignoreCase: true, out button) && button != PadButton.None &&
                !name[PadPrefix.Length..].All(char.IsAsciiDigit);
            if (!named || dash < 0 ||
                !long.TryParse(part[(at + 1)..dash], NumberStyles.None, CultureInfo.InvariantCulture, out long from) ||
                !long.TryParse(part[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out long to) || to < from)
            {
                error = $"'{part}' is not KEY@FROM-TO (frames, e.g. Up@0-300 or PadA@40-41)";
                return false;
            }
            if (button != PadButton.None)
                padSpans.Add((button, from, to));
            else
                spans.Add((key, from, to));
        }
        script = new KeyScript(spans.ToArray(), padSpans.ToArray());
        return true;
    }

    /// <summary>Whether gamepad button <paramref name="button"/> is held in frame <paramref name="frame"/>.</summary>
    public bool IsDown(PadButton button, long frame)
    {
        foreach (var (b, from, to) in _padSpans)
        {
            if (b == button && frame >= from && frame < to)
                return true;
        }
        return false;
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
