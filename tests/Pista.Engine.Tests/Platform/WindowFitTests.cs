using Pista.Engine.Platform;

namespace Pista.Engine.Tests.Platform;

public sealed class WindowFitTests
{
    /// <summary>Asked size, monitor, whether the player set it, and the size the window opens at.</summary>
    [Theory]
    // The default on a screen it fits keeps its size; on a smaller screen it shrinks to it, keeping its shape.
    [InlineData(1280, 720, 1920, 1080, false, 1280, 720)]
    [InlineData(1280, 720, 1280, 720, false, 1280, 720)]
    [InlineData(1280, 720, 800, 600, false, 800, 450)]
    [InlineData(1280, 720, 1024, 768, false, 1024, 576)]
    [InlineData(1280, 720, 1280, 600, false, 1066, 600)]
    // A size the player set wins where it fits, and is cut to the screen, each way on its own, where it does not.
    [InlineData(1600, 900, 1920, 1080, true, 1600, 900)]
    [InlineData(1280, 720, 1280, 720, true, 1280, 720)]
    [InlineData(1600, 1200, 800, 600, true, 800, 600)]
    [InlineData(1000, 1000, 1920, 800, true, 1000, 800)]
    // No monitor reported: as asked. Never smaller than the least window.
    [InlineData(1280, 720, 0, 0, false, 1280, 720)]
    [InlineData(1280, 720, 200, 100, false, 320, 180)]
    [InlineData(100, 50, 1920, 1080, true, 320, 180)]
    public void The_window_fits_the_screen(int w, int h, int mw, int mh, bool set, int fw, int fh) =>
        Assert.Equal((fw, fh), WindowFit.Fit(w, h, mw, mh, set));
}
