/*
 * Runs RaylibUiPainter against a real hidden window to see which font it loads and whether its
 * built-in letters stay apart. WithWindow opens a session for each call, hands its renderer to the
 * test body and closes it afterwards. The bodies dispose their painters before they return, and so
 * while the window is still open. InkRuns reads the drawn frame back and counts separate letters
 * by their dark columns.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.Tests.Helpers;
using Pista.Engine.UI;
using Pista.Testing;
using Xunit.Abstractions;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Tests.UI;

/// <summary>The UI painter in a real (hidden) window: which font it ends up with, and how its letters sit.
/// Needs a display: run the suite under xvfb-run; without one the tests return early and say so.</summary>
[Collection(WindowCollection.Name)]
public sealed class FontWindowTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("random bytes")]
    [InlineData("cut in half")]
    [InlineData("empty")]
    [InlineData("a directory")]
    public void A_damaged_font_is_passed_over_for_the_next_one(string damage)
    {
        using var dir = new TempDir();
        string bad = dir.File("DejaVuSans.ttf");
        byte[] real = File.ReadAllBytes(FontLocator.FindDejaVuSans()!);
        switch (damage)
        {
            // The noise is as long as the real font and comes from a fixed seed, so its size looks
            // plausible and each run sees the same bytes.
            case "random bytes": var noise = new byte[real.Length]; new Random(3).NextBytes(noise); File.WriteAllBytes(bad, noise); break;
            case "cut in half": File.WriteAllBytes(bad, real[..(real.Length / 2)]); break;
            case "empty": File.WriteAllBytes(bad, []); break;
            // The path exists here but can't be read as a file, which is a different failure from
            // bad contents.
            case "a directory": Directory.CreateDirectory(bad); break;
        }
        var log = new LogCapture();

        WithWindow(renderer =>
        {
            using (var painter = new RaylibUiPainter(renderer.Cache, log, [bad, FontLocator.FindDejaVuSans()!]))
            {
                foreach (var m in log.Messages(LogLevel.Warning))
                    output.WriteLine(m);
                Assert.True(painter.HasTrueTypeFont);
            }
            // Checked before the second painter is built, because both write to the same log and
            // its warning could otherwise satisfy this.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(bad, StringComparison.Ordinal));

            // With no good font left in the list the painter must still construct, just without a
            // TrueType font.
            using (var alone = new RaylibUiPainter(renderer.Cache, log, [bad]))
                Assert.False(alone.HasTrueTypeFont);
        });
    }

    [Fact]
    public void The_built_in_font_leaves_a_gap_between_letters()
    {
        WithWindow(renderer =>
        {
            // An empty path list leaves no font file to load, which forces the built-in font.
            using var painter = new RaylibUiPainter(renderer.Cache, new LogCapture(), fontPaths: []);
            Assert.False(painter.HasTrueTypeFont);
            var text = new Text { Value = "Pista", Wrap = false };

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.White);
            painter.DrawText(text, new Rect(10, 10, 300, 60), 40f, new Vector4(0, 0, 0, 1));
            EndDrawing();

            // The letters of "Pista" count as five runs only if a blank column parts each pair:
            // two that touch would merge and give four. The dot and stem of the "i" share columns,
            // so they count once.
            int letters = InkRuns(10, 10, 300, 60);
            output.WriteLine($"{letters} separate letters");
            Assert.Equal(5, letters);
        });
    }

    private void WithWindow(Action<RaylibRenderer> body)
    {
        // Without a display the body never runs and the test passes, leaving just the message in
        // the output.
        if (!WindowHost.DisplayAvailable)
        {
            output.WriteLine("Skipped: no usable display (run under xvfb-run)");
            return;
        }
        var engine = TestEngine.Create();
        var session = new WindowSession(engine, new WindowOptions { Width = 320, Height = 120, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        // Opening is asserted outside the try, so Close runs only for a session that did open.
        Assert.True(session.Open());
        try
        {
            body(session.Renderer!);
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>Runs of columns with dark pixels in the given screen rectangle, read back from the last frame.</summary>
    private static unsafe int InkRuns(int x0, int y0, int w, int h)
    {
        var img = LoadImageFromScreen();
        var px = LoadImageColors(img);
        // The image and its colour array are native memory that the garbage collector doesn't
        // free, hence the release in finally.
        try
        {
            int runs = 0;
            bool inRun = false;
            for (int x = x0; x < x0 + w && x < img.Width; x++)
            {
                bool ink = false;
                // The scan of a column stops at its first dark pixel. Both loops are also bounded
                // by the image, so a rectangle reaching past the screen doesn't read outside the
                // array.
                for (int y = y0; y < y0 + h && y < img.Height && !ink; y++)
                    ink = px[y * img.Width + x].R < 128;
                // A run is counted at its left edge: the columns dark, dark, blank, dark give 2.
                if (ink && !inRun)
                    runs++;
                inRun = ink;
            }
            return runs;
        }
        finally
        {
            UnloadImageColors(px);
            UnloadImage(img);
        }
    }
}
