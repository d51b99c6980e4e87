/*
 * Gives a headless game three rows of its own, one for each kind of widget handled here, and
 * follows each from the table to the settings screen and back into the settings. Each row's
 * Applies records its calls in the static Seen list, which the test filters by engine and key: one
 * call with the default at start, and a second when the widget changes.
 */
using Pista.Game.Common;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Menus;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>A setting added by its row alone: the settings screen shows it, and what it changes runs at start and
/// after a change made on that screen.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class SettingRowScreenTests
{
    // What each fixture row's Applies saw, by the engine it ran for (cases may run side by side).
    private static readonly List<(GameEngine Engine, string Key, object Value)> Seen = [];

    private static readonly SettingRow<bool> Horn = SettingRow.Bool("Test:Horn", true)
        .Shown(SettingSection.DrivingAndKeys, 45, "Horn").Applies((e, v) => Saw(e, "Test:Horn", v));
    /// <summary>
    /// The widget is named Vueltas while its label reads Laps, so name and label are checked apart.
    /// With step 1 from 1 to 5, the option after the default 3 is 4.
    /// </summary>
    private static readonly SettingRow<int> Laps = SettingRow.Int("Test:Laps", 3, 1, 5, step: 1)
        .Shown(SettingSection.DisplayAndSound, 55, "Laps", "Vueltas", text: n => n + " laps").Applies((e, v) => Saw(e, "Test:Laps", v));
    private static readonly SettingRow<float> Glare = SettingRow.Float("Test:Glare", 0.5f, 0f, 1f)
        .Shown(SettingSection.DisplayAndSound, 85, "Glare").Applies((e, v) => Saw(e, "Test:Glare", v));

    private static void Saw(GameEngine engine, string key, object value)
    {
        lock (Seen)
            Seen.Add((engine, key, value));
    }

    private static List<object> SeenBy(GameEngine engine, string key)
    {
        // Returns a copy made under the lock, as another case may add to the list while the caller
        // compares.
        lock (Seen)
            return [.. Seen.Where(s => s.Engine == engine && s.Key == key).Select(s => s.Value)];
    }

    /// <summary>
    /// The values are boxed, so their types must be those of the rows: 0.75 written as a double
    /// would make the cast to float in the slider case throw.
    /// </summary>
    public static TheoryData<string, string, string, object, object> Rows => new()
    {
        // key, widget, label beside it, default, value after the widget changes
        { "Test:Horn", "Horn", "Horn", true, false },
        { "Test:Laps", "Vueltas", "Laps", 3, 4 },
        { "Test:Glare", "Glare", "Glare", 0.5f, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_of_the_table_shows_on_the_settings_screen_and_applies_at_start_and_on_change(string key, string widget, string label,
        object def, object changed)
    {
        using var game = new HeadlessGame(rows: [Horn, Laps, Glare]);
        // No scene is loaded yet, so the default was applied while the game was being built.
        Assert.Equal([def], SeenBy(game.Engine, key));

        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(1);
        var menu = game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
        menu.OpenSettings();
        game.RunFrames(1);
        var all = new List<Selectable>();
        // Hidden widgets are included, because the row may be on a page other than the open one.
        menu.SettingsPanel!.GetComponentsInChildren(all, includeInactive: true);
        var shown = Assert.Single(all, s => s.Name == widget);
        var texts = new List<Text>();
        shown.Transform.Parent!.GameObject.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Value == label);
        switch (shown)
        {
            case Toggle t:
                Assert.Equal(def, t.IsOn);
                t.IsOn = (bool)changed;
                break;
            case Stepper st:
                Assert.Equal("3 laps", st.Options[st.Index]);
                st.Index++;
                break;
            case Slider sl:
                Assert.Equal(def, sl.Value);
                sl.Value = (float)changed;
                break;
            default:
                Assert.Fail($"{widget} is a {shown.GetType().Name}");
                break;
        }

        // The list must match exactly, so loading the menu or opening the screen may not apply the
        // value again.
        Assert.Equal([def, changed], SeenBy(game.Engine, key));
        object now = key switch
        {
            "Test:Horn" => game.Settings.Get(Horn),
            "Test:Laps" => game.Settings.Get(Laps),
            _ => game.Settings.Get(Glare),
        };
        Assert.Equal(changed, now);
        Assert.True(menu.Settings!.HasUnsavedChanges);
    }
}
