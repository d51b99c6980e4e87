using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using Xunit.Abstractions;

namespace Pista.Engine.Tests.Rendering;

/// <summary>A run asked for a screenshot succeeds only when the picture was written. Needs a display (xvfb-run).</summary>
[Collection(WindowCollection.Name)]
public class ScreenshotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("shot.png", 0)]
    [InlineData("sub/dir/shot.png", 0)]
    [InlineData("a-file/shot.png", 1)]
    [InlineData("shot.unknown-format", 1)]
    public void The_exit_code_says_whether_the_screenshot_was_written(string relative, int code)
    {
        if (!WindowHost.DisplayAvailable)
        {
            output.WriteLine("Skipped: no DISPLAY or WAYLAND_DISPLAY (run under xvfb-run)");
            return;
        }
        using var dir = new TempDir();
        File.WriteAllText(dir.File("a-file"), "in the way of a folder");
        string path = dir.File(relative);
        var log = new LogCapture();
        var engine = TestEngine.Create(log);
        engine.Scenes.Register("empty", _ => { });
        var host = new WindowHost(engine, new WindowOptions { Width = 320, Height = 240, Hidden = true, VSync = false, Msaa = false });

        Assert.Equal(code, host.Run("empty", frames: 2, screenshot: path));
        Assert.Equal(code == 0, File.Exists(path));
        if (code != 0)
            Assert.Contains(log.Messages(Microsoft.Extensions.Logging.LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal));
    }
}
