using Pista.Content.Scenes.Levels;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class HudScaleTests
{
    private static readonly string[] Pieces = ["Badge", "Times", "Medals", "Velocimetro", "volante", "mandito"];

    /// <summary>The race display at large interface sizes on wide, narrow and square-ish windows: it grows (on a 16:9
    /// window by half at least), every plate stays inside the window, and none overlaps another or the mirror, which
    /// is placed by fractions of the window and does not grow.</summary>
    [Theory]
    [InlineData(1280, 720, 200, 1.5f)]
    [InlineData(1920, 1080, 200, 1.5f)]
    [InlineData(1280, 720, 150, 1.5f)]
    [InlineData(1920, 1080, 150, 1.5f)]
    [InlineData(800, 600, 200, 1f)]
    [InlineData(2560, 1080, 200, 1f)]
    public void At_large_interface_sizes_the_race_display_grows_inside_the_window_without_overlaps(int w, int h, int percent, float leastGrowth)
    {
        using var game = LevelOne(w, h);
        game.RunFrames(2);
        var hud = game.Engine.ActiveScene.Find("HUD")!;
        var canvas = hud.GetComponent<Canvas>()!;
        float normal = canvas.ScaleFactor;
        UiSystem.Of(game.Engine).UiScale = percent / 100f;
        game.RunFrames(1);
        Assert.True(canvas.ScaleFactor >= normal * leastGrowth - 0.001f, $"grew {canvas.ScaleFactor / normal:0.00}× at {percent}%");

        // The mirror's viewport reaches a hair past the top of the window, where the window cuts it.
        var rects = new List<(string Name, Rect Box)> { ("mirror", new Rect(w / 6f, h / 1.28f, w / 3f, h - h / 1.28f)) };
        foreach (string name in Pieces)
        {
            var piece = hud.Transform.Find(name) ?? throw new InvalidOperationException($"no {name} in the display");
            rects.Add((name, piece.GameObject.GetComponent<RectTransform>()!.ScreenRect));
        }
        // The controls card of a first race, which this is: drawn where it has room, and only there.
        var help = game.Engine.ActiveScene.Find("Pausa")!.GetComponent<Pista.Game.Race.ControlsCard>()!;
        Assert.True(help.CardShowing);
        if (help.CardDrawn)
            rects.Add(("ControlsCard", help.Card!.GetComponent<RectTransform>()!.ScreenRect));
        else
            Assert.True(w * 9 < h * 16, $"the controls card has no room on a {w}x{h} window at {percent}%");
        foreach (var (name, r) in rects)
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f, $"{name} {r} leaves the {w}x{h} window");
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Box, rects[j].Box);
                bool overlap = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b} at {w}x{h}");
            }
        }
    }

    /// <summary>The pause overlay takes the whole interface size on 16:9 windows, and its heading, buttons and hint
    /// stay inside the window.</summary>
    [Theory]
    [InlineData(1280, 720, 150)]
    [InlineData(1280, 720, 200)]
    [InlineData(1920, 1080, 150)]
    [InlineData(1920, 1080, 200)]
    public void The_pause_overlay_grows_by_the_whole_interface_size_inside_the_window(int w, int h, int percent)
    {
        using var game = LevelOne(w, h);
        UiSystem.Of(game.Engine).UiScale = percent / 100f;
        game.RunFrames(1);
        var pause = game.Engine.ActiveScene.Find("Pausa")!;
        var canvas = pause.GetComponent<Canvas>()!;
        float growth = canvas.ScaleFactor / Canvas.ScaleFor(new(w, h), canvas.ReferenceResolution, canvas.MatchWidthOrHeight);
        Assert.True(growth >= percent / 100f - 0.001f, $"grew {growth:0.00}× at {percent}%");
        var overlay = pause.Transform.Find("Overlay")!;
        foreach (string name in new[] { "Heading", "Resume", "Restart", "Leave", "Controls", "Hint" })
        {
            var r = overlay.Find(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f, $"{name} {r} leaves the {w}x{h} window");
        }
        // The controls stand beside the buttons.
        var controls = overlay.Find("Controls")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        foreach (string name in new[] { "Resume", "Restart", "Leave" })
            Assert.True(overlay.Find(name)!.GameObject.GetComponent<RectTransform>()!.ScreenRect.XMax < controls.X, $"{name} runs into the controls");
    }

    /// <summary>Level 1's race, started on its own, in a <paramref name="w"/> × <paramref name="h"/> window.</summary>
    private static HeadlessGame LevelOne(int w, int h)
    {
        var game = new HeadlessGame(seed: 1);
        game.Prefs.SetInt(PrefKeys.Nivel, 1);
        GameStatics.Reset();
        Assert.True(game.Load(SceneNames.Level(1)));
        var screen = Screen.Of(game.Engine);
        screen.Width = w;
        screen.Height = h;
        return game;
    }
}
