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
        File.WriteAllText(dir.File("a-file"), "in the way of a folder");
        string path = dir.File(relative);
        LogCapture log = null!;
        int exit = -1;
        // A loaded machine now and then fails to open the window at all; that is not what is tested here.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            log = new LogCapture();
            var engine = TestEngine.Create(log);
            engine.Scenes.Register("empty", _ => { });
            var host = new WindowHost(engine, new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Msaa = false });
            exit = host.Run("empty", frames: 2, screenshot: path);
            if (!log.Messages(Microsoft.Extensions.Logging.LogLevel.Error).Any(m => m.Contains("window could not be opened", StringComparison.Ordinal)
                    || m.Contains("X display", StringComparison.Ordinal)))
                break;
            Thread.Sleep(500);
        }
        foreach (var line in log.Entries)
            output.WriteLine($"{line.Level}: {line.Message}");
        Assert.Equal(code, exit);
        Assert.Equal(code == 0, File.Exists(path));
        if (code != 0)
            Assert.Contains(log.Messages(Microsoft.Extensions.Logging.LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal));
    }
}
