/*
 * Draws text through RaylibUiPainter in a hidden window and checks which font is used, how letters
 * are spaced, where lines break, what a frame allocates and when glyph atlases reach the GPU. The
 * nested Window fixture opens one session for the class, and each test hands its body to
 * WithWindow, which passes on the shared renderer. Bodies build their own painters on the
 * renderer's cache and dispose them while the window is still open. Results come from the
 * painter's properties, from the TextLayout that a draw leaves in a Text's PainterCache, or from
 * screen pixels counted by InkRuns, so drawing has to come before those checks.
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
/// Needs a display: run the suite under xvfb-run; without one the tests are skipped and say why.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextWindowTests(TextWindowTests.Window window, ITestOutputHelper output) : IClassFixture<TextWindowTests.Window>
{
    /// <summary>One hidden window for every test of the class: opening and closing one per test costs time, and the
    /// window library now and then fails to open a window just after the last one closed.</summary>
    public sealed class Window : IDisposable
    {
        /// <summary>
        /// Stays null until an Open succeeds, which also ends the retry loop. Renderer and Dispose
        /// pass the null through, so a failed start surfaces as an assertion in WithWindow and not
        /// as an exception here.
        /// </summary>
        private readonly WindowSession? _session;

        public Window()
        {
            // A loaded machine now and then has the display probe or the window's start fail once: try again
            // before the whole class fails, and keep the reason for the assertion if it never works.
            for (int attempt = 0; attempt < 3 && _session is null; attempt++)
            {
                if (attempt > 0)
                    Thread.Sleep(500);
                // A reported display problem uses up the attempt without creating a session. Each
                // failure overwrites Problem, so the last reason is the one kept; it is not
                // cleared by a later success, so test Renderer to learn whether the window opened.
                if (DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
                {
                    Problem = problem;
                    continue;
                }
                // A fresh log for each attempt keeps an earlier attempt's warnings out of Problem.
                var log = new LogCapture();
                var engine = TestEngine.Create(log);
                // The rectangles that InkRuns reads reach x = 310 and y = 115, so they fit in 320
                // × 120; a smaller window would cut letters off and change the counts.
                var session = new WindowSession(engine, new WindowOptions { Width = 320, Height = 120, Hidden = true, VSync = false, Msaa = false },
                    engine.Logger);
                if (session.Open())
                    _session = session;
                else
                    Problem = string.Join("; ", log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning));
            }
        }

        internal RaylibRenderer? Renderer => _session?.Renderer;

        /// <summary>Why the window did not open, when it did not.</summary>
        internal string Problem { get; private set; } = "";

        public void Dispose() => _session?.Close();
    }

    /// <summary>
    /// Puts each kind of damage at the same path and builds two painters: with the good font listed
    /// second a TrueType font must still result, and with the damaged one alone there must be none.
    /// </summary>
    [WindowTheory]
    [InlineData("random bytes")]
    [InlineData("cut in half")]
    [InlineData("empty")]
    [InlineData("a directory")]
    public void A_damaged_font_is_passed_over_for_the_next_one(string damage)
    {
        using var dir = new TempDir();
        string bad = dir.File("DejaVuSans.ttf");
        // Needs DejaVu Sans on the machine: the "!" only quiets the compiler, and a null path
        // makes ReadAllBytes throw.
        byte[] real = File.ReadAllBytes(FontLocator.FindDejaVuSans()!);
        switch (damage)
        {
            // The fixed seed gives the same noise on every run, and the length equals the real
            // font's, so only the content is wrong.
            case "random bytes": var noise = new byte[real.Length]; new Random(3).NextBytes(noise); File.WriteAllBytes(bad, noise); break;
            // The first half keeps the header and table directory, so the file looks like a font
            // until an offset leads past its end.
            case "cut in half": File.WriteAllBytes(bad, real[..(real.Length / 2)]); break;
            case "empty": File.WriteAllBytes(bad, []); break;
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
            // Checked before the second painter is built on the same log, so the warning can only
            // come from the painter that went on to the good font.
            Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(bad, StringComparison.Ordinal));

            using (var alone = new RaylibUiPainter(renderer.Cache, log, [bad]))
                Assert.False(alone.HasTrueTypeFont);
        });
    }

    [WindowFact]
    public void The_built_in_font_leaves_a_gap_between_letters()
    {
        WithWindow(renderer =>
        {
            // An empty path list leaves no TrueType file to try, which forces the built-in font.
            using var painter = new RaylibUiPainter(renderer.Cache, new LogCapture(), fontPaths: []);
            Assert.False(painter.HasTrueTypeFont);
            var text = new Text { Value = "Pista", Wrap = false };

            BeginDrawing();
            ClearBackground(Raylib_cs.Color.White);
            painter.DrawText(text, new Rect(10, 10, 300, 60), 40f, new Vector4(0, 0, 0, 1));
            EndDrawing();

            // In "Pista" the dot of the i shares its stem's columns, so each letter is one run and
            // five are expected; letters that touched would merge and lower the count.
            int letters = InkRuns(10, 10, 300, 60);
            output.WriteLine($"{letters} separate letters");
            Assert.Equal(5, letters);
        });
    }

    [WindowFact]
    public void A_clock_redrawn_every_frame_from_a_buffer_allocates_nothing()
    {
        WithWindow(renderer =>
        {
            using var painter = new RaylibUiPainter(renderer.Cache, new LogCapture());
            var clock = new Text { Wrap = false };
            var notes = new Text { Wrap = true };
            // The longest text is 9 + 3 + 32 = 44 characters, reached with three-digit frame
            // numbers, so 48 is enough.
            var buffer = new char[48];
            void Frame(int i)
            {
                // A clock as the race shows it, and a wrapped two-line text that changes too.
                var b = buffer.AsSpan();
                // This is one number padded to seven digits with colons put between them, not a
                // conversion to minutes and seconds: 229 gives 00:00:229.
                i.TryFormat(b, out int n, "00:00:000");
                // The buffer is refilled with the notes before the clock is drawn, so the check of
                // clock.Value at the end also shows that the text does not change with the buffer.
                clock.SetChars(b[..n]);
                "lap time ".CopyTo(b);
                i.TryFormat(b[9..], out n);
                " of the fastest car on the track".CopyTo(b[(9 + n)..]);
                // 9 is the length of "lap time " and 32 that of the closing phrase; change these
                // numbers together with the literals.
                notes.SetChars(b[..(9 + n + 32)]);
                BeginDrawing();
                painter.DrawText(clock, new Rect(10, 10, 300, 40), 32f, Vector4.One);
                painter.DrawText(notes, new Rect(10, 50, 200, 60), 20f, Vector4.One);
                EndDrawing();
            }
            // Warm-up frames let one-time work such as JIT compilation and first-use caches happen
            // before counting starts.
            for (int i = 0; i < 30; i++)
                Frame(i);
            // Counts this thread's allocations only, so other threads cannot disturb the result.
            // The measured frames pass from 99 to 100, so a text that grows by a digit is covered
            // too.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 30; i < 230; i++)
                Frame(i);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal("00:00:229", clock.Value);
            Assert.True(((TextLayout)notes.PainterCache!).LineCount >= 2, "the notes wrap");
        });
    }

    /// <summary>
    /// At width 1 no word fits, so every space breaks and four words give four lines, while a word
    /// without spaces stays whole. A closing line break opens an empty second line. For width 0 the
    /// lines are "one two", "three" and "four".
    /// </summary>
    [WindowTheory]
    [InlineData("Pista", 1000f, 1)]
    [InlineData("Pista\nrace", 1000f, 2)]
    [InlineData("Pista\n", 1000f, 2)]
    [InlineData("one two three four", 1f, 4)]
    [InlineData("unbreakable", 1f, 1)]
    [InlineData("one two three four", 0f, 3)] // 0: as wide as "one two"; "three four" is wider
    public void A_text_breaks_at_spaces_to_fit_and_at_line_breaks(string value, float width, int lines)
    {
        WithWindow(renderer =>
        {
            var log = new LogCapture();
            using var painter = new RaylibUiPainter(renderer.Cache, log);
            var text = new Text { Value = value };
            if (width == 0f)
            {
                var measure = new Text { Value = "one two", Wrap = false };
                BeginDrawing();
                painter.DrawText(measure, new Rect(0, 0, 1000, 40), 20f, Vector4.One);
                EndDrawing();
                // The width is known only after the draw has made the layout, and it is measured
                // at the same size 20 as the text under test. The extra 1 keeps rounding from
                // pushing "two" to the next line.
                width = ((TextLayout)measure.PainterCache!).LineWidth(0) + 1f;
            }

            BeginDrawing();
            painter.DrawText(text, new Rect(0, 0, width, 200), 20f, Vector4.One);
            EndDrawing();

            Assert.Equal(lines, ((TextLayout)text.PainterCache!).LineCount);
        });
    }

    [WindowFact]
    public unsafe void An_atlas_made_on_a_worker_gives_the_font_raylib_s_loader_gives_without_a_picture_of_each_glyph()
    {
        WithWindow(_ =>
        {
            byte[] bytes = File.ReadAllBytes(FontLocator.FindDejaVuSans()!);
            var cps = FontCodepoints.All();
            // Blocking instead of awaiting keeps the rest of the body on the calling thread, which
            // matters because Upload and raylib's loader need the thread that holds the GL
            // context.
            var atlas = Task.Run(() => FontAtlas.Make(bytes, 32, cps)).GetAwaiter().GetResult();
            Assert.NotNull(atlas);
            var ours = atlas.Upload();
            var theirs = LoadFontFromMemory(".ttf", bytes, 32, cps, cps.Length);
            try
            {
                // Compared first because the glyph loop and the pixel comparison below index both
                // fonts with shared counts and sizes.
                Assert.Equal((theirs.BaseSize, theirs.GlyphCount, theirs.GlyphPadding, theirs.Texture.Width, theirs.Texture.Height),
                    (ours.BaseSize, ours.GlyphCount, ours.GlyphPadding, ours.Texture.Width, ours.Texture.Height));
                for (int i = 0; i < cps.Length; i++)
                {
                    Assert.Equal(theirs.Recs[i], ours.Recs[i]);
                    var (a, b) = (theirs.Glyphs[i], ours.Glyphs[i]);
                    Assert.Equal((a.Value, a.OffsetX, a.OffsetY, a.AdvanceX), (b.Value, b.OffsetX, b.OffsetY, b.AdvanceX));
                    Assert.True(b.Image.Data == null, "no picture of the glyph is kept beside the atlas");
                }
                foreach (string sample in new[] { "Pista 1:23.456", "Ελληνικά", "Русский", "Čeština ąę" })
                    Assert.Equal(MeasureTextEx(theirs, sample, 32, 0), MeasureTextEx(ours, sample, 32, 0));
                // Copies both textures back from the GPU; these images are separate from the fonts
                // and need their own unloading.
                var mine = LoadImageFromTexture(ours.Texture);
                var raylibs = LoadImageFromTexture(theirs.Texture);
                try
                {
                    int length = GetPixelDataSize(mine.Width, mine.Height, mine.Format);
                    Assert.True(new ReadOnlySpan<byte>(raylibs.Data, length).SequenceEqual(new ReadOnlySpan<byte>(mine.Data, length)),
                        "the atlases hold the same pixels");
                }
                finally
                {
                    UnloadImage(mine);
                    UnloadImage(raylibs);
                }
            }
            finally
            {
                UnloadFont(ours);
                UnloadFont(theirs);
            }
            // An atlas can be uploaded once; a second call must throw.
            Assert.Throws<InvalidOperationException>(() => atlas.Upload());
        });
    }

    [WindowFact]
    public void The_installed_font_made_ready_before_the_window_is_taken_once_by_a_painter()
    {
        WithWindow(renderer =>
        {
            RaylibUiPainter.PrepareFonts();
            // Taking a prepared face hands it over: the same request gives null afterwards, and
            // the taker has to call Free, which ends the pending state of its atlases.
            var regular = FontFace.TakePrepared(bold: false, [32, 96]);
            Assert.NotNull(regular);
            Assert.Equal([32, 96], regular.Atlases!.Select(a => a.Size));
            Assert.All(regular.Atlases!, a => Assert.True(a.IsPending));
            Assert.Null(FontFace.TakePrepared(bold: false, [32, 96]));
            regular.Free();
            Assert.All(regular.Atlases!, a => Assert.False(a.IsPending));

            // The bold face left over goes with the next painter, which draws with a font of its own.
            using (var painter = new RaylibUiPainter(renderer.Cache, new LogCapture()))
                Assert.True(painter.HasTrueTypeFont);
            Assert.Null(FontFace.TakePrepared(bold: true, [32, 96]));
        });
    }

    [WindowFact]
    public void An_atlas_goes_up_when_a_text_first_needs_its_size_and_is_made_again_after_it_was_let_go()
    {
        WithWindow(renderer =>
        {
            using var painter = new RaylibUiPainter(renderer.Cache, new LogCapture(), [FontLocator.FindDejaVuSans()!]);
            Assert.True(painter.HasTrueTypeFont);
            // Loading the font puts nothing on the GPU; the first draw does.
            Assert.Equal(0, painter.AtlasesOnGpu);
            var text = new Text { Value = "Pista", Wrap = false };
            void Draw(float size)
            {
                BeginDrawing();
                ClearBackground(Raylib_cs.Color.White);
                painter.DrawText(text, new Rect(10, 5, 300, 110), size, new Vector4(0, 0, 0, 1));
                EndDrawing();
            }

            Draw(20f);
            Assert.Equal(1, painter.AtlasesOnGpu);
            // Long after the first frames, the large atlas nobody asked for is let go on the CPU too…
            for (int i = 0; i < 200; i++)
                renderer.Cache.BeginFrame();
            Draw(20f);
            Assert.Equal(1, painter.AtlasesOnGpu);
            // … and made again from the file when a large text comes.
            Draw(90f);
            Assert.Equal(2, painter.AtlasesOnGpu);
            // The atlas count alone would not show that the remade atlas holds usable glyphs, so
            // the letters are counted on screen as well.
            Assert.Equal(5, InkRuns(10, 5, 300, 110));
        });
    }

    private void WithWindow(Action<RaylibRenderer> body)
    {
        Assert.True(window.Renderer is not null, "the window opened: " + window.Problem);
        body(window.Renderer!);
    }

    /// <summary>Runs of columns with dark pixels in the given screen rectangle, read back from the last frame.</summary>
    private static unsafe int InkRuns(int x0, int y0, int w, int h)
    {
        // Both the image and its colour array are native memory that the garbage collector does
        // not free, hence the finally block.
        var img = LoadImageFromScreen();
        var px = LoadImageColors(img);
        try
        {
            int runs = 0;
            bool inRun = false;
            for (int x = x0; x < x0 + w && x < img.Width; x++)
            {
                bool ink = false;
                // Stops at the column's first dark pixel. Red alone is enough because the tests
                // draw black on white, and the threshold of 128 ignores faint smoothed edges that
                // could join two letters.
                for (int y = y0; y < y0 + h && y < img.Height && !ink; y++)
                    ink = px[y * img.Width + x].R < 128;
                // Counts only the step from a light column to a dark one: light, dark, dark,
                // light, dark gives 2.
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
