/*
 * Starts the game on folders that hold leftovers, obstacles or a name that is not text, then
 * checks the exit code, the messages and what is on disk. Two tests call the launcher in this
 * process through Run, whose made-up environment puts the log where LogText looks for it. The
 * third starts a child process through bash and reads its stderr instead.
 */
using System.Diagnostics;
using Pista.Engine.Storage;
using Pista.Game.Race;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Tests;

/// <summary>The program started on folders a crash, a careless user or a hostile one has left in a strange state.</summary>
public sealed class StartUpFilesTests : IDisposable
{
    private readonly TempDir _home = new();

    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Has to match the XDG_STATE_HOME that Run sets, with the game's own "pista" folder below it.
    /// </summary>
    private string StateDir => Path.Combine(_home.Path, "state", "pista");

    /// <summary>
    /// Reads the file anew at each use and throws when there is none, so it is only of use after a
    /// run.
    /// </summary>
    private string LogText => File.ReadAllText(Path.Combine(StateDir, "pista.log"));

    /// <summary>A headless run of one frame with its own home, state and config folders.</summary>
    private (int Code, string Err) Run(params string[] args)
    {
        var env = new Dictionary<string, string?>
        {
            ["HOME"] = _home.Path,
            ["XDG_STATE_HOME"] = Path.Combine(_home.Path, "state"),
            ["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, "config"),
        };
        var stderr = new StringWriter();
        int code = Launcher.Run(["--headless", "--frames", "1", .. args], new StringWriter(), stderr, k => env.GetValueOrDefault(k));
        return (code, stderr.ToString());
    }

    [Fact]
    public void The_half_written_saves_a_killed_run_left_are_removed_at_start_and_nothing_else()
    {
        string data = Path.Combine(_home.Path, "data");
        Directory.CreateDirectory(data);
        // The "N" format is 32 lower-case hex digits without dashes; the upper-case name among the
        // kept files relies on that.
        string guid = Guid.NewGuid().ToString("N");
        // Five names, the number the log line must give at the end of the test.
        string[] leftovers =
        [
            $"ghost3.bin.{guid}.tmp", $"ghost12.bin.{Guid.NewGuid():N}.tmp", $"{PlayerDataFile.FileName}.{guid}.tmp",
            $".{PlayerDataFile.FileName}.4321.tmp", $"{PreferenceStore.FileName}.{guid}.tmp",
        ];
        // Near misses that must survive: finished files, temporary names without a GUID, a ghost
        // with no number or a letter for one, a file that is not the game's, a GUID in upper case
        // or with an x before it, and a process number with a letter in it.
        string[] kept =
        [
            "ghost3.bin", "ghost3.bin" + GhostStore.UndoSuffix, "notes.tmp", $"ghost.bin.{guid}.tmp", $"ghostA.bin.{guid}.tmp",
            $"photo.png.{guid}.tmp", $"ghost3.bin.{guid.ToUpperInvariant()}.tmp", $"ghost3.bin.x{guid}.tmp", $".{PlayerDataFile.FileName}.4321x.tmp",
        ];
        foreach (string name in leftovers.Concat(kept))
            File.WriteAllText(Path.Combine(data, name), "half");
        // A folder whose name fits the pattern exactly: only files may be removed.
        Directory.CreateDirectory(Path.Combine(data, $"ghost4.bin.{guid}.tmp"));
        // The settings' temporary files are named after the run that wrote them: one that is still running keeps its own.
        string config = Path.Combine(_home.Path, "config", "pista");
        Directory.CreateDirectory(config);
        // One below the largest int, far above any process number Linux hands out, so no running
        // process can own this file.
        string deadRuns = Path.Combine(config, $".settings.json.2147483646.{guid}.tmp");
        // The launcher runs inside this process, so this number belongs to a process that is
        // alive.
        string liveRuns = Path.Combine(config, $".settings.json.{Environment.ProcessId}.{guid}.tmp");
        File.WriteAllText(deadRuns, "{");
        File.WriteAllText(liveRuns, "{");

        var (code, _) = Run("--data-dir", data);

        Assert.Equal(0, code);
        // The run may put files of its own into the folder, so only names with "ghost" or ".tmp"
        // are compared. Both sides are sorted ordinally, as the order of a directory listing is
        // not fixed.
        Assert.Equal([.. kept.Append($"ghost4.bin.{guid}.tmp").Order(StringComparer.Ordinal)],
            Directory.EnumerateFileSystemEntries(data).Select(Path.GetFileName).Where(n => n!.Contains("ghost") || n.Contains(".tmp")).Order(StringComparer.Ordinal));
        Assert.Equal((false, true), (File.Exists(deadRuns), File.Exists(liveRuns)));
        // The settings file of the dead run is gone too, but this count covers only the five in
        // the data folder.
        Assert.Contains("Removed 5 half-written files an earlier run left", LogText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each obstacle comes twice, as the data directory itself and as its parent. The log must name
    /// the obstacle both times, so "notes/pista" is reported as "notes".
    /// </summary>
    [Theory]
    [InlineData("notes", "notes", "a file")]
    [InlineData("notes/pista", "notes", "a file")]
    [InlineData("null", "null", "a device")]
    [InlineData("null/pista", "null", "a device")]
    [InlineData("gone", "gone", "a link to")]
    [InlineData("gone/pista", "gone", "a link to")]
    public void A_data_directory_with_something_else_in_its_way_is_named_in_the_log_and_the_run_keeps_its_progress_in_memory(
        string dataDir, string inTheWay, string what)
    {
        File.WriteAllText(_home.File("notes"), "the player's own notes");
        // Nothing creates "nowhere", so the link leads to no file or folder.
        File.CreateSymbolicLink(_home.File("gone"), _home.File("nowhere"));
        string Full(string p) => Path.IsPathRooted(p) ? p : _home.File(p);
        if (what == "a device")
        {
            // The run makes its folders and saves there: only a device of the test's own, or one it cannot replace.
            string? device = NullDevice.ForWriting(_home);
            // Without a usable device these rows end here and check nothing.
            if (device is null)
                return;
            // When the device lies elsewhere the row is rewritten to its path: with /dev/null,
            // "null/pista" would become "/dev/null/pista". Full then leaves it alone because it is
            // rooted.
            if (device != _home.File("null"))
                (dataDir, inTheWay) = (dataDir.Replace("null", device, StringComparison.Ordinal), device);
        }

        var (code, _) = Run("--data-dir", Full(dataDir));

        Assert.Equal(0, code);
        string log = LogText;
        // The closing bracket is left out of the expected text, because a link's target follows "a
        // link to".
        Assert.Contains($"({Full(inTheWay)} is {what}", log, StringComparison.Ordinal);
        Assert.Contains("kept in memory for this run only", log, StringComparison.Ordinal);
        // These are the framework's own error words; the player should read what is in the way
        // instead.
        Assert.DoesNotContain("Could not find a part of the path", log, StringComparison.Ordinal);
        Assert.DoesNotContain("already exists", log, StringComparison.Ordinal);
        Assert.Equal("the player's own notes", File.ReadAllText(_home.File("notes")));
    }

    [Theory]
    [InlineData("HOME")]
    [InlineData("--data-dir")]
    public async Task A_folder_named_in_bytes_that_are_not_text_stops_the_run_before_anything_is_written(string where)
    {
        // .NET reads such bytes as U+FFFD, and the folder it would make of that is another one beside the player's.
        // Only a shell can put the bytes into a child's environment or arguments: .NET's own texts cannot hold them.
        string parent = _home.File("parent");
        Directory.CreateDirectory(parent);
        // In bash $'\xff' is the single byte 0xFF, which never occurs in UTF-8. $1 is the folder's
        // path without that byte, $2 the dotnet host and $3 the game.
        string run = $"\"$2\" exec \"$3\" --headless --frames 1{(where == "HOME" ? "" : " --data-dir \"$1\"$'\\xff'")}";
        // The folder is made first, so the run cannot stop merely because it is missing. HOME is
        // set for the game's command alone.
        string script = where == "HOME"
            ? $"mkdir \"$1\"$'\\xff' && HOME=\"$1\"$'\\xff' {run}"
            : $"mkdir \"$1\"$'\\xff' && {run}";
        var info = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The "bash" after the script fills $0, so the folder, the host and the game land in $1 to
        // $3.
        foreach (string a in new[] { "-c", script, "bash", Path.Combine(parent, "saves"),
                     Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", Path.Combine(AppContext.BaseDirectory, "pista.dll") })
            info.ArgumentList.Add(a);
        // Folders inherited from the tester's shell would otherwise take the place of those under
        // HOME.
        foreach (string v in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CONFIG_HOME" })
            info.Environment.Remove(v);
        info.Environment["HOME"] = _home.Path;
        if (where != "HOME")
        {
            // State and config get good folders here, which leaves --data-dir as the only bad
            // name.
            info.Environment["XDG_STATE_HOME"] = Path.Combine(_home.Path, "state");
            info.Environment["XDG_CONFIG_HOME"] = Path.Combine(_home.Path, "config");
        }

        using var child = Process.Start(info)!;
        // Both pipes are drained while the child runs: a full pipe would block it, and the wait
        // below would last until its timeout.
        var reading = child.StandardError.ReadToEndAsync();
        _ = child.StandardOutput.ReadToEndAsync();
        await child.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2)); // a watchdog, not a speed goal
        string stderr = await reading;

        Assert.Equal(1, child.ExitCode);
        Assert.Contains(where == "HOME" ? "HOME (read as " : "The --data-dir folder (read as ", stderr, StringComparison.Ordinal);
        Assert.Contains(where == "HOME" ? "is not UTF-8 text" : "is not named in UTF-8 text", stderr, StringComparison.Ordinal);
        // Only the folder the shell made: none beside it with U+FFFD in its name.
        Assert.Single(Directory.GetFileSystemEntries(parent));
    }
}
