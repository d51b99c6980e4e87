using Pista.Content.Scenes;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Game.Common;
using Pista.Engine.UI;
using Pista.Game.Menus;
using Pista.Game.Shell.Ads;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>The settings in two columns where the window has room for them, else in one scrolling column: by the
/// keyboard, the gamepad and a change of interface size on the screen itself.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class SettingsLayoutTests
{
    private static HeadlessGame Open(int w, int h, int percent)
    {
        var game = new HeadlessGame();
        UiSystem.Of(game.Engine).UiScale = percent / 100f;
        game.Settings.TrySet("Ui:Scale", percent.ToString(System.Globalization.CultureInfo.InvariantCulture), out _);
        Assert.True(game.Load(SceneNames.Menucarrera));
        var screen = Screen.Of(game.Engine);
        screen.Width = w;
        screen.Height = h;
        game.RunFrames(1);
        Menu(game).OpenSettings();
        game.RunFrames(1);
        return game;
    }

    private static MenuScreens Menu(HeadlessGame game) =>
        game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;

    /// <summary>Every widget of the settings (all the rows, Back included), found shown or hidden.</summary>
    private static List<Selectable> Widgets(HeadlessGame game)
    {
        var all = new List<Selectable>();
        Menu(game).SettingsPanel!.GetComponentsInChildren(all, includeInactive: true);
        // Not the pointer's scroll arrows nor the key prompt's own widgets.
        all.RemoveAll(s => !s.Focusable || s.Transform.Parent?.GameObject.Name == "Filas" || Inside(s, "EsperaTecla"));
        return all;
    }

    private static bool Inside(Selectable s, string name)
    {
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>Shown, and wholly inside the window above the banner strip.</summary>
    private static bool InView(HeadlessGame game, Selectable s)
    {
        var canvas = game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<Canvas>()!;
        var screen = Screen.Of(game.Engine);
        var r = s.GetComponent<RectTransform>()!.ScreenRect;
        float banner = HouseAdProvider.BannerHeight * canvas.ScaleFactor;
        return s.IsActiveAndEnabled && r.X >= -0.5f && r.Y >= banner - 0.5f && r.X + r.Width <= screen.Width + 0.5f &&
            r.Y + r.Height <= screen.Height + 0.5f;
    }

    /// <summary>Whether the settings' scroll arrow of that name shows (the best times have their own).</summary>
    private static bool ArrowShown(HeadlessGame game, string name)
    {
        var all = new List<Button>();
        Menu(game).SettingsPanel!.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(b => b.Name == name).GameObject.ActiveInHierarchy;
    }

    [Theory]
    [InlineData(1280, 720, 100, true)]
    [InlineData(1920, 1080, 100, true)]
    [InlineData(1280, 720, 200, false)]
    [InlineData(1920, 1080, 200, false)]
    [InlineData(1920, 600, 100, false)] // wide enough for two columns but too low
    [InlineData(1000, 1080, 100, false)] // tall enough but too narrow
    public void Every_row_shows_at_once_where_two_columns_fit_else_the_column_scrolls(int w, int h, int percent, bool all)
    {
        using var game = Open(w, h, percent);
        var layout = Layout(game);
        Assert.Equal(all, layout.TwoColumn);
        // One column keeps to its own width, however wide the window.
        Assert.True(Panel(game).SizeDelta.X <= (all ? SettingsLayout.TwoColumns.X : SettingsLayout.OneColumn.X) + 0.01f);
        var widgets = Widgets(game);
        Assert.True(widgets.Count >= 20, $"only {widgets.Count} widgets found");
        var hidden = widgets.Where(s => !InView(game, s)).Select(s => s.Name).ToList();
        if (all)
        {
            Assert.True(hidden.Count == 0, "not in view: " + string.Join(", ", hidden));
            Assert.False(ArrowShown(game, "Bajar"));
            Assert.False(ArrowShown(game, "Subir"));
        }
        else
        {
            Assert.NotEmpty(hidden);
            Assert.True(ArrowShown(game, "Bajar"));
            Assert.True(InView(game, UiSystem.Of(game.Engine).Selected!));
        }
        Assert.True(InView(game, widgets.First(s => s.Name == "Atras")));
    }

    private static SettingsLayout Layout(HeadlessGame game) =>
        Menu(game).SettingsPanel!.GetComponentInChildren<SettingsLayout>(includeInactive: true)!;

    private static RectTransform Panel(HeadlessGame game) => Layout(game).GetComponent<RectTransform>()!;

    /// <summary>The list row that holds the widget of that name.</summary>
    private static RectTransform RowOf(HeadlessGame game, string name)
    {
        var rows = Layout(game).Scroll.Rows;
        var t = Widgets(game).First(s => s.Name == name).Transform;
        while (!rows.Contains(t.GameObject.GetComponent<RectTransform>()!))
            t = t.Parent!;
        return t.GameObject.GetComponent<RectTransform>()!;
    }

    /// <summary>In two columns each row lines up with the one across from it, the note in the first column taking a whole
    /// row's height; the saved note sits on the title's line.</summary>
    [Fact]
    public void In_two_columns_the_rows_line_up_across_and_the_saved_note_sits_on_the_titles_line()
    {
        using var game = Open(1280, 720, 100);
        Assert.True(Layout(game).TwoColumn);
        foreach (var (left, right) in new[] { ("Tamano", "Unidad"), ("Msaa", "Fantasma"), ("Shadows", "Tecla0"), ("Master", "Tecla1"), ("Escala", "Tecla4") })
        {
            float a = RowOf(game, left).ScreenRect.YMax, b = RowOf(game, right).ScreenRect.YMax;
            Assert.True(MathF.Abs(a - b) < 0.5f, $"{left} at {a}, {right} at {b}");
        }
        var title = Panel(game).Transform.Find("Title")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        var note = Layout(game).Saved!.GetComponentInChildren<Text>()!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(MathF.Abs(title.Center.Y - note.Center.Y) < 1f, $"title at {title.Center.Y}, note at {note.Center.Y}");
        Assert.True(note.X > title.X);
    }

    /// <summary>The screen opened is laid out before its first frame is drawn.</summary>
    [Fact]
    public void The_settings_are_in_two_columns_as_soon_as_they_open()
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(1);
        Menu(game).OpenSettings();
        Assert.True(Layout(game).TwoColumn);
        var hidden = Widgets(game).Where(s => !InView(game, s)).Select(s => s.Name).ToList();
        Assert.True(hidden.Count == 0, "not in view: " + string.Join(", ", hidden));
    }

    /// <summary>Back in one column from two, every row has its own height again, as when the screen opened in one column.</summary>
    [Fact]
    public void From_two_columns_back_to_one_the_rows_take_their_own_heights_again()
    {
        float[] heights;
        using (var direct = Open(1280, 720, 125))
        {
            Assert.False(Layout(direct).TwoColumn);
            heights = Array.ConvertAll(Layout(direct).Scroll.Rows, r => r.SizeDelta.Y);
        }
        using var game = Open(1280, 720, 100);
        Focus(game, "Escala");
        Hold(game, "Right", true);
        for (int frame = 0; frame < 3 && Layout(game).TwoColumn; frame++)
            game.RunFrames(1);
        Hold(game, "Right", false);
        game.RunFrames(1);
        Assert.False(Layout(game).TwoColumn);
        Assert.Equal(heights, Array.ConvertAll(Layout(game).Scroll.Rows, r => r.SizeDelta.Y));
    }

    /// <summary>A key or pad button (named "Pad" and the button) down or up.</summary>
    private static void Hold(HeadlessGame game, string input, bool down)
    {
        game.Keys.GamepadConnected = true;
        if (input.StartsWith("Pad", StringComparison.Ordinal))
            game.Keys.Set(Enum.Parse<PadButton>(input[3..]), down);
        else if (down)
            game.Keys.Press(Enum.Parse<Key>(input));
        else
            game.Keys.Release(Enum.Parse<Key>(input));
    }

    private static void Press(HeadlessGame game, string input)
    {
        Hold(game, input, true);
        game.RunFrames(1);
        Hold(game, input, false);
        game.RunFrames(1);
    }

    private static void Focus(HeadlessGame game, string name)
    {
        var target = Widgets(game).First(s => s.Name == name);
        UiSystem.Of(game.Engine).Select(target);
        game.RunFrames(1);
    }

    /// <summary>Up and down keep to a column, left and right cross between the rows that line up (from the widgets that
    /// do not take left and right themselves), Back lies under the first column.</summary>
    [Theory]
    [InlineData("Completa", "Right", "tipo")] // fullscreen across to steering
    [InlineData("Pantalla", "Left", "VSync")] // on-screen controls back to vertical sync
    [InlineData("Fantasma", "PadDPadLeft", "Msaa")] // the ghost to anti-aliasing
    [InlineData("Msaa", "Down", "Shadows")] // past the note, in its column
    [InlineData("Msaa", "Tab", "Shadows")]
    [InlineData("Shadows", "Right", "Tecla0")]
    [InlineData("Shadows", "Down", "Master")]
    [InlineData("Escala", "Down", "Atras")] // the first column's last row to Back, not across
    [InlineData("Escala", "PadDPadDown", "Atras")]
    [InlineData("Atras", "Up", "Escala")]
    [InlineData("Atras", "Right", "Restablecer")]
    [InlineData("Restablecer", "Left", "Atras")]
    [InlineData("Tecla4", "Down", "Restablecer")]
    [InlineData("Tecla2", "Right", "Tecla3")] // the two keys of a shared row
    [InlineData("Tecla6", "Left", "Tecla5")]
    [InlineData("Tecla0", "PadDPadUp", "ZonaMuerta")]
    [InlineData("Unidad", "Up", "Unidad")] // nothing above the columns' first rows
    [InlineData("Restablecer", "Down", "Restablecer")]
    public void In_two_columns_the_keys_and_the_pad_move_the_focus_along_and_across_the_columns(string from, string input, string expected)
    {
        using var game = Open(1280, 720, 100);
        Focus(game, from);
        Press(game, input);
        var selected = UiSystem.Of(game.Engine).Selected;
        Assert.Equal(expected, selected?.Name);
        Assert.True(InView(game, selected!));
    }

    /// <summary>A new interface size chosen on the screen itself lays it out again by the next frame, two columns or
    /// one as the size allows, with the focus kept on the interface size and in view.</summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, true)]
    public void Changing_the_interface_size_here_re_lays_the_screen_at_once_and_keeps_the_focus(int w, int h, bool pad)
    {
        using var game = Open(w, h, 100);
        Focus(game, "Escala");
        int rows = Widgets(game).Count;
        // 100 % to 125 %, 150 %, then back to 100 %.
        foreach (var (input, scaled, oneColumn) in new[] { ("Right", 1.25f, true), ("Right", 1.5f, true), ("Left", 1.25f, true), ("Left", 1f, false) })
        {
            // Held until the stepper takes it; the screen is checked in the very frame the size changes.
            float before = UiSystem.Of(game.Engine).UiScale;
            Hold(game, pad ? "PadDPad" + input : input, true);
            for (int frame = 0; frame < 3 && UiSystem.Of(game.Engine).UiScale == before; frame++)
                game.RunFrames(1);
            Assert.Equal(scaled, UiSystem.Of(game.Engine).UiScale, 3);
            var selected = UiSystem.Of(game.Engine).Selected;
            Assert.Equal("Escala", selected?.Name);
            Assert.True(InView(game, selected!), $"at {scaled:0%} the interface size is out of view");
            int shown = Widgets(game).Count(s => InView(game, s));
            if (oneColumn)
                Assert.True(shown < rows && ArrowShown(game, "Subir"), $"at {scaled:0%}: {shown} of {rows} shown");
            else
                Assert.Equal(rows, shown);
            Hold(game, pad ? "PadDPad" + input : input, false);
            game.RunFrames(1);
        }
    }
}
