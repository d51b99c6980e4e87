using Pista.Content.Dev;
using Pista.Content.Scenes.Levels;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;
using Pista.Testing;
using Xunit.Abstractions;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>Lays a level's race panel and end panel out with the real UI font in a hidden window. Needs a display
/// (run under xvfb-run); without one the test returns early and says so.</summary>
[Collection(LevelCollection.Name)]
public class RaceLayoutTests(ITestOutputHelper output)
{
    /// <summary>Windows and interface sizes (per cent).</summary>
    private static readonly (int W, int H, int Scale)[] Sizes =
        [(1280, 720, 100), (800, 600, 100), (1024, 768, 100), (1920, 1080, 100), (1280, 720, 150), (1920, 1080, 150), (1280, 720, 200), (1920, 1080, 200)];

    /// <summary>Without the advert banner, and with it, as it shows through the countdown and on the end panel:
    /// the bottom row once stood under it.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hud_texts_fit_stand_apart_and_clear_of_the_mirror_and_the_end_panel_fits_the_screen(bool banner)
    {
        InLevelOne(banner, (game, scene) =>
        {
            var race = scene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
            var measurer = Assert.IsAssignableFrom<ITextMeasurer>(game.Engine.GetService<IUiPainter>());
            var canvas = scene.Find("HUD")!.GetComponent<Canvas>()!;
            var dial = scene.Find("Velocimetro")!;
            var speed = dial.Transform.Find("Speed")!.GameObject.GetComponent<Text>()!;
            var unit = dial.Transform.Find("Unit")!.GameObject.GetComponent<Text>()!;
            var gear = dial.Transform.Find("GearPlate")!.GameObject.GetComponent<RectTransform>()!;
            // The place plate and the track map beside them; the split and the wrong-way sign last: they wait hidden
            // until a sector ends or the car goes the wrong way.
            var splits = race.JuegoPanel.GetComponent<RaceSplits>()!;
            var hudPanels = new[] { "Badge", "Times", "Medals", "Velocimetro", "Position", "Mapa" }.Select(n => scene.Find(n)!.GetComponent<RectTransform>()!)
                .Append(splits.Plate!.GetComponent<RectTransform>()!)
                .Append(race.JuegoPanel.Transform.Find("WrongWay")!.GameObject.GetComponent<RectTransform>()!).ToArray();
            var map = scene.Find("Mapa")!;
            var touch = new[] { race.volante!, race.mandito! };
            var help = scene.Find("Pausa")!.GetComponent<ControlsCard>()!;
            Assert.True(help.CardShowing);
            var strip = game.Engine.Persistent.Find("HouseBanner", includeInactive: true)?.GetComponent<RectTransform>();
            Assert.Equal(banner, strip is { GameObject.ActiveInHierarchy: true });
            // The controls follow the last device used; here the test shows and hides them itself.
            touch[0].Transform.Parent!.Parent!.GameObject.GetComponent<OnScreenControlsVisibility>()!.Enabled = false;
            var screen = Screen.Of(game.Engine);
            var problems = new List<string>();
            foreach (var (w, h, scale) in Sizes)
            {
                screen.Width = w;
                screen.Height = h;
                UiSystem.Of(game.Engine).UiScale = scale / 100f;
                // The display settles into the window and the scale on the next frame.
                game.Engine.RunFrame(0f);
                // The widest readings the race shows.
                speed.Value = "888";
                race.ultimotiempo.GetComponent<Text>()!.Value = "88:88:888";
                // The countdown at its largest, just before the next number.
                race.Go.Transform.LocalScale = System.Numerics.Vector3.One;
                hudPanels[^1].GameObject.SetActive(true);
                hudPanels[^2].GameObject.SetActive(true);
                splits.Main!.Value = "+88.88";
                splits.Detail!.Value = "88:88:888";
                foreach (var p in TextFit.Check(canvas, measurer))
                    problems.Add($"{w}x{h}@{scale}%: {p.Description}");
                foreach (var text in new[] { speed, unit })
                {
                    if (Overlap(text.RectTransform.ScreenRect, gear.ScreenRect))
                        problems.Add($"{w}x{h}@{scale}%: '{text.Name}' runs into the gear plate");
                }
                var mirror = Retrovisor.Strip(w, h);
                foreach (var panel in hudPanels)
                {
                    var r = panel.ScreenRect;
                    if (Overlap(r, mirror))
                        problems.Add($"{w}x{h}@{scale}%: the mirror strip covers '{panel.Name}'");
                    if (r.X < 0 || r.Y < 0 || r.X + r.Width > w || r.Y + r.Height > h)
                        problems.Add($"{w}x{h}@{scale}%: '{panel.Name}' leaves the screen");
                }
                Apart(problems, $"{w}x{h}@{scale}%", hudPanels);
                // The map shows at every size, and stands clear of the on-screen controls while they show and of
                // the clock, the mirror and the speedometer once they are hidden and it drops into the corner.
                foreach (bool controls in new[] { true, false })
                {
                    touch[0].Transform.Parent!.GameObject.SetActive(controls);
                    game.Engine.RunFrame(0f);
                    string at = $"{w}x{h}@{scale}%, on-screen controls {(controls ? "shown" : "hidden")}";
                    if (!map.Transform.Find("Plate")!.GameObject.ActiveSelf)
                        problems.Add($"{at}: the map found no room and hid");
                    var m = map.GetComponent<RectTransform>()!.ScreenRect;
                    if (Overlap(m, mirror))
                        problems.Add($"{at}: the mirror strip covers the map");
                    if (strip is not null)
                    {
                        var shown = hudPanels.Where(p => p.GameObject.ActiveInHierarchy).Append(map.GetComponent<RectTransform>()!)
                            .Concat(controls ? touch.Select(t => t.GetComponent<RectTransform>()!) : [])
                            .Concat(help.CardDrawn ? [help.Card!.GetComponent<RectTransform>()!] : []);
                        foreach (var panel in shown.Where(p => Overlap(p.ScreenRect, strip.ScreenRect)))
                            problems.Add($"{at}: the advert banner covers '{panel.Name}'");
                    }
                    if (m.X < 0 || m.Y < 0 || m.X + m.Width > w || m.Y + m.Height > h)
                        problems.Add($"{at}: the map leaves the screen");
                    Apart(problems, at, [.. hudPanels, .. controls ? touch.Select(t => t.GetComponent<RectTransform>()!) : []]);
                }
                touch[0].Transform.Parent!.GameObject.SetActive(true);

                race.JuegoPanel.SetActive(false);
                race.FinPanel.SetActive(true);
                foreach (var text in new[] { race.Tiempo, race.Record })
                    text.GetComponent<Text>()!.Value = "88:88:888";
                race.Points.GetComponent<Text>()!.Value = "8888";
                // The track's sector cells, each with its widest time and gap.
                foreach (var cell in splits.EndTimes.Concat(splits.EndGaps).Where(c => c!.GameObject.ActiveSelf))
                    cell!.Value = cell.Name.StartsWith('S') ? "88:88:888" : "+88.88";
                // The longest message the panel shows.
                race.Mensaje.GetComponent<Text>()!.Value = PlayingLocal.RecordNotSavedText;
                foreach (var p in TextFit.Check(canvas, measurer))
                    problems.Add($"{w}x{h}@{scale}% end panel: {p.Description}");
                // A lap that did not count, with the longer of the reasons.
                race.Mensaje.GetComponent<Text>()!.Value = PlayingLocal.LapNotCountedText;
                race.LapNote!.GetComponent<Text>()!.Value = new[] { PlayingLocal.SectorMissedText, PlayingLocal.WrongWayLapText, PlayingLocal.ReversedLapText, PlayingLocal.AlongWallsLapText }.MaxBy(t => t.Length)!;
                foreach (var p in TextFit.Check(canvas, measurer))
                    problems.Add($"{w}x{h}@{scale}% end panel, lap not counted: {p.Description}");
                var note = race.LapNote.GetComponent<RectTransform>()!.ScreenRect;
                foreach (var medal in new[] { race.cobre, race.platino })
                {
                    if (Overlap(note, medal.GetComponent<RectTransform>()!.ScreenRect))
                        problems.Add($"{w}x{h}@{scale}%: the lap's note runs into the medals");
                }
                if (Overlap(note, race.Mensaje.GetComponent<RectTransform>()!.ScreenRect))
                    problems.Add($"{w}x{h}@{scale}%: the lap's note runs into the message");
                var sectors = race.FinPanel.Transform.Find("Card")!.Find("Sectors")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                foreach (var other in new[] { race.LapNote, race.cobre, race.platino, race.Points })
                {
                    if (Overlap(sectors, other.GetComponent<RectTransform>()!.ScreenRect))
                        problems.Add($"{w}x{h}@{scale}%: the sector times run into '{other.Name}'");
                }
                // Each shown cell is named by its caption, over its own time and inside the row.
                for (int i = 0; i < splits.EndTimes.Length; i++)
                {
                    var cell = splits.EndTimes[i]!;
                    if (!cell.GameObject.ActiveInHierarchy)
                        continue;
                    var caption = cell.Transform.Find(LevelScene.SectorCaptionName)?.GameObject.GetComponent<Text>();
                    if (caption is not { GameObject.ActiveInHierarchy: true } || caption.Value != $"S{i + 1}")
                    {
                        problems.Add($"{w}x{h}@{scale}%: sector cell {i + 1} has no caption 'S{i + 1}'");
                        continue;
                    }
                    var c = caption.RectTransform.ScreenRect;
                    var t = cell.RectTransform.ScreenRect;
                    bool over = c.Y >= t.Y + t.Height - 0.5f && c.X + c.Width * 0.5f > t.X && c.X + c.Width * 0.5f < t.X + t.Width;
                    bool inside = c.X >= sectors.X - 0.5f && c.X + c.Width <= sectors.X + sectors.Width + 0.5f &&
                                  c.Y >= sectors.Y - 0.5f && c.Y + c.Height <= sectors.Y + sectors.Height + 0.5f;
                    if (!over || !inside)
                        problems.Add($"{w}x{h}@{scale}%: the caption of sector cell {i + 1} is not over its time inside the row");
                }
                var card = race.FinPanel.Transform.Find("Card")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                if (card.X < 0 || card.Y < 0 || card.X + card.Width > w || card.Y + card.Height > h)
                    problems.Add($"{w}x{h}@{scale}%: the end panel leaves the screen");
                if (strip is not null && Overlap(card, strip.ScreenRect))
                    problems.Add($"{w}x{h}@{scale}%: the advert banner covers the end panel");
                race.FinPanel.SetActive(false);
                race.JuegoPanel.SetActive(true);
                hudPanels[^1].GameObject.SetActive(false);
                hudPanels[^2].GameObject.SetActive(false);
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        });
    }

    /// <summary>Paused, the overlay's heading and buttons lie over nothing of the race display that is still shown:
    /// at a large interface size "PAUSED" once lay over the clock.</summary>
    [Trait("Category", "Regression")]
    [Fact]
    public void The_pause_overlay_lies_over_no_shown_panel_of_the_race_display()
    {
        InLevelOne(false, (game, scene) =>
        {
            var pause = scene.Find("Pausa")!.GetComponent<RacePause>()!;
            var overlay = pause.Overlay!.Transform;
            var front = new[] { "Heading", "Resume", "Restart", "Leave" }.Select(n => overlay.Find(n)!.GameObject.GetComponent<RectTransform>()!).ToArray();
            var panels = new[] { "Badge", "Times", "Medals", "Velocimetro" }.Select(n => scene.Find(n)!.GetComponent<RectTransform>()!).ToArray();
            var screen = Screen.Of(game.Engine);
            var problems = new List<string>();
            foreach (var (w, h, scale) in Sizes)
            {
                screen.Width = w;
                screen.Height = h;
                UiSystem.Of(game.Engine).UiScale = scale / 100f;
                pause.Pause();
                game.Engine.RunFrame(0f);
                foreach (var panel in panels.Where(p => p.GameObject.ActiveInHierarchy))
                {
                    foreach (var part in front.Where(f => Overlap(f.ScreenRect, panel.ScreenRect)))
                        problems.Add($"{w}x{h}@{scale}%: the pause overlay's '{part.Name}' lies over '{panel.Name}'");
                }
                pause.Resume();
                game.Engine.RunFrame(0f);
            }
            Assert.True(problems.Count == 0, string.Join("\n", problems));
        });
    }

    /// <summary>Runs <paramref name="check"/> on level 1's race in a small hidden window, its first frame drawn, the
    /// advert banner showing at the bottom if asked (online, the adverts started as the consent screen leaves them);
    /// the interface size is put back afterwards.</summary>
    private void InLevelOne(bool banner, Action<HeadlessGame, Scene> check)
    {
        if (!WindowHost.DisplayAvailable)
        {
            output.WriteLine("Skipped: no DISPLAY or WAYLAND_DISPLAY (run under xvfb-run)");
            return;
        }
        using var game = new HeadlessGame(seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, 1);
        using var gate = WindowGate.Enter();
        var session = new WindowSession(game.Engine, new WindowOptions { Width = 640, Height = 360, Hidden = true, VSync = false, Msaa = false },
            game.Engine.Logger);
        Assert.True(session.Open(), string.Join("\n", game.Log.Problems));
        try
        {
            if (banner)
            {
                var shell = game.Engine.Persistent.CreateObject("Shell");
                shell.AddComponent<CheckInternet>().changuebool(true);
                var ads = shell.AddComponent<AdmobAds>();
                game.RunFrames(1);
                ads.IniciaAdmob();
                game.RunFrames(2);
            }
            Assert.True(game.Load(SceneNames.Level(1)));
            game.Engine.RunFrame(0f);
            check(game, game.Engine.ActiveScene);
        }
        finally
        {
            UiSystem.Of(game.Engine).UiScale = 1f;
            session.Close();
        }
    }

    /// <summary>Every pair of the panels that overlap, reported.</summary>
    private static void Apart(List<string> problems, string at, RectTransform[] panels)
    {
        for (int i = 0; i < panels.Length; i++)
        {
            for (int j = i + 1; j < panels.Length; j++)
            {
                if (Overlap(panels[i].ScreenRect, panels[j].ScreenRect))
                    problems.Add($"{at}: '{panels[i].Name}' and '{panels[j].Name}' overlap");
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;
}
