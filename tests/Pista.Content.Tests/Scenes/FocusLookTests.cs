using Pista.Content.Scenes;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>On every screen the button with the keyboard and pad focus is the one in the accent fill, and every other
/// button is the plain dark plate: the fill follows the focus as it moves (the quit dialog once lit "Quit" while "Stay"
/// had the focus).</summary>
[Trait("Category", "Regression")]
[Collection(StartSceneCollection.Name)]
public sealed class FocusLookTests
{
    public static TheoryData<string> MenuScreens => ["main", "quit", "privacy", "car", "records"];

    [Theory]
    [MemberData(nameof(MenuScreens))]
    public void The_focused_button_of_a_menu_screen_is_the_one_in_the_accent_fill(string name)
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(1);
        var menu = game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
        switch (name)
        {
            case "quit": menu.AskQuit(); break;
            case "privacy": menu.Privacy!.politicaMy(); break;
            case "car": menu.OpenCar(); break;
            case "records": menu.OpenRecords(); break;
        }
        game.RunFrames(2);
        Walk(game, menu.GameObject, name, Key.Down, Key.Right, Key.Up);
    }

    /// <summary>Checks the look, then after each key press again; at least once a button must have had the focus.</summary>
    internal static void Walk(HeadlessGame game, GameObject root, string where, params Key[] keys)
    {
        var problems = new List<string>();
        int focused = Check(game, root, where + " at first", problems);
        foreach (var key in keys)
        {
            game.Keys.Press(key);
            game.RunFrames(1);
            game.Keys.Release(key);
            game.RunFrames(1);
            focused += Check(game, root, $"{where} after {key}", problems);
        }
        Assert.True(focused > 0, $"{where}: no button ever had the focus");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    private static int Check(HeadlessGame game, GameObject root, string where, List<string> problems)
    {
        var selected = UiSystem.Of(game.Engine).Selected;
        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        int focused = 0;
        foreach (var b in buttons.Where(b => b.IsActiveAndEnabled && b.Focusable && b.TargetGraphic is Image))
        {
            var fill = ((Image)b.TargetGraphic!).Color;
            // Paint swatches and the privacy button show a colour of their own.
            if (fill != MenuStyle.Plate && fill != MenuStyle.Accent)
                continue;
            bool isFocused = b == selected;
            focused += isFocused ? 1 : 0;
            var caption = b.GetComponentInChildren<Text>()!;
            if (isFocused && (fill != MenuStyle.Accent || caption.Color != MenuStyle.DarkInk))
                problems.Add($"{where}: '{b.Name}' has the focus but is not in the accent fill");
            if (!isFocused && (fill != MenuStyle.Plate || caption.Color != MenuStyle.Ink))
                problems.Add($"{where}: '{b.Name}' stands out without the focus");
        }
        return focused;
    }
}
