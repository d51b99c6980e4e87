using Pista.Content.Scenes;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Shell.Ads;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>The settings in a tab per section, each page's rows all shown where the window has room for them, else in a
/// column that scrolls: by the pointer, the keyboard, the gamepad and a change of interface size on the screen itself.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class SettingsLayoutTests
{
    private static readonly string[] Pages = ["Display", "Sound", "Controls", "Wheel", "Race"];

    private static HeadlessGame Open(int w, int h, int percent, string page = "Display")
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
        if (page != "Display")
        {
            Click(game, "Pestana" + page);
            Assert.Equal(page, Pages[Layout(game).Tabs.Current]);
        }
        return game;
    }

    private static MenuScreens Menu(HeadlessGame game) =>
        game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;

    /// <summary>Every widget of the settings (all pages, the tabs and Back), found shown or hidden.</summary>
    private static List<Selectable> Widgets(HeadlessGame game)
    {
        var all = new List<Selectable>();
        Menu(game).SettingsPanel!.GetComponentsInChildren(all, includeInactive: true);
        // Not the pointer's scroll arrows nor the dialogs' own widgets.
        all.RemoveAll(s => !s.Focusable || Inside(s, "EsperaTecla") || Inside(s, "Calibracion"));
        return all;
    }

    /// <summary>The widgets of the page shown.</summary>
    private static List<Selectable> PageWidgets(HeadlessGame game)
    {
        var list = Layout(game).Scroll;
        return Widgets(game).Where(s => Inside(s, list.GameObject.Name)).ToList();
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

    /// <summary>Whether the page's scroll arrow of that name shows.</summary>
    private static bool ArrowShown(HeadlessGame game, string name) =>
        Layout(game).Scroll.Transform.Find(name)!.GameObject.ActiveInHierarchy;

    private static SettingsLayout Layout(HeadlessGame game) =>
        Menu(game).SettingsPanel!.GetComponentInChildren<SettingsLayout>(includeInactive: true)!;

    private static RectTransform Panel(HeadlessGame game) => Layout(game).GetComponent<RectTransform>()!;

    private static void Click(HeadlessGame game, string name)
    {
        var b = (Button)Widgets(game).First(s => s.Name == name);
        b.OnClick.Invoke();
        game.RunFrames(1);
    }

    [Theory]
    [InlineData(1280, 720, 100, "Display", true)]
    [InlineData(1280, 720, 100, "Controls", true)]
    [InlineData(1920, 1080, 100, "Controls", true)]
    [InlineData(1000, 1080, 100, "Controls", true)] // narrow, but the panel is one column wide
    [InlineData(1280, 720, 200, "Controls", false)]
    [InlineData(1920, 1080, 200, "Controls", false)]
    [InlineData(1920, 600, 100, "Controls", false)] // wide but too low
    [InlineData(1280, 720, 200, "Sound", true)] // a short page needs no scrolling even at twice the size
    public void Every_row_of_a_page_shows_where_the_panel_fits_else_its_column_scrolls(int w, int h, int percent, string page, bool all)
    {
        using var game = Open(w, h, percent, page);
        Assert.True(Panel(game).SizeDelta.X <= SettingsLayout.Width + 0.01f);
        var widgets = PageWidgets(game);
        Assert.True(widgets.Count >= 3, $"only {widgets.Count} widgets found on {page}");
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
        }
        // The focus, Back and every tab stay in view however the page scrolls.
        Assert.True(InView(game, UiSystem.Of(game.Engine).Selected!));
        foreach (var name in Pages.Select(p => "Pestana" + p).Append("Atras"))
            Assert.True(InView(game, Widgets(game).First(s => s.Name == name)), name + " out of view");
    }

    public static TheoryData<int, int, int> Shapes()
    {
        var d = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (1920, 1080), (1000, 1000), (2560, 1080) })
        {
            foreach (int percent in new[] { 100, 150, 200 })
                d.Add(w, h, percent);
        }
        return d;
    }

    /// <summary>At every window shape and interface size, down the page reaches each of its rows in turn, each in
    /// view as it takes the focus, and up from the first reaches the tab of the page shown.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Down_each_page_reaches_every_widget_in_view_at_every_window_shape_and_size(int w, int h, int percent)
    {
        using var game = Open(w, h, percent);
        var ui = UiSystem.Of(game.Engine);
        foreach (var page in Pages)
        {
            Click(game, "Pestana" + page);
            // Each row's first widget: the second key of a shared line is reached across.
            var widgets = PageWidgets(game).GroupBy(w => w.Transform.Parent).Select(g => g.First()).ToList();
            ui.Select(Widgets(game).First(s => s.Name == "Pestana" + page));
            game.RunFrames(1);
            var seen = new List<Selectable>();
            for (int i = 0; i < widgets.Count; i++)
            {
                Press(game, "Down");
                var s = ui.Selected!;
                Assert.True(InView(game, s), $"{page} at {w}x{h}@{percent}%: {s.Name} out of view");
                seen.Add(s);
            }
            var missed = widgets.Except(seen).Select(s => s.Name).ToList();
            Assert.True(missed.Count == 0, $"{page} at {w}x{h}@{percent}%: never reached {string.Join(", ", missed)}");
            for (int i = 0; i < widgets.Count; i++)
                Press(game, "Up");
            Assert.Equal("Pestana" + page, ui.Selected!.Name);
        }
    }

    /// <summary>Each row the settings table shows, the engine's and the game's, has its widget on the page of its own
    /// section, and only there.</summary>
    [Fact]
    public void Every_row_the_table_shows_has_its_widget_on_the_page_of_its_section()
    {
        using var game = Open(1280, 720, 100);
        var layout = Layout(game);
        var shown = game.Settings.Rows.Where(r => r.View is not null).ToList();
        Assert.Contains(shown, r => r.Key == "Race:Difficulty");
        Assert.Contains(shown, r => r.Key == "Wheel:ForceFeedback");
        Assert.Contains(shown, r => r.Key == "Window:RenderScale");
        foreach (var row in shown)
        {
            var view = row.View!;
            string name = view.Widget == SettingWidget.Key
                ? "Tecla" + Array.IndexOf(SettingsScreen.BindingRows, row)
                : view.Name;
            for (int page = 0; page < Pages.Length; page++)
            {
                var all = new List<Selectable>();
                layout.Lists[page].GameObject.GetComponentsInChildren(all, includeInactive: true);
                Assert.True(all.Count(s => s.Name == name) == (Pages[page] == view.Section.Heading ? 1 : 0),
                    $"{row.Key} ({name}) on the {Pages[page]} page");
            }
        }
    }

    /// <summary>The screen opened is laid out before its first frame is drawn.</summary>
    [Fact]
    public void The_first_page_is_laid_out_as_soon_as_the_settings_open()
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(1);
        Menu(game).OpenSettings();
        Assert.Equal(0, Layout(game).Tabs.Current);
        var hidden = PageWidgets(game).Where(s => !InView(game, s)).Select(s => s.Name).ToList();
        Assert.True(hidden.Count == 0, "not in view: " + string.Join(", ", hidden));
        Assert.Equal("Tamano", UiSystem.Of(game.Engine).Selected?.Name);
    }

    /// <summary>A tab clicked shows its page alone and marks its tab; the settings open again on the page left.</summary>
    [Fact]
    public void A_tab_clicked_shows_its_page_alone_and_the_settings_reopen_on_it()
    {
        using var game = Open(1280, 720, 100);
        Click(game, "PestanaWheel");
        var layout = Layout(game);
        for (int i = 0; i < Pages.Length; i++)
        {
            Assert.Equal(i == 3, layout.Lists[i].GameObject.ActiveSelf);
            Assert.Equal(i == 3, Panel(game).Transform.Find("Marca" + i)!.GameObject.ActiveSelf);
            Assert.Equal(i == 3, Widgets(game).First(w => w.Name == "Pestana" + Pages[i]).GetComponent<FocusLook>()!.Marked);
        }
        Assert.Contains(PageWidgets(game), s => s.Name == "Calibrar");
        Menu(game).Back();
        game.RunFrames(1);
        Assert.Equal(MenuScreen.Main, Menu(game).Current);
        Menu(game).OpenSettings();
        game.RunFrames(1);
        Assert.Equal(3, layout.Tabs.Current);
        Assert.Equal("VolanteZona", UiSystem.Of(game.Engine).Selected?.Name);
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

    /// <summary>Up from a page's first row reaches the tab shown, whichever tab lies nearest; the tabs go across; the
    /// shoulders and page keys turn the pages round, the focus going along from the page to the new page's first
    /// widget and from a tab to the new tab.</summary>
    [Theory]
    [InlineData("Display", "Tamano", "Up", "PestanaDisplay", "Display")]
    [InlineData("Race", "Unidad", "Up", "PestanaRace", "Race")]
    [InlineData("Controls", "tipo", "PadDPadUp", "PestanaControls", "Controls")]
    [InlineData("Display", "PestanaDisplay", "Right", "PestanaSound", "Display")]
    [InlineData("Display", "PestanaSound", "Down", "Tamano", "Display")] // down from a tab not shown: into the page shown
    [InlineData("Display", "PestanaSound", "Enter", "PestanaSound", "Sound")]
    [InlineData("Display", "PestanaRace", "Up", "Atras", "Display")]
    [InlineData("Wheel", "Atras", "Down", "PestanaWheel", "Wheel")] // into the tabs from Back: the tab shown
    [InlineData("Display", "Tamano", "PadRightBumper", "Master", "Sound")]
    [InlineData("Display", "Escala", "PadLeftBumper", "Unidad", "Race")] // round from the first to the last
    [InlineData("Race", "Dificultad", "PageDown", "Tamano", "Display")]
    [InlineData("Display", "PestanaDisplay", "PadRightBumper", "PestanaSound", "Sound")]
    [InlineData("Display", "Atras", "PageUp", "Atras", "Race")]
    [InlineData("Controls", "Tecla2", "Right", "Tecla3", "Controls")] // the two keys of a shared row
    [InlineData("Controls", "Tecla6", "Left", "Tecla5", "Controls")]
    [InlineData("Controls", "Tecla4", "Down", "Restablecer", "Controls")]
    [InlineData("Wheel", "Fuerza", "Down", "Calibrar", "Wheel")]
    [InlineData("Wheel", "Pedales", "Tab", "Invertir", "Wheel")]
    public void The_keys_and_the_pad_move_the_focus_down_a_page_across_the_tabs_and_turn_the_pages(string page, string from, string input,
        string expected, string shown)
    {
        using var game = Open(1280, 720, 100, page);
        Focus(game, from);
        Press(game, input);
        var selected = UiSystem.Of(game.Engine).Selected;
        Assert.Equal(expected, selected?.Name);
        Assert.Equal(shown, Pages[Layout(game).Tabs.Current]);
        Assert.True(InView(game, selected!));
    }

    /// <summary>A new interface size chosen on the screen itself lays it out again by the next frame, with the focus kept
    /// on the interface size and in view, and the arrows shown exactly while rows of the page are out of view.</summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(800, 600, false)]
    [InlineData(1920, 1080, true)]
    public void Changing_the_interface_size_here_re_lays_the_screen_at_once_and_keeps_the_focus(int w, int h, bool pad)
    {
        using var game = Open(w, h, 100);
        Focus(game, "Escala");
        int rows = PageWidgets(game).Count;
        float[] heights = Array.ConvertAll(Layout(game).Scroll.Rows, r => r.SizeDelta.Y);
        // 100 % to 125 %, 150 %, 175 %, 200 %, then back to 100 %.
        foreach (var (input, scaled) in new[] { ("Right", 1.25f), ("Right", 1.5f), ("Right", 1.75f), ("Right", 2f), ("Left", 1.75f), ("Left", 1.5f), ("Left", 1.25f), ("Left", 1f) })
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
            int shown = PageWidgets(game).Count(s => InView(game, s));
            bool arrows = ArrowShown(game, "Subir") || ArrowShown(game, "Bajar");
            Assert.True(shown == rows ? !arrows : arrows, $"at {scaled:0%}: {shown} of {rows} shown, arrows {(arrows ? "shown" : "hidden")}");
            Hold(game, pad ? "PadDPad" + input : input, false);
            game.RunFrames(1);
        }
        Assert.Equal(rows, PageWidgets(game).Count(s => InView(game, s)));
        Assert.Equal(heights, Array.ConvertAll(Layout(game).Scroll.Rows, r => r.SizeDelta.Y));
    }
}
