/*
 * Puts something other than a ghost at the path where GhostStore keeps one, then checks what
 * loading, saving and dropping do about it. Put builds the obstacle by name, Lap builds the lap to
 * save, and LogCapture collects what the store reports. The tests also keep a progress text or a
 * marker file nearby and compare it afterwards, so damage to a neighbour shows. ReadOnly locks the
 * whole folder for one test and gives back an Undo that unlocks it. FixedClock makes the names of
 * files set aside predictable.
 */
using System.Diagnostics;
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Storage;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>What a player (or a broken disk) can leave where a ghost file belongs: the level races without a ghost,
/// says why, and neither the saved progress beside it nor the next best lap is lost.</summary>
/// <remarks>FIFOs, links and file modes as Unix has them.</remarks>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class GhostFileTroubleTests
{
    private const string Progress = """{"int":{"Nivel":3},"float":{"record1lavel3":61.5}}""";

    /// <summary>
    /// Has to agree with FixedClock: 2026-01-01 12:00:00 UTC is written as 20260101T120000Z. A
    /// change to one needs the same change to the other.
    /// </summary>
    private const string Aside = ".corrupt-20260101T120000Z";

    public static TheoryData<string> InPlace =>
        ["huge", "link to the saved progress", "link to a folder", "link loop", "fifo", "folder", "folder, with others where it would go aside"];

    [Theory]
    [MemberData(nameof(InPlace))]
    public async Task Anything_but_a_ghost_in_its_place_is_not_read_the_level_races_without_it_and_the_next_best_lap_is_saved(string thing)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log, new FixedClock());
        string prefs = dir.File(PreferenceStore.FileName);
        File.WriteAllText(prefs, Progress);
        string ghost = store.PathOf(3);
        Put(thing, ghost, dir);

        // A FIFO opened for reading would wait for ever; the wait is a guard against that hang, not a speed goal.
        var looking = Task.Run(() => store.Load(3));
        // WhenAny returns whichever task ended first, so a hung load makes this comparison false
        // and the test fails instead of blocking the run.
        Assert.True(await Task.WhenAny(looking, Task.Delay(TimeSpan.FromMinutes(2))) == looking, "the look at the file hung");
        Assert.Null(await looking);
        string problem = Assert.Single(log.Problems);
        Assert.Contains("ghost", problem);
        if (thing != "link loop") // that one cannot even be looked at: only said
            Assert.Contains("moved aside to", problem);
        if (thing == "link to a folder")
            Assert.Equal(dir.Path, new FileInfo(ghost + Aside).LinkTarget); // the link itself, not the folder

        // After the look, the path is free except for the link loop, which is still there, so in
        // that case the save itself has to replace the link.
        Assert.True(store.Save(Lap(3)), string.Join("\n", log.Problems));
        Assert.Equal(Lap(3).Poses, store.Load(3)!.Poses);
        // With the link to the saved progress, a store that followed it would have moved or
        // overwritten this text.
        Assert.Equal(Progress, File.ReadAllText(prefs));
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
        // The plain case ends at the bare suffix. In the crowded case Put has already taken the
        // bare suffix and "-2", so the folder lands at "-3".
        if (thing.StartsWith("folder", StringComparison.Ordinal)) // set aside whole, nothing in it lost
            Assert.Equal("x", File.ReadAllText(Path.Combine(ghost + Aside + (thing == "folder" ? "" : "-3"), "keep")));
    }

    [Theory]
    [InlineData("link to the saved progress")]
    [InlineData("fifo")]
    [InlineData("link loop")]
    public void A_save_replaces_whatever_is_in_the_ghost_s_place_and_never_writes_through_it(string thing)
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        // No load comes before the save here, so the obstacle is still in place when Save runs,
        // and nothing is set aside under a dated name.
        var store = new GhostStore(dir.Path, log);
        string prefs = dir.File(PreferenceStore.FileName);
        File.WriteAllText(prefs, Progress);
        Put(thing, store.PathOf(3), dir);

        Assert.True(store.Save(Lap(3)));

        Assert.Equal(Progress, File.ReadAllText(prefs));
        // A null LinkTarget shows that the path now holds an entry of its own, not a link through
        // which the lap was written.
        Assert.Null(new FileInfo(store.PathOf(3)).LinkTarget);
        Assert.Equal(Lap(3).Poses, store.Load(3)!.Poses);
        Assert.Empty(log.Problems);
    }

    [Fact]
    public void A_folder_in_the_ghost_s_place_at_save_time_is_logged_and_left_as_it_was()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log);
        // The marker inside makes the folder non-empty, so its survival proves that the failed
        // save neither emptied nor replaced it.
        Directory.CreateDirectory(store.PathOf(5));
        File.WriteAllText(Path.Combine(store.PathOf(5), "keep"), "x");

        Assert.False(store.Save(Lap(5)));

        Assert.Contains("Could not save the ghost of level 5", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.Equal("x", File.ReadAllText(Path.Combine(store.PathOf(5), "keep")));
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
    }

    [Fact]
    public void A_data_folder_that_has_turned_read_only_keeps_the_old_ghost_and_the_saved_progress()
    {
        using var dir = new TempDir();
        var log = new LogCapture();
        var store = new GhostStore(dir.Path, log);
        string prefs = dir.File(PreferenceStore.FileName);
        File.WriteAllText(prefs, Progress);
        // Five poses against the forty of Lap(2), so the later load shows which of the two laps is
        // on disk.
        var old = new GhostLap(2, 1, 1, 70f, Lap(2).Poses[..5]);
        Assert.True(store.Save(old));

        // Written before the lock, because no new file can be created once the folder is
        // read-only. Three bytes are no ghost, so loading level 4 has to deal with damage it
        // cannot move away.
        File.WriteAllBytes(store.PathOf(4), [1, 2, 3]);

        // The block ends before the folder is deleted by its own using, so it is writable again by
        // then, even when an assertion inside fails.
        using (ReadOnly(dir.Path))
        {
            Assert.False(store.Save(Lap(2)));
            store.Drop(2); // a records reset cannot move it either: said, not thrown
            Assert.Equal(old.Poses, store.Load(2)!.Poses);
            Assert.Null(store.Load(4)); // damaged, and cannot be set aside: left as it is
        }

        // The log keeps call order: the failed save comes first and the failed drop last. The
        // damaged level 4 is a warning, which keeps the error count at two.
        Assert.Contains("Could not save the ghost of level 2", log.Messages(LogLevel.Error).First());
        Assert.Contains("Could not move the ghost of level 2", log.Messages(LogLevel.Error).Last());
        Assert.Equal(2, log.Count(LogLevel.Error));
        Assert.Contains("could not be moved aside", Assert.Single(log.Entries, e => e.Level == LogLevel.Warning).Message);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(store.PathOf(4)));
        Assert.Equal(Progress, File.ReadAllText(prefs));
        Assert.Empty(Directory.GetFiles(dir.Path, "*" + DurableFile.TempSuffix));
    }

    private static void Put(string thing, string path, TempDir dir)
    {
        switch (thing)
        {
            case "huge":
                // The L matters: 4 << 30 in int arithmetic loses its top bit and gives 0, while 4L
                // << 30 is 4,294,967,296 bytes.
                using (var f = new FileStream(path, FileMode.CreateNew))
                    f.SetLength(4L << 30); // sparse: costs no disk
                break;
            case "link to the saved progress":
                File.CreateSymbolicLink(path, dir.File(PreferenceStore.FileName));
                break;
            case "link to a folder":
                File.CreateSymbolicLink(path, dir.Path);
                break;
            case "link loop":
                // Two links that name each other, so following either one never reaches a file.
                // The first is created while its target does not exist yet, which a symbolic link
                // allows.
                File.CreateSymbolicLink(path, path + ".other");
                File.CreateSymbolicLink(path + ".other", path);
                break;
            case "fifo":
                // The exit code is checked so that a pipe that was not created fails here, and not
                // later as a misleading result.
                using (var p = Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                    Assert.Equal(0, p.ExitCode);
                }
                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep"), "x");
                break;
            case "folder, with others where it would go aside":
                // Reuses the plain folder case, then occupies the first two names aside, one with
                // a folder and one with a file, so both kinds must count as taken.
                Put("folder", path, dir);
                Directory.CreateDirectory(path + Aside);
                File.WriteAllText(path + Aside + "-2", "");
                break;
            default:
                // A name in the theory data without a case stops the test; otherwise it would run
                // with nothing in the ghost's place.
                throw new ArgumentException(thing);
        }
    }

    /// <summary>Makes <paramref name="directory"/> refuse new entries until disposed: by its mode for a normal
    /// user, and by the immutable attribute for root, whom the mode does not stop.</summary>
    private static IDisposable ReadOnly(string directory)
    {
        var mode = File.GetUnixFileMode(directory);
        // Read and execute still let files inside be listed and opened, while adding, renaming or
        // removing entries needs the write bit that is now gone.
        File.SetUnixFileMode(directory, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        bool immutable = false;
        // Tried out instead of deduced from the mode, since root passes the mode check anyway.
        if (Writable(directory))
        {
            immutable = Run("chattr", "+i", directory);
            Assert.True(immutable && !Writable(directory), "cannot make a folder read-only here");
        }
        return new Undo(() =>
        {
            // The attribute has to go first: an immutable folder refuses a change of its mode.
            if (immutable)
                Run("chattr", "-i", directory);
            File.SetUnixFileMode(directory, mode);
        });
    }

    /// <summary>
    /// Finds out by creating and deleting a real file. An IO or access error counts as not
    /// writable; other exceptions pass through to the test.
    /// </summary>
    private static bool Writable(string directory)
    {
        string probe = Path.Combine(directory, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// False covers both a command that ran and failed and one that could not be started, which
    /// arrives as Win32Exception. Arguments go over as a list, so paths need no quoting.
    /// </summary>
    private static bool Run(string command, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(command, args) { RedirectStandardError = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private sealed class FixedClock : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>
    /// Depends on nothing but the level, so two calls give equal poses and a test can compare
    /// against a fresh copy. The forty clocks run from 0.02 to 0.80, matching the lap time of 0.8.
    /// </summary>
    private static GhostLap Lap(int level)
    {
        var poses = new GhostPose[40];
        for (int i = 0; i < poses.Length; i++)
            poses[i] = new GhostPose(0.02f * (i + 1), new Vector3(i, 0.5f, 2f * i), Quaternion.Identity, i % 20);
        return new GhostLap(level, 3, 0, 0.8f, poses);
    }
}
