/*
 * Runs PreferenceStore on a real temporary directory while that directory is deleted, replaced by
 * a file or reached through links, then checks the outcome by opening another store on the same
 * path. The first store has to be disposed before the next is made, because a directory in use is
 * refused. Saves happen inside the set calls, so a test breaks the directory between two sets and
 * reads the LogCapture to see what was reported. The last tests call BoundedFile.Read and
 * PreferenceTable.IsValidKey directly, with sizes and surrogates on both sides of what is allowed.
 */
using System.Text;
using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;
using Pista.Testing;

namespace Pista.Engine.Tests.Storage;

/// <summary>What happens to saves when the data directory changes under a running store, and the edges of reading a
/// file of bounded size.</summary>
public sealed class PreferenceStoreLifetimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a directory deleted or replaced in one
    /// case is not seen by another.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Values_set_after_the_store_is_released_are_not_saved()
    {
        var store = new PreferenceStore(_dir.Path, _log);
        store.SetInt("Nivel", 3);
        store.Dispose();
        // A disposed store still changes its values in memory, so it reads back 4, but it no
        // longer writes, so the next store finds the 3 saved before.
        store.SetInt("Nivel", 4);
        Assert.Equal(4, store.GetInt("Nivel"));
        using var next = new PreferenceStore(_dir.Path, _log);
        Assert.Equal(3, next.GetInt("Nivel"));
    }

    [Fact]
    public void A_data_directory_removed_while_running_is_made_again_by_the_next_save()
    {
        using (var store = new PreferenceStore(_dir.Path, _log))
        {
            store.SetInt("Nivel", 3);
            Directory.Delete(_dir.Path, recursive: true);
            // This save has to write the whole table, not just Coches: Nivel was lost with the
            // directory and can only come back from memory.
            store.SetInt("Coches", 2);
        }
        using var next = new PreferenceStore(_dir.Path, _log);
        Assert.Equal((3, 2), (next.GetInt("Nivel"), next.GetInt("Coches")));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void Saves_that_start_failing_log_one_error_keep_the_values_and_say_so_when_saving_works_again()
    {
        using (var store = new PreferenceStore(_dir.Path, _log))
        {
            store.SetInt("Nivel", 3);
            // A regular file where the data directory was: no save can make the directory again, not even root's.
            Directory.Delete(_dir.Path, recursive: true);
            File.WriteAllText(_dir.Path, "");
            // Both sets change a value and neither can be saved, yet the count below stays at 1,
            // because a failure that follows another is not logged again.
            store.SetInt("Nivel", 4);
            store.SetInt("Coches", 2);
            Assert.Equal((4, 2), (store.GetInt("Nivel"), store.GetInt("Coches")));
            Assert.Equal(1, _log.Count(LogLevel.Error));

            File.Delete(_dir.Path);
            // One successful save carries the values set while saving failed, and it is announced
            // at Information level without adding an error.
            store.SetFloat("record1lavel1", 83.5f);
            Assert.Equal(1, _log.Count(LogLevel.Error));
            Assert.Contains(_log.Messages(LogLevel.Information), m => m.Contains("again", StringComparison.Ordinal));

            // A new run of failures is a new error.
            Directory.Delete(_dir.Path, recursive: true);
            File.WriteAllText(_dir.Path, "");
            store.SetInt("Nivel", 4);
            store.SetInt("Nivel", 5);
            Assert.Equal(2, _log.Count(LogLevel.Error));
            File.Delete(_dir.Path);
            // Nivel holds 5 by now, so going back to 4 is a real change and gives the store
            // something to write once the path is free.
            store.SetInt("Nivel", 4);
        }
        using var next = new PreferenceStore(_dir.Path, _log);
        Assert.Equal((4, 2, 83.5f), (next.GetInt("Nivel"), next.GetInt("Coches"), next.GetFloat("record1lavel1")));
    }

    [Fact]
    public void A_data_directory_that_cannot_be_made_is_reported_when_the_store_opens()
    {
        File.WriteAllText(_dir.File("blocker"), "");
        using var store = new PreferenceStore(Path.Combine(_dir.File("blocker"), "pista"), _log);
        // No value has been set, so the one error comes from the constructor, which reports the
        // problem and does not throw.
        Assert.Equal(LogLevel.Error, Assert.Single(_log.Entries).Level);
    }

    [Fact]
    public void A_chain_of_links_is_written_through_to_the_file_at_its_end()
    {
        using var elsewhere = new TempDir();
        string real = elsewhere.File("real.json");
        File.WriteAllText(real, """{"int": {"Coches": 3}}""");
        string middle = elsewhere.File("middle.json");
        File.CreateSymbolicLink(middle, real);
        string prefs = _dir.File(PreferenceStore.FileName);
        File.CreateSymbolicLink(prefs, middle);

        using (var store = new PreferenceStore(_dir.Path, _log))
        {
            // The target is the end of the chain, not the next link: prefs leads to middle.json,
            // which leads to real.json.
            Assert.Equal(real, store.TargetPath);
            store.SetInt("Nivel", 2);
        }

        // Both links must survive the save. Had the new file replaced either one, the chain would
        // be cut and real.json would keep its old text.
        Assert.Equal(middle, new FileInfo(prefs).LinkTarget);
        Assert.Equal(real, new FileInfo(middle).LinkTarget);
        Assert.Contains("\"Nivel\": 2", File.ReadAllText(real), StringComparison.Ordinal);
        Assert.Contains("\"Coches\": 3", File.ReadAllText(real), StringComparison.Ordinal);
        Assert.Empty(_log.Entries);
    }

    [Theory]
    [InlineData(99, BoundedReadResult.Read)]
    [InlineData(100, BoundedReadResult.Read)]
    [InlineData(101, BoundedReadResult.TooLarge)]
    public void A_file_of_exactly_the_limit_is_read_and_one_byte_more_is_refused(int size, BoundedReadResult expected)
    {
        string path = _dir.File("data");
        File.WriteAllBytes(path, Enumerable.Repeat((byte)'x', size).ToArray());
        Assert.Equal(expected, BoundedFile.Read(path, 100, out byte[] bytes, out string problem));
        // The limit is inclusive, and a refused file hands back no bytes at all: size 100 gives
        // 100 bytes, size 101 gives 0 and not the first 100.
        Assert.Equal(expected == BoundedReadResult.Read ? size : 0, bytes.Length);
        Assert.Equal(expected == BoundedReadResult.Read ? "" : "it is larger than 100 bytes", problem);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a device")]
    public void Anything_but_a_regular_file_is_not_read_and_says_so(string what)
    {
        string path = what == "a folder" ? _dir.Path : NullDevice.ForReading(_dir);
        Assert.Equal(BoundedReadResult.NotRegular, BoundedFile.Read(path, 100, out byte[] bytes, out string problem));
        Assert.Empty(bytes);
        Assert.Equal("it is not a regular file", problem);
    }

    [Theory]
    [InlineData(100_000, BoundedReadResult.Read)]
    [InlineData(8, BoundedReadResult.TooLarge)]
    public void A_file_longer_than_its_reported_size_is_read_to_its_end_but_never_past_the_limit(int limit, BoundedReadResult expected)
    {
        // The kernel reports a size of 0 for its status files, whose text is some hundreds of bytes long.
        if (!OperatingSystem.IsLinux())
            return;
        const string status = "/proc/self/status";
        // Proves the premise of the test: a reader that relied on the reported length would stop
        // at 0 bytes, so the limit of 8 has to be enforced on what is actually read.
        Assert.Equal(0, new FileInfo(status).Length);
        Assert.Equal(expected, BoundedFile.Read(status, limit, out byte[] bytes, out string problem));
        if (expected == BoundedReadResult.Read)
            Assert.StartsWith("Name:", Encoding.ASCII.GetString(bytes), StringComparison.Ordinal);
        else
            Assert.Contains("larger than 8 bytes", problem, StringComparison.Ordinal);
    }

    // Given as code units: a test runner would turn a lone surrogate in a string argument into U+FFFD.
    [Theory]
    [InlineData("Nivel", new int[0], true)]
    [InlineData("r\u00e9cord", new int[0], true)]
    [InlineData("", new[] { 0xD83D, 0xDE97 }, true)]
    [InlineData("car", new[] { 0xD83D, 0xDE97 }, true)]
    [InlineData("", new[] { 0xD83D }, false)]
    [InlineData("car", new[] { 0xD83D }, false)]
    [InlineData("car", new[] { 0xDE97 }, false)]
    [InlineData("car", new[] { 0xDE97, 0xD83D }, false)]
    [InlineData("car", new[] { 0xD83D, 0xD83D, 0xDE97 }, false)]
    public void A_key_is_valid_unless_it_holds_a_surrogate_without_its_pair(string text, int[] units, bool valid)
    {
        // The units follow the text in the order given. 0xD83D then 0xDE97 is a high surrogate
        // followed by its low one and is valid; the same two reversed are both unpaired, and a
        // doubled 0xD83D leaves the first without a partner.
        string key = text + new string(units.Select(u => (char)u).ToArray());
        Assert.Equal(valid, PreferenceTable.IsValidKey(key));
    }
}
