/*
 * Tests two things the game relies on to get its font: FontFileCheck.Problem, which gives null for
 * a usable font file and something else for a damaged one, and FontLocator.Candidates, which must
 * not wait forever on an outside command. The damage cases start from a copy of the real DejaVu
 * file and spoil one thing by name. TableAt finds a table through the file's directory, and Patch
 * changes a value there and corrects the table's checksum. TimerWatch lets the time-out test move
 * time on by hand.
 */
using System.Buffers.Binary;
using Microsoft.Extensions.Time.Testing;
using Pista.Engine.UI;
using Pista.Testing;

namespace Pista.Engine.Tests.UI;

/// <summary>Fonts a damaged disk, a bad download or a hostile user could leave where the game looks for its font.</summary>
public sealed class FontFileTests
{
    // Every machine that runs the suite installs DejaVu (test.sh does); it is the real font the game loads.
    private static readonly byte[] DejaVu = File.ReadAllBytes(
        FontLocator.FindDejaVuSans() ?? throw new InvalidOperationException("DejaVu Sans is not installed (fonts-dejavu-core)"));

    [Fact]
    public void The_installed_fonts_pass()
    {
        Assert.Null(FontFileCheck.Problem(DejaVu));
        // The bold face is optional: it is checked only where it is installed, while a missing
        // regular face already fails the class's set-up.
        if (FontLocator.FindDejaVuSans(bold: true) is { } bold)
            Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(bold)));
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. A name without one would leave
    /// the font intact, and the test would fail because no problem is found.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "empty", "random bytes", "cut to 11 bytes", "cut inside the table directory", "cut in half", "last byte missing",
        "a bit flipped in the outlines", "a bit flipped in the character map", "a bit flipped in the header",
        "a collection", "a CFF font",
        // Damage that keeps every checksum right: only the structure shows it.
        "more glyphs than outlines", "an outline past the end", "a character map pointing outside itself",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused(string damage)
    {
        // The cases write into the array, and DejaVu is shared by the whole class, so each works
        // on its own copy.
        byte[] f = (byte[])DejaVu.Clone();
        switch (damage)
        {
            case "empty": f = []; break;
            case "random bytes": f = new byte[50_000]; new Random(7).NextBytes(f); break;
            // One byte short of the 12-byte header that starts the file.
            case "cut to 11 bytes": f = f[..11]; break;
            // The header takes 12 bytes and each directory record 16, so 40 bytes hold one whole
            // record and 12 bytes of the second.
            case "cut inside the table directory": f = f[..40]; break;
            case "cut in half": f = f[..(f.Length / 2)]; break;
            case "last byte missing": f = f[..^1]; break;
            case "a bit flipped in the outlines": f[TableAt(f, "glyf").Offset + 5000] ^= 0x10; break;
            case "a bit flipped in the character map": f[TableAt(f, "cmap").Offset + 300] ^= 0x01; break;
            // Offset 50 is the high byte of the field that tells how wide the outline offsets are,
            // so the flip turns a 1 into 257.
            case "a bit flipped in the header": f[TableAt(f, "head").Offset + 50] ^= 0x01; break;
            case "a collection": "ttcf"u8.CopyTo(f); break;
            case "a CFF font": "OTTO"u8.CopyTo(f); break;
            case "more glyphs than outlines":
                // Raises the glyph count by 1000 and leaves the table of outline offsets at its
                // old length, so it has no entries for the added glyphs.
                Patch(f, "maxp", 4, (ushort)(BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(TableAt(f, "maxp").Offset + 4)) + 1000));
                break;
            case "an outline past the end":
                // Outline offsets take four bytes each in the long format and two in the short
                // one, which decides where the last entry starts. In the long format the patch
                // fills its upper half, making it at least 4,294,901,760.
                bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(TableAt(f, "head").Offset + 50)) == 1;
                Patch(f, "loca", TableAt(f, "loca").Length - (longOffsets ? 4 : 2), 0xFFFF);
                break;
            case "a character map pointing outside itself":
                int sub = Format4Subtable(f);
                // The field holds twice the number of segments. Three arrays of two bytes a
                // segment and 16 other bytes come before the range offsets, so with 3 segments
                // they start at 16 + 18 = 34.
                int segments = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub + 6)) / 2;
                int rangeOffsets = sub + 16 + 6 * segments;
                // Patch counts from the start of the table, hence the subtraction. A range offset
                // is taken from its own position, so 0xFFF0 points 65,520 bytes further on.
                Patch(f, "cmap", rangeOffsets - TableAt(f, "cmap").Offset, 0xFFF0);
                break;
        }

        Assert.NotNull(FontFileCheck.Problem(f));
    }

    [Fact]
    public async Task A_hung_font_look_up_is_given_up_after_its_timeout()
    {
        using var dir = new TempDir();
        // A script that sleeps for ten minutes takes the place of the font look-up command, so
        // only the time-out can end the wait.
        string hang = dir.File("fc-match");
        File.WriteAllText(hang, "#!/bin/sh\nsleep 600\n");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(hang, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var clock = new TimerWatch();
        var start = clock.GetUtcNow();

        // The look-up blocks its caller, so it runs on another thread while this one moves the
        // clock.
        var looking = Task.Run(() => FontLocator.Candidates(bold: false, fontConfigCommand: hang, clock));
        // The waits below only guard against a hang: the time-out itself runs on the test's clock.
        Assert.True(clock.TimerMade.Wait(TimeSpan.FromMinutes(2)), "the look-up waits on its clock");
        // Must come after the timer exists: a timer made later would count from the advanced time
        // and never fall due.
        clock.Advance(FontLocator.LookupTimeout);
        var found = await looking.WaitAsync(TimeSpan.FromMinutes(2)); // throws TimeoutException when it is not given up

        Assert.True(clock.GetUtcNow() - start < FontLocator.LookupTimeout * 4, $"took {(clock.GetUtcNow() - start).TotalSeconds:0.0} s");
        // Giving up on the command must still leave the usual DejaVu path among the candidates.
        Assert.Contains(found, p => p.EndsWith("DejaVuSans.ttf", StringComparison.Ordinal));
    }

    /// <summary>
    /// Gives a table's place, counted from the start of the file, and its length. The table count
    /// is at byte 4 and the 16-byte records start at byte 12, each with tag, checksum, offset and
    /// length, so the third record starts at 44. A missing tag throws, so a case can't quietly
    /// damage nothing.
    /// </summary>
    private static (int Offset, int Length) TableAt(byte[] f, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var rec = f.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(rec[..4]) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }
        throw new InvalidOperationException("no table " + tag);
    }

    /// <summary>Writes a 16-bit value into a table and mends the table's checksum, so only the structure is wrong.</summary>
    private static void Patch(byte[] f, string tag, int at, ushort value)
    {
        var (offset, length) = TableAt(f, tag);
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(offset + at), value);
        // The checksum is the sum of the table's big-endian 32-bit words, wrapping on overflow. It
        // is taken after the new value is written, or it would describe the old contents.
        uint sum = 0;
        Span<byte> word = stackalloc byte[4];
        for (int i = 0; i < length; i += 4)
        {
            // A last word that is cut short counts as padded with zeros: for a length of 10 it
            // holds two bytes and two zeros. Without clearing, bytes of the word before would
            // remain.
            word.Clear();
            f.AsSpan(offset + i, Math.Min(4, length - i)).CopyTo(word);
            sum += BinaryPrimitives.ReadUInt32BigEndian(word);
        }
        int tables = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            // The checksum sits right after the four-byte tag in the table's directory record.
            if (System.Text.Encoding.ASCII.GetString(f, 12 + 16 * i, 4) == tag)
                BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(12 + 16 * i + 4), sum);
        }
    }

    /// <summary>
    /// Returns the file position of the first character map in format 4. The eight-byte records
    /// start 4 bytes into the table and hold the map's offset in their second half, so the first is
    /// read at 8 and the next at 16. Those offsets count from the start of the table, not of the
    /// file.
    /// </summary>
    private static int Format4Subtable(byte[] f)
    {
        int cmap = TableAt(f, "cmap").Offset;
        int count = BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(cmap + 2));
        for (int i = 0; i < count; i++)
        {
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(cmap + 8 + 8 * i));
            if (BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(sub)) == 4)
                return sub;
        }
        throw new InvalidOperationException("no format 4 character map");
    }

    /// <summary>A fake clock that tells when a time-out has been set on it, so the test moves it on only then.</summary>
    private sealed class TimerWatch : TimeProvider
    {
        private readonly FakeTimeProvider _fake = new();

        /// <summary>
        /// Stays set once the first timer is made, so the test may start waiting before or after
        /// that moment.
        /// </summary>
        public ManualResetEventSlim TimerMade { get; } = new();

        public void Advance(TimeSpan by) => _fake.Advance(by);

        public override DateTimeOffset GetUtcNow() => _fake.GetUtcNow();

        public override long GetTimestamp() => _fake.GetTimestamp();

        /// <summary>
        /// Must come from the same clock as GetTimestamp, since elapsed time is worked out from the
        /// two together.
        /// </summary>
        public override long TimestampFrequency => _fake.TimestampFrequency;

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // The timer is made before the signal is given. The other way round, the test could
            // advance the clock before there was a timer to fire.
            var timer = _fake.CreateTimer(callback, state, dueTime, period);
            TimerMade.Set();
            return timer;
        }
    }
}
