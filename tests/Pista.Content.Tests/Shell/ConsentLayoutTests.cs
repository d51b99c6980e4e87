/*
 * Goes through two screen sizes and the languages of the consent screen, gathering the misfits in
 * one list so that a single failure reports them together. The text measurer is the engine's UI
 * painter, asked for once the window session is open and the scene loaded. When the list has
 * proved empty, one text is enlarged on purpose to show that the check is able to fail.
 */
using Pista.Content.Dev;
using Pista.Content.Scenes.Shell;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell;
using Pista.Game.Shell.Ads;
using Pista.Testing;

namespace Pista.Content.Tests.Shell;

/// <summary>Lays the consent screen out with the real UI font in a hidden window. Needs a display (run under
/// xvfb-run); without one the test is skipped and says why. One window at a time: it runs on its own.</summary>
[Collection(StartSceneCollection.Name)]
public class ConsentLayoutTests
{
    [WindowFact]
    public void Every_text_of_every_language_fits_its_box_and_panel_at_1280x720_and_800x600()
    {
        Assert.NotNull(FontLocator.FindDejaVuSans());
        var engine = new GameEngine();
        engine.Scenes.Register("consent", s => ConsentScreen.Build(s, new ShellSettings()));
        // The gate is released when the method ends, after the finally block has closed the
        // session, so the next holder does not meet this window.
        using var gate = WindowGate.Enter();
        var session = new WindowSession(engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            engine.Logger);
        Assert.True(session.Open());
        try
        {
            Assert.True(engine.Scenes.LoadNow("consent"));
            var measurer = Assert.IsAssignableFrom<ITextMeasurer>(engine.GetService<IUiPainter>());
            var screenCanvas = engine.ActiveScene.Find("ConsentCanvas")!;
            var concent = screenCanvas.GetComponent<Concent>()!;
            var canvas = screenCanvas.GetComponent<Canvas>()!;
            var screen = Screen.Of(engine);
            var problems = new List<string>();
            int checkedTexts = 0;
            foreach (var (w, h) in new[] { (1280, 720), (800, 600) })
            {
                // The window stays at 640 by 360; only the engine's screen size changes. It must
                // be set before the scale factor and rectangles are read, since these are meant to
                // be the ones for this size.
                screen.Width = w;
                screen.Height = h;
                float banner = HouseAdProvider.BannerHeight * canvas.ScaleFactor;
                foreach (var panel in new[] { concent.PanelPolitica, concent.PanelIdioma, concent.Panelacepta, concent.Panelrechaza, concent.Panelsalir })
                {
                    var r = panel!.GetComponent<RectTransform>()!.ScreenRect;
                    // The banner strip covers the low Y values: with a strip 50 pixels high, a
                    // panel at Y 49 is reported and one at Y 50 is not.
                    if (r.Y < banner || r.X < 0 || r.X + r.Width > w || r.Y + r.Height > h)
                        problems.Add($"{w}x{h}: panel {panel.Name} at ({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0}) leaves the screen or covers the banner strip");
                }
                var ops = concent.LanguageOperations();
                for (int language = 0; language < ops.Length; language++)
                {
                    ops[language]();
                    // Activated after each switch, whatever state the language operation left the
                    // panel in, so that its texts are there to be checked.
                    concent.PanelIdioma!.SetActive(true);
                    foreach (var p in TextFit.Check(canvas, measurer))
                        problems.Add($"{w}x{h} {Concent.Languages[language].b_idioma}: {p.Description}");
                    checkedTexts += CountTexts(canvas);
                }
            }
            // Guards against an empty pass: had the loops met no texts, the problem list would be
            // empty too. The product is 550, its first factor being the two screen sizes.
            Assert.True(checkedTexts > 2 * 11 * 25, $"only {checkedTexts} texts were checked");
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // The check itself catches a text that no longer fits.
            var body = concent.texto3!.GetComponent<Text>()!;
            body.FontSize = 48f;
            Assert.Contains(TextFit.Check(canvas, measurer), p => p.Text == body);
        }
        finally
        {
            session.Close();
        }
    }

    /// <summary>
    /// Counts only texts with something in them, since an empty one fits any box and would inflate
    /// the total.
    /// </summary>
    private static int CountTexts(Canvas canvas)
    {
        var texts = new List<Text>();
        canvas.GameObject.GetComponentsInChildren(texts);
        return texts.Count(t => t.Value.Length > 0);
    }
}
