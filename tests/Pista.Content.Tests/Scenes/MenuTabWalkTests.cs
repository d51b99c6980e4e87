using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>Tab and Shift+Tab on every screen of the menu reach every control of that screen, those scrolled or paged
/// out of view included, and go round.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class MenuTabWalkTests : IDisposable
{
    public MenuTabWalkTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static void Tab(HeadlessGame game, bool back)
    {
        if (back)
            game.Keys.Press(Key.LeftShift);
        game.Keys.Press(Key.Tab);
        game.RunFrames(1);
        game.Keys.Release(Key.Tab);
        game.Keys.Release(Key.LeftShift);
        game.RunFrames(1);
    }

    /// <summary>The controls of a screen the focus may take: shown, or held by a row or card that a list or pages of
    /// cards keep out of view.</summary>
    private static HashSet<Selectable> Controls(GameObject root)
    {
        var all = new List<Selectable>();
        root.GetComponentsInChildren(all, includeInactive: true);
        var set = new HashSet<Selectable>();
        foreach (var s in all)
        {
            if (!s.Interactable || !s.Focusable || !s.Enabled)
                continue;
            if (s.GameObject.ActiveInHierarchy || HiddenByHost(s.GameObject))
                set.Add(s);
        }
        return set;
    }

    private static bool HiddenByHost(GameObject go)
    {
        // The one hidden object on the way up must be an item of a shown host; anything else hides the control.
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
                return t.Parent?.GameObject.GetComponent<NavigationHost>() is { IsActiveAndEnabled: true } && t.Parent.GameObject.ActiveInHierarchy;
        }
        return false;
    }

    public static TheoryData<string, int> Screens()
    {
        var d = new TheoryData<string, int>();
        foreach (var screen in new[] { "Main", "Levels", "Car", "Color", "Paint", "Records", "Settings", "Settings:2", "Settings:3", "Privacy", "Quit" })
        {
            d.Add(screen, 100);
            d.Add(screen, 200);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_and_shift_tab_reach_every_control_of_a_menu_screen_and_go_round(string screen, int percent)
    {
        foreach (bool back in new[] { false, true })
        {
            GameStatics.Reset();
            using var game = new HeadlessGame();
            UiSystem.Of(game.Engine).UiScale = percent / 100f;
            Assert.True(game.Load(SceneNames.Menucarrera));
            game.RunFrames(2);
            var menu = game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
            GameObject? root = null;
            switch (screen)
            {
                case "Main": root = menu.MainPanel; break;
                case "Levels": menu.OpenLevels(); root = menu.LevelsPanel; break;
                case "Car": menu.OpenCar(); root = menu.CarPanel; break;
                case "Color": menu.OpenCar(); menu.ConfirmCar(); root = menu.ColorPanel; break;
                case "Paint": menu.OpenPaint(); root = menu.PaintPanel; break;
                case "Records": menu.OpenRecords(); root = menu.RecordsPanel; break;
                case "Settings": menu.OpenSettings(); root = menu.SettingsPanel; break;
                case var tab when tab.StartsWith("Settings:", StringComparison.Ordinal):
                    // Another page of the settings: its own widgets with the tabs and Back.
                    menu.OpenSettings();
                    menu.SettingsPanel!.GetComponentInChildren<TabStrip>()!.Show(int.Parse(tab[9..], System.Globalization.CultureInfo.InvariantCulture));
                    root = menu.SettingsPanel;
                    break;
                case "Privacy": menu.Privacy!.politicaMy(); root = menu.Privacy.PanelPrivacyMenu; break;
                case "Quit": menu.AskQuit(); root = menu.QuitDialog; break;
            }
            game.RunFrames(2);
            Assert.Equal(screen.Split(':')[0], menu.Current.ToString());
            var controls = Controls(root!);
            Assert.True(controls.Count >= 2, $"{screen}: {controls.Count} controls");
            var ui = UiSystem.Of(game.Engine);
            var first = ui.Selected;
            var seen = new List<Selectable>();
            for (int i = 0; i <= controls.Count; i++)
            {
                Tab(game, back);
                var s = ui.Selected;
                Assert.True(s is not null && ui.IsReachable(s), $"{screen}: Tab {i + 1} left the focus on {s?.Name ?? "nothing"}");
                seen.Add(s!);
            }
            var missed = controls.Except(seen).Select(s => s.Name).ToArray();
            Assert.True(missed.Length == 0, $"{screen} at {percent} %, {(back ? "Shift+Tab" : "Tab")}: never reached {string.Join(", ", missed)}");
            Assert.Equal(controls.Count, seen.Take(controls.Count).Distinct().Count());
            // Round: a full turn comes back to the control focused when the screen opened, and the next Tab goes on as
            // the first did.
            if (first is not null && controls.Contains(first))
                Assert.Same(first, seen[controls.Count - 1]);
            Assert.Same(seen[0], seen[^1]);
        }
    }
}
