/*
 * Checks that PreferenceStore keeps ints and floats from one run to the next, and how it treats
 * damaged, odd, linked or shared files. Most tests go through Open, which disposes the previous
 * store before making a new one, so a set after one Open and a get after the next stand for two
 * runs of the program. Those stores write to the same LogCapture, so a count of entries covers the
 * whole test and not just the last opening. Tests that look for a file set aside pass Clock to the
 * opening that meets the bad file, which makes the new name predictable.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Storage;

/// <summary>
/// xUnit makes a new instance per test case, so the directory, the log and the open store belong to
/// one case only.
/// </summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// The store last returned by Open, or null before the first call. Stores that a test
    /// constructs itself are not tracked here, and the test has to dispose them.
    /// </summary>
    private PreferenceStore? _open;

    public void Dispose()
    {
        // The store goes first, so that it has let go of the directory before the TempDir is
        // disposed.
        _open?.Dispose();
        _dir.Dispose();
    }

    /// <summary>Opens the store as a fresh run would: the previous run (if any) has ended and let go of the directory.</summary>
    private PreferenceStore Open(TimeProvider? clock = null)
    {
        // Without this the constructor would throw DataDirectoryInUseException, since the earlier
        // store still holds the directory. A test's older reference stops saving from here on.
        _open?.Dispose();
        _open = new PreferenceStore(_dir.Path, _log, clock);
        return _open;
    }

    /// <summary>
    /// The offset is zero, so this instant is already UTC and shows up unchanged as
    /// 20250102T030405Z in the names of files set aside.
    /// </summary>
    private static readonly FixedClock Clock = new(new DateTimeOffset(2025, 1, 2, 3, 4, 5, TimeSpan.Zero));
    /// <summary>
    /// Matches only a file set aside by an opening that was given Clock, and only the first one: a
    /// second at the same instant gets "-2" added to its name.
    /// </summary>
    private string AsideFile => _dir.File("prefs.json.corrupt-20250102T030405Z");

    /// <summary>
    /// There is no memory case with reopen, because Open would swap the memory store for an empty
    /// one backed by a file.
    /// </summary>
    [Theory]
    [InlineData("memory", false)]
    [InlineData("file", false)]
    [InlineData("file", true)]
    public void Missing_keys_and_keys_of_the_other_type_read_zero(string kind, bool reopen)
    {
        IPreferenceStore store = kind == "memory" ? new MemoryPreferenceStore() : Open();
        store.SetInt("Nivel", 7);
        store.SetFloat("record1lavel1", 83.5f);
        store.SetInt("retyped", 4);
        // A key holds one type at a time: this set replaces the int 4, so GetInt reads 0 below
        // while GetFloat reads 1.5.
        store.SetFloat("retyped", 1.5f);
        if (reopen)
            store = Open();

        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal(7, store.GetInt("Nivel"));
        Assert.Equal(0f, store.GetFloat("Nivel"));
        Assert.Equal(83.5f, store.GetFloat("record1lavel1"));
        Assert.Equal(0, store.GetInt("record1lavel1"));
        Assert.Equal(0, store.GetInt("retyped"));
        Assert.Equal(1.5f, store.GetFloat("retyped"));
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Values that a trip through text easily damages: a negative zero can lose its sign,
    /// subnormals and thirds can lose digits, and JSON has no number for NaN or the infinities.
    /// </summary>
    public static TheoryData<float> AwkwardFloats => new()
    {
        0f,
        BitConverter.Int32BitsToSingle(unchecked((int)0x80000000)), // -0.0
        float.Epsilon,
        1e-40f, // subnormal
        float.MaxValue,
        float.MinValue,
        1f / 3f,
        0.1f,
        299.9999f,
        1.0005f,
        16777215f,
        300f,
        float.NaN,
        float.PositiveInfinity,
        float.NegativeInfinity,
    };

    [Theory]
    [MemberData(nameof(AwkwardFloats))]
    public void Floats_come_back_bit_for_bit_after_reopen(float value)
    {
        Open().SetFloat("t", value);

        float back = Open().GetFloat("t");

        // Compared as bits because 0f and -0f are equal as floats, so a lost sign would pass
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MaxValue)]
    public void Ints_come_back_after_reopen(int value)
    {
        // The two extremes show that the full 32-bit range is stored, and no case uses 0, which a
        // missing key would read as well.
        Open().SetInt("i", value);

        Assert.Equal(value, Open().GetInt("i"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"int\":{\"Nivel\":3")]
    [InlineData("[1,2]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"int\":{\"Nivel\":3}} trailing")]
    public void A_corrupt_file_is_moved_aside_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(_dir.File(PreferenceStore.FileName), content);

        var store = Open(Clock);

        string aside = AsideFile;
        Assert.False(File.Exists(_dir.File(PreferenceStore.FileName)));
        Assert.Equal(content, File.ReadAllText(aside));
        // A syntax error costs the whole file, even where a value could be made out: the last case
        // holds Nivel 3 before the trailing word, and still reads 0.
        Assert.Equal(0, store.GetInt("Nivel"));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(aside, warning.Message, StringComparison.Ordinal);

        store.SetInt("Nivel", 2);
        Assert.Equal(2, Open().GetInt("Nivel"));
        // Still the one warning from the first opening: the save put a sound file under the usual
        // name, so the reopen had nothing to report.
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void An_earlier_aside_file_is_not_overwritten()
    {
        File.WriteAllText(_dir.File(PreferenceStore.FileName), "first");
        Open(Clock);
        // Written while the first store is still open. That store has had no set, and closing it
        // leaves this text alone, so the next opening finds "second".
        File.WriteAllText(_dir.File(PreferenceStore.FileName), "second");

        // The clock has not moved, so the plain name is already taken and the file has to get a
        // numbered one.
        Open(Clock);

        Assert.Equal("first", File.ReadAllText(_dir.File("prefs.json.corrupt-20250102T030405Z")));
        Assert.Equal("second", File.ReadAllText(_dir.File("prefs.json.corrupt-20250102T030405Z-2")));
    }

    [Fact]
    public void An_unwritable_directory_keeps_values_in_memory_and_logs_one_error()
    {
        // A path below a regular file can never be created, even by root.
        File.WriteAllText(_dir.File("blocker"), "");
        using var store = new PreferenceStore(Path.Combine(_dir.File("blocker"), "pista"), _log);

        store.SetInt("Nivel", 3);
        store.SetInt("Nivel", 4);
        store.SetFloat("record1lavel1", 83.5f);

        Assert.Equal(4, store.GetInt("Nivel"));
        Assert.Equal(83.5f, store.GetFloat("record1lavel1"));
        Assert.True(store.SaveFailed);
        // The failed opening already logged this error; the three sets that could not be saved
        // after it add nothing to the log.
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
    }

    [Fact]
    public void A_save_that_fails_is_reported_until_a_later_change_is_written_again()
    {
        var store = Open();
        store.SetFloat("record1lavel1", 83.5f);
        Assert.False(store.SaveFailed);

        // The folder stops taking the file in the middle of the run (here a folder stands where the file goes).
        string prefs = _dir.File(PreferenceStore.FileName);
        // The file has to go first, because a directory cannot be created where a file of that
        // name exists.
        File.Delete(prefs);
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, "keep"), "x");
        store.SetFloat("record1lavel1", 80f);
        Assert.True(store.SaveFailed);
        Assert.Equal(80f, store.GetFloat("record1lavel1"));
        // SaveFailed must not be cleared by a set that leaves the value as it was, since 80 is
        // still only in memory.
        store.SetFloat("record1lavel1", 80f); // nothing to write: still not saved
        Assert.True(store.SaveFailed);

        Directory.Delete(prefs, recursive: true);
        // Changing another key is enough, because a save writes the whole table: the 80 that
        // failed earlier reaches the disk together with desnivel2.
        store.SetInt("desnivel2", 1);
        Assert.False(store.SaveFailed);
        var reopened = Open();
        Assert.Equal((80f, 1), (reopened.GetFloat("record1lavel1"), reopened.GetInt("desnivel2")));
    }

    [Fact]
    public void A_file_that_can_be_neither_read_nor_moved_aside_is_left_alone()
    {
        // A directory in place of the file: reading and moving it both fail.
        string prefs = _dir.File(PreferenceStore.FileName);
        Directory.CreateDirectory(prefs);
        // Serves as evidence: if the store emptied or replaced the folder to make room for its
        // file, this entry would be gone.
        File.WriteAllText(Path.Combine(prefs, "keep"), "x");

        var store = Open();
        store.SetInt("Nivel", 5);

        Assert.Equal(5, store.GetInt("Nivel"));
        Assert.True(File.Exists(Path.Combine(prefs, "keep")));
        // One error for the whole run: the set of Nivel cannot be saved either, but it logs
        // nothing more.
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }

    [Fact]
    public void A_temporary_file_left_by_a_crash_is_ignored_and_removed()
    {
        Open().SetInt("Nivel", 6);
        string leftover = _dir.File("prefs.json.0123456789abcdef.tmp");
        // The text is cut off in the middle, as by a crash while writing. Taking it for the
        // preferences would lose Nivel, while the finished prefs.json beside it still holds 6.
        File.WriteAllText(leftover, "{\"int\":{\"Nivel\":");

        var store = Open();

        Assert.Equal(6, store.GetInt("Nivel"));
        Assert.False(File.Exists(leftover));
        Assert.Empty(_log.Entries);
    }

    // <FF> stands for a byte that is not UTF-8; the rest of the text is written as UTF-8.
    [Theory]
    [InlineData("int", "\"Nivel\": 3.5")]
    [InlineData("int", "\"Nivel\": 9999999999")]
    [InlineData("int", "\"Nivel\": \"3\"")]
    [InlineData("int", "\"Nivel\": null")]
    [InlineData("int", "\"Nivel\": {\"deep\": [1, 2]}")]
    [InlineData("int", "\"\\uD800\": 4")]
    [InlineData("int", "\"bad<FF>key\": 4")]
    [InlineData("float", "\"record1lavel3\": \"fast\"")]
    [InlineData("float", "\"record1lavel3\": true")]
    [InlineData("float", "\"record1lavel3\": 1e39")]
    [InlineData("float", "\"record1lavel3\": \"\\uDC00\"")]
    [InlineData("float", "\"record1lavel3\": \"<FF>\"")]
    [InlineData("float", "\"\\uDBFF\": 1.5")]
    [InlineData("top", "\"\\uD800\": 4")]
    [InlineData("top", "\"<FF>\": {}")]
    public void A_bad_entry_is_dropped_and_every_good_one_survives_a_set_and_a_reopen(string section, string bad)
    {
        // The bad entry sits between two good ones, so the parser has to get past it and go on.
        // With "Nivel": 3.5 the section reads "Coches": 2, "Nivel": 3.5, "desnivel2": 1.
        string ints = "\"Coches\": 2, " + (section == "int" ? bad + ", " : "") + "\"desnivel2\": 1";
        string floats = "\"record1lavel1\": 83.5, " + (section == "float" ? bad + ", " : "") + "\"record1lavel2\": 299.9999";
        string top = section == "top" ? bad + ", " : "";
        // In the interpolated string a doubled brace prints one brace, so {{{ints}}} gives the
        // entries wrapped in a single pair.
        byte[] original = Utf8WithRawBytes($"{{{top}\"int\": {{{ints}}}, \"float\": {{{floats}}}}}");
        File.WriteAllBytes(_dir.File(PreferenceStore.FileName), original);

        // This opening sets the damaged file aside, and the set writes a clean one. The reopen
        // below needs no clock, because it finds nothing wrong and adds no second warning.
        Open(Clock).SetInt("Nivel", 4);
        var store = Open();

        Assert.Equal((2, 1, 4), (store.GetInt("Coches"), store.GetInt("desnivel2"), store.GetInt("Nivel")));
        Assert.Equal((83.5f, 299.9999f), (store.GetFloat("record1lavel1"), store.GetFloat("record1lavel2")));
        Assert.Equal(0f, store.GetFloat("record1lavel3"));
        // The copy set aside matches byte for byte, invalid bytes included, so what was dropped
        // from the table can still be looked up.
        Assert.Equal(original, File.ReadAllBytes(AsideFile));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(AsideFile, warning.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(5, "")]
    [InlineData(6, "; and 1 more")]
    [InlineData(9, "; and 4 more")]
    public void The_warning_names_the_first_five_entries_left_out_and_counts_the_rest(int bad, string more)
    {
        string entries = string.Join(", ", Enumerable.Range(1, bad).Select(i => $"\"bad{i}\": 0.5"));
        // Nivel comes after the bad entries, so reading it back as 3 shows that parsing goes on
        // beyond the five that are named.
        File.WriteAllText(_dir.File(PreferenceStore.FileName), $"{{\"int\": {{{entries}, \"Nivel\": 3}}}}");

        Assert.Equal(3, Open(Clock).GetInt("Nivel"));

        string said = Assert.Single(_log.Entries).Message;
        // The names follow the order of the file. With 9 bad entries, bad1 to bad5 are spelled out
        // and the other 9 - 5 = 4 are only counted.
        string named = string.Join("; ", Enumerable.Range(1, 5).Select(i => $"\"bad{i}\" = 0.5 is not a 32-bit integer"));
        Assert.Contains($"{bad} bad entries left out ({named}{more})", said, StringComparison.Ordinal);
    }

    [Fact]
    public void A_section_of_the_wrong_shape_costs_only_itself()
    {
        const string content = """{"int": [1, 2], "float": {"record1lavel1": 83.5}}""";
        File.WriteAllText(_dir.File(PreferenceStore.FileName), content);

        // The array in place of "int" drops that section alone; the save then writes a proper one
        // with Nivel, next to the float that was kept.
        Open(Clock).SetInt("Nivel", 2);
        var store = Open();

        Assert.Equal((2, 83.5f), (store.GetInt("Nivel"), store.GetFloat("record1lavel1")));
        Assert.Equal(content, File.ReadAllText(AsideFile));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_byte_order_mark_from_an_editor_is_accepted()
    {
        // EF BB BF is the UTF-8 byte order mark. The empty log below shows that it is skipped and
        // not treated as damage.
        File.WriteAllBytes(_dir.File(PreferenceStore.FileName), [0xEF, 0xBB, 0xBF, .. "{\"int\":{\"Nivel\":3}}"u8]);

        Assert.Equal(3, Open().GetInt("Nivel"));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_key_the_file_cannot_hold_is_refused_and_later_saves_still_work()
    {
        var store = Open();

        // The refusal comes from the set itself, before the key enters the table. If it stayed
        // there, the save of Nivel would have to write it too.
        Assert.Throws<ArgumentException>(() => store.SetInt("\uD800", 1));
        store.SetInt("Nivel", 3);

        Assert.Equal(3, Open().GetInt("Nivel"));
        Assert.Empty(_log.Entries);
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "link to a fifo", "link to a device", "link to a folder", "loop of links", "too large" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public async Task A_file_that_is_not_a_readable_regular_file_is_set_aside_without_hanging(string kind)
    {
        string prefs = _dir.File(PreferenceStore.FileName);
        string fifo = _dir.File("fifo");
        switch (kind)
        {
            case "fifo":
                MakeFifo(prefs);
                break;
            case "link to a fifo":
                MakeFifo(fifo);
                File.CreateSymbolicLink(prefs, fifo);
                break;
            case "link to a device":
                // The store writes where the link was: aimed at the system's device, a fault would write over it.
                string? device = NullDevice.ForWriting(_dir);
                // With no device to write at, the case ends here and passes without opening a
                // store.
                if (device is null)
                    return;
                File.CreateSymbolicLink(prefs, device);
                break;
            case "link to a folder":
                Directory.CreateDirectory(_dir.File("folder"));
                File.CreateSymbolicLink(prefs, _dir.File("folder"));
                break;
            case "loop of links":
                // prefs leads to other and other leads back to prefs, so following the links never
                // reaches a file. The first link may be made before its target exists.
                File.CreateSymbolicLink(prefs, _dir.File("other"));
                File.CreateSymbolicLink(_dir.File("other"), prefs);
                break;
            // The padding is 2 << 20 = 2,097,152 spaces after 19 characters of JSON, so only the
            // size can be the reason for setting the file aside.
            case "too large":
                // Valid JSON, but no real preferences file comes near this size.
                File.WriteAllText(prefs, "{\"int\":{\"Nivel\":3}}" + new string(' ', 2 << 20));
                break;
        }

        // Opening a FIFO for reading normally blocks until a writer appears, so the store is
        // opened on another thread and raced against a delay of 20 seconds.
        var opening = Task.Run(() => Open(Clock));
        bool opened = await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening;
        // The | binds tighter than &&, so this asks whether the opening is stuck and a FIFO exists
        // at either path. For "fifo" the pipe is prefs itself and nothing exists at the other
        // path.
        if (!opened && File.Exists(fifo) | kind == "fifo")
            ReleaseFifoReader(kind == "fifo" ? prefs : fifo);
        Assert.True(opened, "opening the store must not wait on the file");

        var store = await opening;
        Assert.Equal(0, store.GetInt("Nivel"));
        // File.Exists follows links and is false for a loop or a link to a folder, so the second
        // half looks at the link itself.
        Assert.True(File.Exists(AsideFile) || new FileInfo(AsideFile).LinkTarget is not null, "the odd file is set aside");
        Assert.Equal(LogLevel.Warning, Assert.Single(_log.Entries).Level);
        store.SetInt("Nivel", 5);
        // The save must leave a regular file here. A link still in place would have sent it to the
        // FIFO, the device or the folder.
        Assert.Null(new FileInfo(prefs).LinkTarget);
        Assert.Equal(5, Open().GetInt("Nivel"));
    }

    [Theory]
    [InlineData("good")]
    [InlineData("missing")]
    public void A_linked_file_is_written_through_to_its_target(string target)
    {
        using var elsewhere = new TempDir();
        string real = elsewhere.File("real.json");
        // In the "missing" case the link points at nothing, and the save has to create the file at
        // its far end.
        if (target == "good")
            File.WriteAllText(real, """{"int": {"Coches": 3}}""");
        string prefs = _dir.File(PreferenceStore.FileName);
        File.CreateSymbolicLink(prefs, real);

        Open().SetInt("Nivel", 2);
        var store = Open();

        Assert.Equal(real, new FileInfo(prefs).LinkTarget);
        Assert.Equal((2, target == "good" ? 3 : 0), (store.GetInt("Nivel"), store.GetInt("Coches")));
        Assert.Contains("\"Nivel\": 2", File.ReadAllText(real), StringComparison.Ordinal);
        // Both directories are searched, so a temporary file left beside the link or beside its
        // target would be noticed.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp").Concat(Directory.GetFiles(elsewhere.Path, "*.tmp")));
        Assert.Empty(_log.Entries);
    }

    [Fact]
    public void A_link_to_something_that_is_not_a_preferences_file_is_moved_aside_and_its_target_left_alone()
    {
        using var elsewhere = new TempDir();
        string notes = elsewhere.File("notes.txt");
        File.WriteAllText(notes, "the player's own notes");
        string prefs = _dir.File(PreferenceStore.FileName);
        File.CreateSymbolicLink(prefs, notes);

        Open(Clock).SetInt("Nivel", 2);

        Assert.Equal("the player's own notes", File.ReadAllText(notes));
        // The link itself was moved, not the file it leads to, so the notes keep their place and
        // their text while the new preferences go into a regular file.
        Assert.Equal(notes, new FileInfo(AsideFile).LinkTarget);
        Assert.Null(new FileInfo(prefs).LinkTarget);
        Assert.Equal(2, Open().GetInt("Nivel"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_second_store_on_the_same_directory_is_refused_and_touches_nothing()
    {
        var first = Open();
        first.SetInt("Nivel", 3);
        // Another run's save in progress: opening must not take it for a crash's leftover.
        string saving = _dir.File("prefs.json.0123456789abcdef.tmp");
        // The name has the form that an opening normally cleans up, so the refusal has to come
        // before any cleaning.
        File.WriteAllText(saving, "half written");
        using var elsewhere = new TempDir();

        var refused = Assert.Throws<DataDirectoryInUseException>(() => new PreferenceStore(_dir.Path, _log));
        // A store elsewhere opens and saves, so the refusal concerns that one directory and not a
        // second store as such.
        using (var other = new PreferenceStore(elsewhere.Path, _log))
            other.SetInt("Nivel", 8);

        Assert.Equal(Path.GetFullPath(_dir.Path), refused.Directory);
        Assert.True(File.Exists(saving));
        first.SetInt("Coches", 1);
        // This store is also the one in _open, so it is disposed once more when the test ends and
        // has to accept that.
        first.Dispose();
        var next = new PreferenceStore(_dir.Path, _log);
        Assert.Equal((3, 1), (next.GetInt("Nivel"), next.GetInt("Coches")));
        next.Dispose();
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData("both link to a third file", false)]
    [InlineData("one links to the other's file, which runs first", false)]
    [InlineData("one links to the other's file, which runs second", true)]
    public void Two_data_directories_whose_preferences_are_one_file_cannot_both_run(string how, bool linkingRunsFirst)
    {
        using var a = new TempDir();
        using var b = new TempDir();
        // When both link, the shared file lies in a third directory; otherwise it is b's own
        // preferences file and only a needs a link.
        string shared = how.StartsWith("both", StringComparison.Ordinal) ? _dir.File("shared.json") : b.File(PreferenceStore.FileName);
        File.WriteAllText(shared, """{"int": {"Nivel": 4}}""");
        File.CreateSymbolicLink(a.File(PreferenceStore.FileName), shared);
        if (shared != b.File(PreferenceStore.FileName))
            File.CreateSymbolicLink(b.File(PreferenceStore.FileName), shared);
        (string first, string second) = linkingRunsFirst ? (a.Path, b.Path) : (b.Path, a.Path);

        DataDirectoryInUseException refused;
        using (var running = new PreferenceStore(first, _log))
        {
            // The two directories differ, so a claim on the directory alone would let this store
            // open; the file behind the link has to be claimed as well.
            refused = Assert.Throws<DataDirectoryInUseException>(() => new PreferenceStore(second, _log));
            running.SetInt("Coches", 2);
        }
        using (var next = new PreferenceStore(second, _log))
            Assert.Equal((4, 2), (next.GetInt("Nivel"), next.GetInt("Coches")));

        // In the first two cases a is refused, and SharedFile names the file its link leads to. In
        // the third b is refused, because the running store already claims the directory where
        // that file lies.
        Assert.Equal(Path.GetFullPath(second), refused.Directory);
        // The directory that holds the file itself is refused as any directory in use is.
        Assert.Equal(linkingRunsFirst ? null : shared, refused.SharedFile);
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// Turns each &lt;FF&gt; marker into the single byte 0xFF, which valid UTF-8 never contains.
    /// Encoding U+00FF would not do, as it becomes the valid pair C3 BF. The marker therefore
    /// passes through U+0001, which encodes as one byte and must not occur in the text otherwise.
    /// </summary>
    private static byte[] Utf8WithRawBytes(string text)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text.Replace("<FF>", "\u0001", StringComparison.Ordinal));
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] == 1)
                bytes[i] = 0xFF;
        }
        return bytes;
    }

    /// <summary>
    /// Runs the system's mkfifo command, so it needs a Unix-like machine and a path where nothing
    /// exists yet. An exit code other than 0 fails the test here, before a store is opened.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // Lets a reader stuck on the FIFO go (the old behaviour), so the failing test does not hang the run.
    private static void ReleaseFifoReader(string fifo)
    {
        // Opening the write end completes the reader's blocked open, and closing it again at once
        // gives that reader the end of the file.
        using var w = new FileStream(fifo, FileMode.Open, FileAccess.Write);
    }

    /// <summary>
    /// Time stands still, so two openings get the same stamp, which the test of the "-2" name
    /// relies on.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
