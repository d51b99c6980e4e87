/*
 * Plays two people sharing a ghost by pointing launcher runs at different data folders under one
 * temporary home. The starting ghosts are saved or encoded directly, so no lap has to be driven.
 * Each run is judged by its exit code and its words, and then by the files, which the tests read
 * back through GhostStore, SharedGhosts or the file system without the launcher.
 */
using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Game.Race;
using Pista.Testing;

namespace Pista.Tests;

/// <summary>The export and import runs as the player types them: one data folder gives a ghost, another takes it.</summary>
public sealed class GhostSharingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees the folders of
    /// another.
    /// </summary>
    private readonly TempDir _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Puts --headless first and answers environment lookups from the dictionary alone. A name it
    /// lacks, such as XDG_DATA_HOME, comes back as null whatever the tester's shell has set.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _home.Path,
            ["XDG_STATE_HOME"] = Path.Combine(_home.Path, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, "config"),
        };
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", .. args], stdout, stderr, k => env.GetValueOrDefault(k));
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_ghost_exported_from_one_data_folder_is_imported_into_another_and_each_run_says_what_it_did()
    {
        string mine = Path.Combine(_home.Path, "mine"), theirs = Path.Combine(_home.Path, "theirs");
        // Thirty poses 0.02 s and one unit of x apart, from 0.02 s at x = 1 to 0.6 s at x = 30. No
        // two are alike, so a lost or swapped pose fails the comparison after the import.
        var poses = Enumerable.Range(1, 30).Select(i => new GhostPose(0.02f * i, new Vector3(i, 0.5f, 0f), Quaternion.Identity, 0f)).ToArray();
        Assert.True(new GhostStore(mine, NullLogger.Instance).Save(new GhostLap(4, 1, 2, 62.5f, poses)));
        string file = Path.Combine(_home.Path, "to share.bin");

        var export = Run("--data-dir", mine, "--export-ghost", "4", file);
        Assert.Equal((0, ""), (export.Code, export.Err));
        Assert.Contains("level 4", export.Out);
        // The lap time of 62.5 s in minutes, seconds and thousandths: 1 minute, 2 seconds, 500.
        Assert.Contains("01:02:500", export.Out);

        var import = Run("--data-dir", theirs, "--import-ghost", file);
        Assert.Equal((0, ""), (import.Code, import.Err));
        var rival = Assert.Single(new SharedGhosts(theirs, NullLogger.Instance).Rivals(4));
        Assert.Equal(poses, rival.Lap.Poses);
        Assert.Contains(rival.FileName, import.Out);

        // Nothing to give, and nothing to take: each says why and fails.
        var none = Run("--data-dir", theirs, "--export-ghost", "4", file);
        // The rival imported above does not count as this folder's own best lap, so level 4 has
        // nothing to export. Such a failure exits with 1; a usage error exits with 2.
        Assert.Equal(1, none.Code);
        Assert.Contains("no best-lap ghost", none.Err);
        File.WriteAllText(file, "not a ghost at all");
        var bad = Run("--data-dir", theirs, "--import-ghost", file);
        Assert.Equal(1, bad.Code);
        Assert.Contains("damaged or not a ghost", bad.Err);
        // Still the one file of the first import: the damaged one has left nothing behind.
        Assert.Single(Directory.GetFiles(Path.Combine(theirs, SharedGhosts.FolderName)));
    }

    /// <summary>
    /// The targets are the preferences, the saved ghost of another level, and a file that does not
    /// exist yet in a subfolder of the data folder.
    /// </summary>
    [Theory]
    [InlineData("prefs.json")]
    [InlineData("ghost3.bin")]
    [InlineData("ghosts/given.bin")]
    public void An_export_aimed_at_the_game_s_own_files_fails_saying_so_and_the_saved_files_stay_as_they_were(string name)
    {
        string mine = Path.Combine(_home.Path, "mine");
        var poses = Enumerable.Range(1, 30).Select(i => new GhostPose(0.02f * i, new Vector3(i, 0.5f, 0f), Quaternion.Identity, 0f)).ToArray();
        Assert.True(new GhostStore(mine, NullLogger.Instance).Save(new GhostLap(4, 1, 2, 62.5f, poses)));
        // The second ghost has another lap time, so level 3 would load as 62.5 and not 50 if the
        // export of level 4 had replaced it.
        Assert.True(new GhostStore(mine, NullLogger.Instance).Save(new GhostLap(3, 0, 1, 50f, poses)));
        Directory.CreateDirectory(Path.Combine(mine, "ghosts"));
        File.WriteAllText(Path.Combine(mine, "prefs.json"), """{"int":{"Nivel":4},"float":{"record1lavel4":62.5}}""");
        string target = Path.Combine(mine, name);
        // Null stands for a file that is not there. For "ghosts/given.bin" it is null before and
        // must be null after, so the refused export may not create the file either.
        byte[]? before = File.Exists(target) ? File.ReadAllBytes(target) : null;

        var export = Run("--data-dir", mine, "--export-ghost", "4", target);

        Assert.Equal(1, export.Code);
        Assert.Contains("data folder", export.Err);
        Assert.Equal("", export.Out);
        Assert.Equal(before, File.Exists(target) ? File.ReadAllBytes(target) : null);
        Assert.Equal(50f, new GhostStore(mine, NullLogger.Instance).Load(3)!.LapTime);
    }

    /// <summary>
    /// With false the first copy comes from an import run. With true it is put into the folder
    /// under a name of the player's choosing, so the file name cannot be what gives the ghost away
    /// as known.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ghost_imported_again_is_said_to_be_there_already_and_stays_one_rival(bool copiedInByHand)
    {
        string theirs = Path.Combine(_home.Path, "theirs");
        var poses = Enumerable.Range(1, 30).Select(i => new GhostPose(0.02f * i, new Vector3(i, 0.5f, 0f), Quaternion.Identity, 0f)).ToArray();
        string file = Path.Combine(_home.Path, "given.bin");
        File.WriteAllBytes(file, new GhostLap(4, 1, 2, 62.5f, poses).Encode());
        string folder = Path.Combine(theirs, SharedGhosts.FolderName);
        if (copiedInByHand)
        {
            Directory.CreateDirectory(folder);
            File.Copy(file, Path.Combine(folder, "from a friend.bin"));
        }
        else
            Assert.Equal(0, Run("--data-dir", theirs, "--import-ghost", file).Code);
        string held = Assert.Single(Directory.GetFiles(folder));
        // Compared at the end, to catch a second import that writes the same bytes over the file
        // again.
        var before = File.GetLastWriteTimeUtc(held);

        var again = Run("--data-dir", theirs, "--import-ghost", file);

        Assert.Equal((0, ""), (again.Code, again.Err));
        Assert.Contains("already imported", again.Out);
        Assert.Contains(held, again.Out);
        // The comparison heeds case: the expected "already imported" passes, while the capitalised
        // word of a fresh import would fail.
        Assert.DoesNotContain("Imported", again.Out);
        Assert.Equal(held, Assert.Single(Directory.GetFiles(folder)));
        Assert.Equal(before, File.GetLastWriteTimeUtc(held));
    }

    /// <summary>
    /// The file is missing, the level is above 8, or there is no value at all. The error must open
    /// with an option's name, hence the two dashes after "pista: ".
    /// </summary>
    [Theory]
    [InlineData("--export-ghost", "4")]
    [InlineData("--export-ghost", "9", "x.bin")]
    [InlineData("--import-ghost")]
    public void An_export_or_import_without_its_values_is_a_usage_error(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("pista: --", err, StringComparison.Ordinal);
    }
}
