/*
 * Runs ghost exports and imports against real files in temporary folders and checks the result,
 * the reason handed back and what is left on disk. A test saves a made-up lap in a GhostStore, or
 * writes its encoded bytes by hand, then calls SharedGhosts to export, import, list or load it.
 * One LogCapture goes to the store and the sharing code alike, so an empty or single-entry log
 * speaks for both. Lap builds the ghosts; Resealed alters encoded ones while keeping their
 * checksum valid, so that checks behind the checksum can be reached.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>A ghost given away by one player and raced by another: what travels, and what is refused on the way.</summary>
public class SharedGhostsTests
{
    [Fact]
    public void An_exported_ghost_imported_on_another_data_folder_is_a_rival_of_its_level_only_and_not_the_player_s_own()
    {
        // Two folders stand for two players: a gives the ghost away and b receives it, with only
        // the exported file passing between them.
        using var a = new TempDir();
        using var b = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(a.Path, log);
        // Level, model and paint all differ, so two fields swapped in the file would show up in
        // the comparison below.
        var lap = Lap(3, lapTime: 41.25f, model: 2, paint: 4);
        Assert.True(own.Save(lap));
        // The "out" folder does not exist yet, so the export has to create it. It lies inside the
        // data folder, yet this name is allowed, unlike the game's own files there.
        string file = Path.Combine(a.Path, "out", "mine.bin");

        var exported = new SharedGhosts(a.Path, log).Export(own, 3, file, out string problem);
        Assert.NotNull(exported);
        Assert.Equal("", problem);

        var theirs = new SharedGhosts(b.Path, log);
        var imported = theirs.Import(file, out problem);
        Assert.NotNull(imported);
        var rival = Assert.Single(theirs.Rivals(3));
        Assert.Equal(imported.Value.FileName, rival.FileName);
        Assert.Equal((3, 2, 4, 41.25f), (rival.Lap.Level, rival.Lap.Model, rival.Lap.Paint, rival.Lap.LapTime));
        Assert.Equal(lap.Poses, rival.Lap.Poses);
        // Load finds the same rival by file name and level, the way a stored choice of rival would
        // be looked up again.
        Assert.Equal(lap.Poses, theirs.Load(rival.FileName, 3)!.Poses);
        Assert.Empty(theirs.Rivals(2));
        // A rival is never the player's own ghost: the other folder still has none of its own.
        Assert.Null(new GhostStore(b.Path, log).Load(3));
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void Rivals_come_fastest_first_and_a_damaged_file_among_them_is_logged_and_left_where_it_is()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var shared = new SharedGhosts(dir.Path, log);
        Directory.CreateDirectory(shared.Folder);
        // The files are named against their speed: a.bin holds 70 s and b.bin 55 s, so listing by
        // name would give the wrong order. The level 4 lap in c.bin is faster than both and must
        // still be left out.
        File.WriteAllBytes(Path.Combine(shared.Folder, "a.bin"), Lap(5, lapTime: 70f).Encode());
        File.WriteAllBytes(Path.Combine(shared.Folder, "b.bin"), Lap(5, lapTime: 55f).Encode());
        File.WriteAllBytes(Path.Combine(shared.Folder, "c.bin"), Lap(4, lapTime: 50f).Encode());
        byte[] broken = Lap(5, lapTime: 40f).Encode();
        // One flipped bit without a new checksum spoils the file. At 40 s it would be the fastest
        // of level 5, so if it were accepted it would head the list.
        broken[30] ^= 1;
        File.WriteAllBytes(Path.Combine(shared.Folder, "d.bin"), broken);

        Assert.Equal(["b.bin", "a.bin"], shared.Rivals(5).Select(r => r.FileName));
        Assert.Contains("d.bin", Assert.Single(log.Problems));
        Assert.Equal(broken, File.ReadAllBytes(Path.Combine(shared.Folder, "d.bin")));
    }

    /// <summary>
    /// Pairs each kind of bad file with a fragment its message must contain. A truncated file has
    /// no wording of its own and reports the same "damaged" as a flipped bit.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "other level", "level 9" },
        { "other version", "another version" },
        { "damaged", "damaged" },
        { "truncated", "damaged" },
        { "huge", "larger than" },
        { "missing", "no such file" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_ghost_of_one_of_the_levels_is_refused_with_its_reason_and_nothing_is_imported(string kind, string reason)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        string file = dir.File("shared.bin");
        byte[] good = Lap(2).Encode();
        // Each case starts from a good ghost and spoils one thing. "missing" has no case here, so
        // the file is never written and the import meets a path with nothing at it.
        switch (kind)
        {
            // Byte 6 holds the level, and 9 is one past the last, 8. With the checksum made right
            // again, only the level check can refuse the file.
            case "other level": File.WriteAllBytes(file, Resealed(good, b => b[6] = 9)); break;
            // The version is the two-byte number at offset 4. Resealing matters here too:
            // otherwise the file could be reported as damaged instead of as another version.
            case "other version": File.WriteAllBytes(file, Resealed(good, b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), 2))); break;
            // Flips one bit of byte 40 and leaves the old checksum, which then no longer matches.
            case "damaged": File.WriteAllBytes(file, good.Select((x, i) => i == 40 ? (byte)(x ^ 0x10) : x).ToArray()); break;
            case "truncated": File.WriteAllBytes(file, good[..(good.Length - 37)]); break;
            case "huge":
                using (var s = File.Create(file))
                {
                    s.Write(good);
                    // Stretches the file to 64 MiB (67,108,864 bytes) behind a complete ghost, so
                    // a reader looking only at the start would find nothing wrong; the size has to
                    // be the reason.
                    s.SetLength(64L << 20);
                }
                break;
        }
        var shared = new SharedGhosts(dir.Path, log);

        Assert.Null(shared.Import(file, out string problem));

        Assert.Contains(reason, problem);
        Assert.Contains(reason, Assert.Single(log.Problems));
        // The shared folder may be absent or present but empty. Any entry counts, so a
        // half-written copy or a leftover temporary file fails the test as well.
        Assert.False(Directory.Exists(shared.Folder) && Directory.EnumerateFileSystemEntries(shared.Folder).Any());
    }

    [Fact]
    public void A_rival_chosen_for_one_level_is_refused_on_another()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var shared = new SharedGhosts(dir.Path, log);
        Directory.CreateDirectory(shared.Folder);
        File.WriteAllBytes(Path.Combine(shared.Folder, "r.bin"), Lap(6).Encode());

        Assert.Null(shared.Load("r.bin", 7));
        // The log is checked before the next Load, because Assert.Single would fail if that call
        // added a second entry.
        Assert.Contains("not of level 7", Assert.Single(log.Problems));
        Assert.Null(shared.Load("../r.bin", 6));
    }

    [Fact]
    public void An_export_into_a_folder_that_is_a_file_or_an_import_into_a_shared_folder_that_is_one_says_what_is_in_the_way()
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        Assert.True(own.Save(Lap(1)));
        File.WriteAllText(outside.File("notes"), "mine");
        var shared = new SharedGhosts(dir.Path, log);

        // The target's parent, "notes", is a text file, so no folder can be made there. The
        // message must name that parent, not the ghost file the player asked for.
        Assert.Null(shared.Export(own, 1, Path.Combine(outside.Path, "notes", "ghost.bin"), out string problem));
        Assert.Contains($"{outside.File("notes")} is a file, not a folder", problem);

        string source = outside.File("shared.bin");
        File.WriteAllBytes(source, Lap(2).Encode());
        // Puts a plain file where the shared folder belongs. This works only while that folder
        // does not exist, so it has to come before anything that creates it.
        File.WriteAllText(shared.Folder, "not a folder");
        Assert.Null(shared.Import(source, out problem));
        Assert.Contains($"{shared.Folder} is a file, not a folder", problem);
        // Both obstacles must keep their text: clearing the way by deleting or overwriting them
        // would lose the player's file.
        Assert.Equal("mine", File.ReadAllText(outside.File("notes")));
        Assert.Equal("not a folder", File.ReadAllText(shared.Folder));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("device")]
    [InlineData("no ghost")]
    public void An_export_to_a_folder_or_a_device_or_of_a_level_without_a_ghost_is_refused_and_writes_nothing(string kind)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        Assert.True(own.Save(Lap(1)));
        string? device = kind == "device" ? NullDevice.ForWriting(dir) : null;
        // Where no device can be had for writing, the device case ends here and passes without
        // checking anything.
        if (kind == "device" && device is null)
            return;
        string target = kind switch
        {
            "folder" => Directory.CreateDirectory(dir.File("shelf")).FullName,
            "device" => device!,
            _ => dir.File("two.bin"),
        };

        // Only level 1 was saved, so asking for level 2 is what makes the "no ghost" case; the
        // other kinds export level 1 and can fail only because of the target.
        Assert.Null(new SharedGhosts(dir.Path, log).Export(own, kind == "no ghost" ? 2 : 1, target, out string problem));

        Assert.Contains(kind switch { "folder" => "a folder", "device" => "a device", _ => "no best-lap ghost" }, problem);
        Assert.Single(log.Problems);
        // A target that is a folder must stay empty: the export may not choose a file name of its
        // own inside it.
        if (kind == "folder")
            Assert.Empty(Directory.EnumerateFileSystemEntries(target));
        if (kind == "no ghost")
            Assert.False(File.Exists(target));
    }

    [Theory]
    [InlineData("shelf/", "so it names a folder")]
    [InlineData("loop", "is a link that cannot be followed")]
    [InlineData("long", "the name is too long for the system")]
    public void An_export_to_a_name_that_cannot_be_a_file_is_refused_saying_why_and_leaves_everything_as_it_was(string name, string reason)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        Assert.True(own.Save(Lap(1)));
        // The two links point at each other, so following "loop" leads to "back" and round again
        // without reaching a file.
        File.CreateSymbolicLink(outside.File("loop"), outside.File("back"));
        File.CreateSymbolicLink(outside.File("back"), outside.File("loop"));
        // Short enough to be a name, too long once the write's temporary file adds its part.
        string target = outside.File(name == "long" ? new string('g', 230) + ".bin" : name);

        Assert.Null(new SharedGhosts(dir.Path, log).Export(own, 1, target, out string problem));

        Assert.Contains(reason, problem);
        // The temporary file is an inner detail of the write. The player should read about the
        // name they gave, not one they never typed.
        Assert.DoesNotContain(".tmp", problem);
        Assert.Contains(reason, Assert.Single(log.Problems));
        // The listing shows that neither "shelf" nor a temporary file was left behind. Sorting is
        // needed because the file system promises no order.
        Assert.Equal(["back", "loop"], Directory.EnumerateFileSystemEntries(outside.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(outside.File("back"), new FileInfo(outside.File("loop")).LinkTarget);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_export_to_a_link_writes_the_file_it_leads_to_and_keeps_the_link(bool fileThere)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        Assert.True(own.Save(Lap(3, lapTime: 41f)));
        string real = outside.File("real.bin"), link = outside.File("link.bin");
        // With no file there the link dangles, and the export must create the file at its far end;
        // otherwise it replaces the older content.
        if (fileThere)
            File.WriteAllText(real, "an older export");
        File.CreateSymbolicLink(link, real);

        Assert.NotNull(new SharedGhosts(dir.Path, log).Export(own, 3, link, out string problem));

        Assert.Equal("", problem);
        // Writing a temporary file and renaming it over the link would turn the link into a plain
        // file. The target check catches that, and reading the real path below shows where the
        // bytes went.
        Assert.Equal(real, new FileInfo(link).LinkTarget);
        Assert.Equal(41f, SharedGhosts.Read(real, 3, out _)!.LapTime);
        Assert.Empty(log.Problems);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void An_export_of_the_first_or_last_level_replaces_an_earlier_export_in_the_same_file(int level)
    {
        using var dir = new TempDir();
        using var outside = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        var shared = new SharedGhosts(dir.Path, log);
        string file = outside.File("mine.bin");
        Assert.True(own.Save(Lap(level, lapTime: 50f)));
        Assert.NotNull(shared.Export(own, level, file, out _));
        // The best lap improves from 50 to 45 s between the exports, so reading 45 afterwards
        // proves the second one replaced the file rather than leaving the first in place.
        Assert.True(own.Save(Lap(level, lapTime: 45f)));

        Assert.NotNull(shared.Export(own, level, file, out string problem));

        Assert.Equal("", problem);
        Assert.Equal(45f, SharedGhosts.Read(file, level, out _)!.LapTime);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_rival_named_by_a_path_that_leads_out_of_the_shared_folder_is_refused_even_when_a_ghost_lies_there()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var shared = new SharedGhosts(dir.Path, log);
        Directory.CreateDirectory(shared.Folder);
        // A whole ghost of the right level lies one folder above the shared one, so the name alone
        // can be the reason for refusing it.
        File.WriteAllBytes(dir.File("outside.bin"), Lap(6).Encode());

        Assert.Null(shared.Load("../outside.bin", 6));
        // An empty name would combine to the shared folder itself; it gets the same refusal as a
        // path leading out.
        Assert.Null(shared.Load("", 6));

        Assert.Equal(2, log.Problems.Count);
        Assert.All(log.Problems, p => Assert.Contains("not a file of", p));
    }

    public static TheoryData<string> GameFiles => ["prefs.json", "board.json", "ghost2.bin", "replay1.bin", "ghosts/mine.bin", "by a link", "by a link to the file"];

    [Theory]
    [MemberData(nameof(GameFiles))]
    public void An_export_onto_a_file_of_the_game_s_own_data_folder_is_refused_and_the_file_is_kept(string name)
    {
        using var dir = new TempDir();
        using var elsewhere = new TempDir();
        var log = new LogCapture();
        var own = new GhostStore(dir.Path, log);
        Assert.True(own.Save(Lap(1)));
        // Level 2 gets a ghost with a time of its own, 33 s, so the last assertion can tell it
        // from the level 1 lap that the export tries to write.
        Assert.True(own.Save(Lap(2, lapTime: 33f)));
        var shared = new SharedGhosts(dir.Path, log);
        Directory.CreateDirectory(shared.Folder);
        // Both link cases give a path that seems to lie outside the data folder, once through a
        // linked folder and once through a linked file. Comparing path texts alone would let them
        // through.
        string target = name switch
        {
            "by a link" => Path.Combine(elsewhere.Path, "data", "prefs.json"),
            "by a link to the file" => elsewhere.File("shared.bin"),
            _ => Path.Combine(dir.Path, name),
        };
        if (name == "by a link")
            Directory.CreateSymbolicLink(Path.Combine(elsewhere.Path, "data"), dir.Path);
        if (name == "by a link to the file")
            File.CreateSymbolicLink(target, Path.Combine(dir.Path, "prefs.json"));
        // From here on the name means the file at risk, which for both links is prefs.json in the
        // data folder.
        if (name.StartsWith("by a link", StringComparison.Ordinal))
            name = "prefs.json";
        string kept = Path.Combine(dir.Path, name);
        // Files the store has not written get a placeholder, so there are bytes to compare. A file
        // already there is kept as it is.
        if (!File.Exists(kept))
            File.WriteAllText(kept, "the player's own");
        byte[] before = File.ReadAllBytes(kept);

        Assert.Null(shared.Export(own, 1, target, out string problem));

        Assert.Contains("data folder", problem);
        Assert.Contains("data folder", Assert.Single(log.Problems));
        Assert.Equal(before, File.ReadAllBytes(kept));
        Assert.Equal(33f, own.Load(2)!.LapTime);
    }

    /// <summary>A ghost file changed by <paramref name="edit"/> with its checksum made right again, as a file written
    /// by another game (or version) would be.</summary>
    private static byte[] Resealed(byte[] bytes, Action<byte[]> edit)
    {
        // Works on a copy, so the caller's good bytes stay usable.
        var copy = (byte[])bytes.Clone();
        edit(copy);
        // The last four bytes are the checksum, a little-endian CRC-32 of everything before them.
        // It is computed after the edit; the other way round it would match the old content.
        int end = copy.Length - 4;
        BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(end), GhostLap.Crc32.Of(copy.AsSpan(0, end)));
        return copy;
    }

    /// <summary>
    /// Makes a lap of 40 poses whose clocks run from 0.02 to 0.8 s, which is where the default lap
    /// time comes from. A test passing another time, such as 41.25, changes only the lap time; the
    /// poses still end at 0.8 s.
    /// </summary>
    private static GhostLap Lap(int level, float lapTime = 0.8f, int model = 3, int paint = 0)
    {
        var poses = new GhostPose[40];
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new GhostPose(0.02f * (i + 1), new Vector3(i, 0.5f, 2f * i), Quaternion.Identity, i % 20);
        return new GhostLap(level, model, paint, lapTime, poses);
    }
}
