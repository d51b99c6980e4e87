namespace Pista.Engine.UI;

/// <summary>The characters the UI font is loaded with: Latin-1, Latin Extended-A and -B, Greek, Cyrillic and common punctuation, arrows.</summary>
public static class FontCodepoints
{
    private static readonly (int From, int To)[] Ranges =
    [
        (0x20, 0x7E),
        (0xA0, 0xFF),
        (0x100, 0x17F),
        (0x180, 0x24F),
        (0x370, 0x3FF),
        // Cyrillic without the combining signs U+0483..U+0489, which have no advance of their own.
        (0x400, 0x482),
        (0x48A, 0x4FF),
        (0x2010, 0x2027),
        (0x2030, 0x203A),
        // Arrows and the filled triangles, for menu hints and key names.
        (0x2190, 0x2193),
        (0x25B2, 0x25B2),
        (0x25B6, 0x25B6),
        (0x25BC, 0x25BC),
        (0x25C0, 0x25C0),
        (0x20AC, 0x20AC),
    ];

    public static int[] All()
    {
        var list = new List<int>(1200);
        foreach (var (from, to) in Ranges)
        {
            for (int c = from; c <= to; c++)
                list.Add(c);
        }
        return list.ToArray();
    }
}
