/*
 * Runs the window host on an empty scene with a screenshot path and checks that exit code, error
 * log and disk agree: 0 with a picture in place, 1 with an error that says what went wrong. The
 * tests go through RunWindow, which builds a fresh engine and log per try and returns the exit
 * code with the last log. Obstacles are laid out in a temporary folder before the run; disk
 * failures come from a FileWriter passed in the options.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using Xunit.Abstractions;

namespace Pista.Engine.Tests.Rendering;

/// <summary>A run asked for a screenshot succeeds only when the picture was written. Needs a display (xvfb-run).</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotTests(ITestOutputHelper output)
{
    [WindowTheory]
    [InlineData("shot.png", 0)]
    [InlineData("sub/dir/shot.png", 0)]
    [InlineData("a-file/shot.png", 1)]
    [InlineData("shot.unknown-format", 1)]
    public void The_exit_code_says_whether_the_screenshot_was_written(string relative, int code)
    {
        using var dir = new TempDir();
        // Matters to the a-file/shot.png case: its parent is then a regular file, so no folder can
        // be made there. The sub/dir folders are not created here, so the run has to make them to
        // exit with 0.
        File.WriteAllText(dir.File("a-file"), "in the way of a folder");
        string path = dir.File(relative);

        var (exit, log) = RunWindow(path, new WindowOptions());

        Assert.Equal(code, exit);
        Assert.Equal(code == 0, File.Exists(path));
        if (code != 0)
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal));
    }

    [WindowTheory]
    [InlineData("fifo", 1)]
    [InlineData("folder", 1)]
    [InlineData("link to a picture", 0)]
    [InlineData("link to nothing yet", 0)]
    public async Task What_is_already_at_the_screenshot_s_name_is_written_through_or_left_alone(string thing, int code)
    {
        using var dir = new TempDir();
        string path = dir.File("shot.png");
        string real = dir.File("real.png");
        switch (thing)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                    p.WaitForExit();
                // File.Exists is true for a FIFO too, so this catches a mkfifo that made nothing;
                // its exit code is not looked at.
                Assert.True(File.Exists(path));
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            default:
                // Without this file the link dangles, and the write has to create its target.
                if (thing == "link to a picture")
                    File.WriteAllText(real, "an older picture");
                File.CreateSymbolicLink(path, real);
                break;
        }

        // On a task of its own because opening a FIFO for writing blocks until someone reads: a
        // stuck run is then noticed after 60 seconds instead of hanging the test.
        var run = Task.Run(() => RunWindow(path, new WindowOptions()));
        if (await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) != run && thing == "fifo")
            using (File.OpenRead(path)) { } // the writer waits for a reader: give it one, so the run can end
        var (exit, log) = await run;

        Assert.Equal(code, exit);
        if (code == 0)
        {
            // The link must still be a link: a writer that renamed a finished file over it would
            // leave a plain file and a null LinkTarget.
            Assert.Equal(real, new FileInfo(path).LinkTarget);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], File.ReadAllBytes(real)[..4]);
        }
        else
        {
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains($"{path} is {(thing == "fifo" ? "a FIFO" : "a folder")}", StringComparison.Ordinal));
            Assert.Equal(thing == "folder", Directory.Exists(path));
            Assert.False(File.Exists(real));
        }
    }

    [WindowFact]
    public void A_screenshot_cut_short_by_a_full_disk_fails_the_run_and_says_why()
    {
        using var dir = new TempDir();
        string path = dir.File("shot.png");
        byte[] handed = [];
        // What a full disk does: the first blocks land, then the write fails.
        FileWriter fullDisk = (p, bytes) =>
        {
            handed = bytes.ToArray();
            File.WriteAllBytes(p, handed[..(handed.Length / 2)]);
            throw new IOException("No space left on device");
        };

        var (exit, log) = RunWindow(path, new WindowOptions { ScreenshotWriter = fullDisk });

        Assert.Equal(1, exit);
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal) && m.Contains("No space left on device", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("Screenshot saved", StringComparison.Ordinal));
        // The whole picture was offered to the disk: a PNG with its end chunk.
        Assert.True(handed.Length > 100);
        // A PNG ends in an empty IEND chunk: 4 bytes of length, 4 of type, 4 of checksum. The type
        // therefore sits from 8 to 4 bytes before the end.
        Assert.Equal("IEND"u8.ToArray(), handed[^8..^4]);
    }

    [WindowFact]
    public void A_numbered_screenshot_that_could_not_be_written_fails_the_run_too()
    {
        using var dir = new TempDir();
        string path = dir.File("shot.png");
        FileWriter fullForOne = (p, bytes) =>
        {
            // Fails one picture of the run and writes the others for real, so shot-000003.png
            // shows that the run went on after the failure.
            if (p.EndsWith("-000002.png", StringComparison.Ordinal))
                throw new IOException("No space left on device");
            Pista.Engine.Storage.DurableFile.Write(p, bytes);
        };

        var (exit, log) = RunWindow(path, new WindowOptions { ScreenshotWriter = fullForOne }, frames: 4, every: 1);

        Assert.Equal(1, exit);
        Assert.True(File.Exists(path) && File.Exists(dir.File("shot-000003.png")));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("1 of the numbered screenshots", StringComparison.Ordinal));
    }

    /// <summary>
    /// Tries up to three times, but repeats just for a window that did not open. A failed
    /// screenshot logs neither of the two texts looked for, so its exit code is returned at once; a
    /// third failure to open is returned as it stands.
    /// </summary>
    private (int Exit, LogCapture Log) RunWindow(string screenshot, WindowOptions options, int frames = 2, long? every = null)
    {
        LogCapture log = null!;
        int exit = -1;
        // A loaded machine now and then fails to open the window at all; that is not what is tested here.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            log = new LogCapture();
            var engine = TestEngine.Create(log);
            engine.Scenes.Register("empty", _ => { });
            var host = new WindowHost(engine, options with { Width = 320, Height = 240, Hidden = true, VSync = false, Msaa = false });
            exit = host.Run("empty", frames: frames, screenshot: screenshot, screenshotEvery: every);
            if (!log.Messages(LogLevel.Error).Any(m => m.Contains("window could not be opened", StringComparison.Ordinal)
                    || m.Contains("X display", StringComparison.Ordinal)))
                break;
            Thread.Sleep(500);
        }
        foreach (var line in log.Entries)
            output.WriteLine($"{line.Level}: {line.Message}");
        return (exit, log);
    }
}
