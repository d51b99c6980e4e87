/*
 * Vets a font held in memory and answers with null or the first fault found, as a phrase for a
 * message. Problem wraps Check, which builds a tag-to-position map of the tables, then goes from
 * the header and the counts to the glyph index, the outlines and last the character maps. Each
 * stage leans on the limits proved by the one before it, so their order matters. Reads go through
 * bounds-checked spans, and a read past an end becomes an exception that Problem turns into a
 * message.
 */
using System.Buffers.Binary;

namespace Pista.Engine.UI;

/// <summary>Checks a TrueType font file before the native font loader sees it.</summary>
/// <remarks>
/// The native loader trusts every offset and count in the file: a truncated or damaged font makes it read past its
/// buffer and the process dies. So this walks what the loader walks, in managed code: the table directory and every
/// table's checksum (random damage anywhere fails one), the tables a glyph font needs, the header, glyph count and
/// metrics, the glyph index into the outlines, each outline's points, the components of composite glyphs, and the
/// character maps. Only glyph-outline (TrueType) fonts pass; collections and CFF fonts are refused.
/// </remarks>
public static class FontFileCheck
{
    /// <summary>No UI font comes near this; a bigger file is not read.</summary>
    public const int MaxBytes = 32 << 20;

    /// <summary>
    /// Bounds the recursion in GlyphProblem: a long chain of composites must end in a message,
    /// because a stack overflow cannot be caught.
    /// </summary>
    private const int MaxCompositeDepth = 8;

    /// <summary>Null when the font is fit to load, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try
        {
            // The readers below do not test every position first; a slice or index outside its
            // span, or an offset too big for an int, throws one of the three types caught here. A
            // new helper that throws another type would escape to the caller.
            return Check(font);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            return "a table is cut short";
        }
    }

    private static string? Check(ReadOnlySpan<byte> f)
    {
        if (f.Length < 12)
            return "too short to be a font";
        uint version = U32(f, 0);
        if (version != 0x00010000 && version != 0x74727565 /* 'true' */)
            return "not a TrueType font";
        int numTables = U16(f, 4);
        // The directory is a 12-byte header plus 16 bytes a table, so 10 tables need 172 bytes.
        // This must hold before the loop reads any record.
        if (numTables == 0 || 12 + 16 * numTables > f.Length)
            return "its table directory is cut short";

        var tables = new Dictionary<uint, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = U32(f, rec);
            uint sum = U32(f, rec + 4);
            // Both are kept as long, since two 32-bit values can add up to more than 32 bits and
            // wrap past the test below. Once the sum fits in the file, the casts to int lose
            // nothing.
            long offset = U32(f, rec + 8), length = U32(f, rec + 12);
            if (offset + length > f.Length)
                return $"table '{Tag(tag)}' lies beyond the end of the file";
            var table = f.Slice((int)offset, (int)length);
            if (Checksum(table, tag == Tag("head")) != sum)
                return $"table '{Tag(tag)}' fails its checksum";
            // A tag listed twice keeps its last record, though each record has had its own bounds
            // and checksum tested.
            tables[tag] = ((int)offset, (int)length);
        }
        foreach (string required in new[] { "cmap", "head", "hhea", "hmtx", "loca", "glyf", "maxp" })
        {
            if (!tables.ContainsKey(Tag(required)))
                return $"it has no '{required}' table";
        }
        var head = Table(f, tables, "head");
        if (head.Length < 54 || U32(head, 12) != 0x5F0F3CF5)
            return "its header is damaged";
        int unitsPerEm = U16(head, 18);
        int locFormat = S16(head, 50);
        if (unitsPerEm < 16 || unitsPerEm > 16384 || locFormat is not (0 or 1))
            return "its header is damaged";

        var maxp = Table(f, tables, "maxp");
        if (maxp.Length < 6)
            return "its glyph count is missing";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0)
            return "it has no glyphs";

        var hhea = Table(f, tables, "hhea");
        if (hhea.Length < 36)
            return "its horizontal header is cut short";
        int longMetrics = U16(hhea, 34);
        // The first longMetrics glyphs take 4 bytes each and the remaining ones 2: with 10 glyphs
        // and 4 long metrics that is 16 + 12 = 28 bytes.
        if (longMetrics == 0 || longMetrics > glyphs || Table(f, tables, "hmtx").Length < 4 * longMetrics + 2 * (glyphs - longMetrics))
            return "its glyph metrics do not match its glyphs";

        var loca = Table(f, tables, "loca");
        var glyf = Table(f, tables, "glyf");
        // One entry more than there are glyphs, because a glyph ends where the next entry begins.
        if (loca.Length < (glyphs + 1) * (locFormat == 0 ? 2 : 4))
            return "its glyph index is cut short";
        // All ranges are proved before any outline is walked, since a composite may jump to any
        // glyph, including later ones, and GlyphProblem slices by these offsets without testing
        // them again.
        for (int g = 0; g < glyphs; g++)
        {
            int start = Loca(loca, locFormat, g), end = Loca(loca, locFormat, g + 1);
            if (start < 0 || end < start || end > glyf.Length)
                return $"glyph {g} lies outside the outlines";
        }
        // Shared by all the walks below, so a component used by many composites is parsed once.
        var depth = new int[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            if (GlyphProblem(glyf, loca, locFormat, g, glyphs, depth, 0) is { } problem)
                return problem;
        }
        return CmapProblem(Table(f, tables, "cmap"), glyphs);
    }

    // depth[g]: 0 not checked yet, -1 being checked (a cycle if met again), else 1 + the depth of its components.
    private static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> f, Dictionary<uint, (int Offset, int Length)> tables, string tag)
    {
        var (offset, length) = tables[Tag(tag)];
        return f.Slice(offset, length);
    }

    /// <summary>
    /// The short format stores half the byte offset, so a stored 100 means byte 200. The long
    /// format stores it whole, and a value beyond int throws instead of turning negative.
    /// </summary>
    private static int Loca(ReadOnlySpan<byte> loca, int format, int g) =>
        format == 0 ? 2 * U16(loca, 2 * g) : checked((int)U32(loca, 4 * g));

    /// <summary>
    /// Walks one glyph and, through recursion, its components; level is how many composites lie
    /// above it. On success depth[g] is left positive, which the calling composite relies on.
    /// </summary>
    private static string? GlyphProblem(ReadOnlySpan<byte> glyf, ReadOnlySpan<byte> loca, int locFormat, int g, int glyphs, int[] depth, int level)
    {
        if (depth[g] > 0)
            return level + depth[g] > MaxCompositeDepth ? $"glyph {g} nests too deep" : null;
        if (depth[g] < 0)
            return $"glyph {g} is made of itself";
        int start = Loca(loca, locFormat, g), end = Loca(loca, locFormat, g + 1);
        // Equal offsets mean a glyph without an outline, such as a space, which is valid and has
        // no header to read.
        if (end == start)
        {
            depth[g] = 1;
            return null;
        }
        var glyph = glyf[start..end];
        if (glyph.Length < 10)
            return $"glyph {g} is cut short";
        int contours = S16(glyph, 0);
        if (contours >= 0)
        {
            depth[g] = 1;
            return SimpleGlyphProblem(glyph, contours) is { } p ? $"glyph {g} {p}" : null;
        }
        if (level >= MaxCompositeDepth)
            return $"glyph {g} nests too deep";
        // Set before descending, so that if glyph 5 uses 7 and 7 uses 5, the second visit to 5
        // sees the mark and stops. A failure leaves the mark behind, which does no harm as it ends
        // the whole check.
        depth[g] = -1;
        int pos = 10, deepest = 0;
        while (true)
        {
            int flags = U16(glyph, pos);
            int component = U16(glyph, pos + 2);
            if (component >= glyphs)
                return $"glyph {g} uses a glyph that does not exist";
            if (GlyphProblem(glyf, loca, locFormat, component, glyphs, depth, level + 1) is { } p)
                return p;
            deepest = Math.Max(deepest, depth[component]);
            // A record is 4 bytes of flags and glyph number, two arguments as words or bytes, then
            // an optional scale. Flags 0x29 give 4 + 4 + 2 = 10 bytes, with another record
            // following.
            pos += 4 + ((flags & 0x1) != 0 ? 4 : 2);
            if ((flags & 0x8) != 0) pos += 2; // one scale
            else if ((flags & 0x40) != 0) pos += 4; // x and y scale
            else if ((flags & 0x80) != 0) pos += 8; // 2 by 2
            if (pos > glyph.Length)
                return $"glyph {g} is cut short";
            if ((flags & 0x20) == 0) // no more components
                break;
        }
        depth[g] = deepest + 1;
        return null;
    }

    private static string? SimpleGlyphProblem(ReadOnlySpan<byte> glyph, int contours)
    {
        int pos = 10;
        int points = 0;
        for (int c = 0; c < contours; c++)
        {
            int endPoint = U16(glyph, pos + 2 * c);
            // Each entry is the index of a contour's last point, so the values may not fall: 3
            // then 7 gives 8 points, while 7 then 3 is refused.
            if (endPoint + 1 < points)
                return "has its contours out of order";
            points = endPoint + 1;
        }
        pos += 2 * contours;
        pos += 2 + U16(glyph, pos); // instructions
        int xBytes = 0, yBytes = 0;
        for (int i = 0; i < points;)
        {
            int flag = glyph[pos++];
            int repeat = 1;
            // The next byte counts extra points with the same flag: a 3 there makes this flag
            // cover 4 points.
            if ((flag & 0x8) != 0)
                repeat += glyph[pos++];
            // A coordinate takes one byte when its short bit is set, none when it repeats the
            // previous value, else two. For x, flag 0x02 gives 1, 0x10 gives 0 and 0x00 gives 2.
            // The short bit is tested first because the other bit then holds the sign.
            int x = (flag & 0x2) != 0 ? 1 : (flag & 0x10) != 0 ? 0 : 2;
            int y = (flag & 0x4) != 0 ? 1 : (flag & 0x20) != 0 ? 0 : 2;
            xBytes += x * repeat;
            yBytes += y * repeat;
            i += repeat;
        }
        // The x and then the y bytes follow the flags, so their totals are enough to find the end
        // without decoding them.
        return pos + xBytes + yBytes > glyph.Length ? "is cut short" : null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4)
            return "its character map is cut short";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length)
            return "its character map is cut short";
        bool usable = false;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length)
                return "a character map lies outside its table";
            var sub = cmap[(int)offset..];
            int format = U16(sub, 0);
            // Fixed sizes come first: 262 is a 6-byte header plus 256 one-byte glyph ids. In
            // formats 12 and 13 the group count is 32 bits wide, so the product is taken as long
            // to keep it from wrapping.
            string? problem = format switch
            {
                0 => sub.Length < 262 ? "is cut short" : null,
                4 => Format4Problem(sub),
                6 => sub.Length < 10 || sub.Length < 10 + 2 * U16(sub, 8) ? "is cut short" : null,
                12 or 13 => sub.Length < 16 || sub.Length < 16 + 12L * U32(sub, 12) ? "is cut short" : null,
                _ => null,
            };
            if (problem is not null)
                return $"character map {i} (format {format}) {problem}";
            // One Unicode map is enough, but the loop goes on, so damage in any later map still
            // refuses the font.
            usable |= platform == 0 || (platform == 3 && encoding is 1 or 10);
        }
        return usable ? null : "it has no Unicode character map";
    }

    private static string? Format4Problem(ReadOnlySpan<byte> sub)
    {
        // The declared length may exceed what is there, so the smaller of the two sets the limit.
        int length = Math.Min(U16(sub, 2), sub.Length);
        int segments = U16(sub, 6) / 2;
        if (length < 16 + 8 * segments || segments == 0)
            return "is cut short";
        sub = sub[..length];
        // Four arrays of 2 bytes a segment follow the 14-byte header, with 2 bytes of padding
        // after the first. For 3 segments the ends start at 14, the starts at 22 and the range
        // offsets at 34, and the least length is 40.
        int ends = 14, starts = 16 + 2 * segments, rangeOffsets = 16 + 6 * segments;
        for (int s = 0; s < segments; s++)
        {
            int start = U16(sub, starts + 2 * s), end = U16(sub, ends + 2 * s);
            int rangeOffset = U16(sub, rangeOffsets + 2 * s);
            // With a range offset of 0 the glyph id is computed from the character code, so there
            // is no address to test.
            if (rangeOffset == 0 || end < start)
                continue;
            // The glyph ids of this segment are read at this address, for every character in it.
            long last = rangeOffsets + 2L * s + rangeOffset + 2L * (end - start);
            // With 3 segments, s = 1, a range offset of 4 and characters 65 to 69, last is 34 + 2
            // + 4 + 8 = 48, so the map needs 50 bytes.
            if (last + 2 > sub.Length)
                return "points outside itself";
        }
        return null;
    }

    /// <summary>
    /// Adds the table up as big-endian 32-bit words modulo 2^32, so it depends on uint addition
    /// wrapping.
    /// </summary>
    private static uint Checksum(ReadOnlySpan<byte> table, bool isHead)
    {
        uint sum = 0;
        int whole = table.Length & ~3;
        for (int i = 0; i < whole; i += 4)
        {
            if (!(isHead && i == 8)) // the head's own adjustment word is counted as 0
                sum += BinaryPrimitives.ReadUInt32BigEndian(table[i..]);
        }
        if (whole < table.Length)
        {
            // Leftover bytes count as a word filled up with zeros on the right: a 10-byte table
            // has 8 bytes summed above and its last 2 here.
            Span<byte> tail = stackalloc byte[4];
            tail.Clear();
            table[whole..].CopyTo(tail);
            sum += BinaryPrimitives.ReadUInt32BigEndian(tail);
        }
        return sum;
    }

    /// <summary>
    /// Packs four characters, the first highest: "head" becomes 0x68656164. A shorter string would
    /// throw, and Problem would report that as a damaged font.
    /// </summary>
    private static uint Tag(string s) => (uint)(s[0] << 24 | s[1] << 16 | s[2] << 8 | s[3]);

    private static string Tag(uint t) =>
        new([Printable(t >> 24), Printable(t >> 16), Printable(t >> 8), Printable(t)]);

    /// <summary>
    /// Masks to the low byte, as callers pass shifted values with higher bits still set. Tags come
    /// from the file, so unprintable bytes become '?' to keep messages readable.
    /// </summary>
    private static char Printable(uint b) => (b & 0xFF) is >= 0x20 and < 0x7F ? (char)(b & 0xFF) : '?';

    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));

    /// <summary>
    /// Signed, because a negative contour count is what marks a composite glyph.
    /// </summary>
    private static int S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
}
