namespace Pista.Engine.Input;

/// <summary>The event device (<c>/dev/input/eventN</c>) behind a gamepad the window reads, found by its name in
/// sysfs, and whether it has a rumble motor.</summary>
/// <param name="Path">The device file to open.</param>
/// <param name="Rumble">The device offers the rumble effect.</param>
internal readonly record struct EventDevice(string Path, bool Rumble);

internal static class EventDeviceFinder
{
    public const string SysClassInput = "/sys/class/input";
    public const string DevInput = "/dev/input";

    // The window library keeps a pad's name in a fixed buffer; a longer one reaches us cut short.
    private const int ShortestCutName = 31;

    /// <summary>
    /// The <paramref name="ordinal"/>-th event device (by number) whose name is <paramref name="padName"/> and that
    /// reports absolute axes, as a joystick does; null when there is none.
    /// </summary>
    /// <remarks>Two identical pads share a name; the window numbers its pads in the order it found them, which is
    /// usually the order of their event numbers, so the ordinal among equal names picks the right one in practice.</remarks>
    public static EventDevice? Find(string padName, int ordinal, string sysClassInput = SysClassInput, string devInput = DevInput)
    {
        if (string.IsNullOrEmpty(padName) || ordinal < 0)
            return null;
        string[] entries;
        try
        {
            entries = Directory.GetFileSystemEntries(sysClassInput, "event*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var numbered = new List<(int Number, string Dir)>();
        foreach (string entry in entries)
        {
            string file = Path.GetFileName(entry);
            if (int.TryParse(file.AsSpan(5), System.Globalization.NumberStyles.None, null, out int n))
                numbered.Add((n, entry));
        }
        numbered.Sort((a, b) => a.Number.CompareTo(b.Number));
        int seen = 0;
        foreach (var (number, dir) in numbered)
        {
            string device = Path.Combine(dir, "device");
            string? name = ReadLine(Path.Combine(device, "name"));
            if (name is null || !SameName(name, padName))
                continue;
            string? ev = ReadLine(Path.Combine(device, "capabilities", "ev"));
            if (ev is null || !ForceFeedback.HasBit(ev, ForceFeedback.EventTypeAbsolute))
                continue;
            if (seen++ < ordinal)
                continue;
            string? ff = ReadLine(Path.Combine(device, "capabilities", "ff"));
            bool rumble = ff is not null && ForceFeedback.HasBit(ff, ForceFeedback.EffectRumble);
            return new EventDevice(Path.Combine(devInput, "event" + number.ToString(System.Globalization.CultureInfo.InvariantCulture)), rumble);
        }
        return null;
    }

    /// <summary>Whether the window library's name of a pad, <paramref name="padName"/>, is the event device's.</summary>
    public static bool SameName(string deviceName, string padName) =>
        deviceName == padName || (padName.Length >= ShortestCutName && deviceName.StartsWith(padName, StringComparison.Ordinal));

    private static string? ReadLine(string path)
    {
        try
        {
            using var reader = new StreamReader(path);
            // sysfs attributes are one short line; a page at most.
            var buffer = new char[4096];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            return new string(buffer, 0, n).TrimEnd('\n', '\r', ' ', '\0');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
