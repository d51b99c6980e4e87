/*
 * Walks the game's menus in a headless game, by keyboard, gamepad or mouse clicks, and checks the
 * current screen, the focus and the stored preferences along the way. A test first sets what the
 * menu needs at load, such as preferences, a connected pad, the interface scale or a replacement
 * race scene, then loads a scene, runs a few frames and takes the MenuScreens component through
 * Menu. Input counts once frames run, so the order of presses, frames and checks matters. The key
 * walks rely on the main screen's downward focus order: levels, car, paint, best times, settings.
 * Static state is reset around each test case.
 */
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Content.Tests.Shell;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>The start scene's singletons and the menus' advert counters live for the whole run (static): these walks
/// run on their own, with the start scene's tests.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class MenuWalkTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so this
    /// reset and the one in Dispose bracket every case. Statics changed by one walk therefore do
    /// not leak into the next.
    /// </summary>
    public MenuWalkTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Device-neutral presses, so that one walk can run by keys or by pad. Player.Tap turns them
    /// into real buttons; Back has no arm of its own there and falls to the default, B or Escape.
    /// </summary>
    private enum Press { Up, Down, Left, Right, Submit, Back }

    /// <summary>Drives the game with the keyboard alone or with a gamepad alone, one press per two frames.</summary>
    private sealed class Player(HeadlessGame game, bool pad)
    {
        /// <summary>
        /// One press takes two frames: one with the button down and one with it up. Without the
        /// second frame, repeated taps of the same button would run together as one long hold.
        /// Tap(Press.Right, 2) thus runs four frames and moves two steps.
        /// </summary>
        public void Tap(Press p, int times = 1)
        {
            for (int i = 0; i < times; i++)
            {
                if (pad)
                {
                    var b = p switch
                    {
                        Press.Up => PadButton.DPadUp,
                        Press.Down => PadButton.DPadDown,
                        Press.Left => PadButton.DPadLeft,
                        Press.Right => PadButton.DPadRight,
                        Press.Submit => PadButton.A,
                        _ => PadButton.B,
                    };
                    game.Keys.Set(b, true);
                    game.RunFrames(1);
                    game.Keys.Set(b, false);
                }
                else
                {
                    var k = p switch
                    {
                        Press.Up => Key.Up,
                        Press.Down => Key.Down,
                        Press.Left => Key.Left,
                        Press.Right => Key.Right,
                        Press.Submit => Key.Enter,
                        _ => Key.Escape,
                    };
                    game.Keys.Press(k);
                    game.RunFrames(1);
                    game.Keys.Release(k);
                }
                game.RunFrames(1);
            }
        }
    }

    /// <summary>A stand-in level: a race that ends at once with a finishing time, and the back key to leave it.</summary>
    private sealed class StubRace : Component
    {
        /// <summary>
        /// Writes the time as soon as the scene starts, with no race driven. 75.5 seconds is 1
        /// minute, 15 seconds and 500 milliseconds, which the walk later reads on the best times
        /// screen as 01:15:500.
        /// </summary>
        protected override void Start() =>
            Engine.GetService<Pista.Engine.Storage.IPreferenceStore>()!.SetFloat(PrefKeys.BestTime(1), 75.5f);

        protected override void Update()
        {
            // BackPressed is asked of the input service and not of one key, so Escape and the
            // pad's B both lead back to the menu and the same stub serves both runs of the walk.
            if (Engine.GetService<InputService>() is { BackPressed: true })
                Engine.Scenes.Load(SceneNames.Menucarrera);
        }
    }

    /// <summary>
    /// Finds the menu component in the scene now active and fails first if that scene is not the
    /// menu. Call it again after each return to the menu: loading the scene builds a new component,
    /// and a reference from before the race would be to the old one.
    /// </summary>
    private static MenuScreens Menu(HeadlessGame game)
    {
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
        return game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_start_scene_to_a_level_and_back_then_car_paint_and_records_by_keys_or_pad_alone(bool pad)
    {
        using var game = new HeadlessGame();
        game.Keys.GamepadConnected = pad;
        // Registered under the real level's scene name, so that choosing a level in the menu loads
        // the stub. This has to come before the walk submits the level card.
        game.Engine.Scenes.Register(SceneNames.Oneplayer, s => s.CreateObject("Race").AddComponent<StubRace>());
        var player = new Player(game, pad);
        // The start scene decides about consent (no services are configured here) and goes on to the menu by itself.
        Assert.True(game.Load(SceneNames.Inicio));
        // Waits for the start scene to move on, for at most 120 frames. If it never does, the loop
        // still ends and the scene check in Menu fails the test.
        for (int i = 0; i < 120 && game.Engine.ActiveScene.Name != SceneNames.Menucarrera; i++)
            game.RunFrames(1);
        game.RunFrames(2);
        var menu = Menu(game);
        Assert.Equal(MenuScreen.Main, menu.Current);

        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Levels, menu.Current);
        // The second card is still locked, as no points are stored, so submitting it opens the
        // help and not a race. Back closes the help onto the levels, with the focus still on that
        // card: one Left then reaches the first.
        player.Tap(Press.Right);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Help, menu.Current);
        player.Tap(Press.Back);
        Assert.Equal(MenuScreen.Levels, menu.Current);
        player.Tap(Press.Left);
        player.Tap(Press.Submit);
        game.RunFrames(2);
        Assert.Equal(SceneNames.Oneplayer, game.Engine.ActiveScene.Name);
        // Levels are stored counting from 1, unlike cars and paints, which count from 0: the
        // second car is stored as 1 and two paints on from the first as 2.
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Nivel));

        player.Tap(Press.Back);
        game.RunFrames(2);
        menu = Menu(game);
        Assert.Equal(MenuScreen.Main, menu.Current);

        // Car and paint: the second car, then two paints on, then back to the main screen.
        player.Tap(Press.Down);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Car, menu.Current);
        player.Tap(Press.Right);
        player.Tap(Press.Down);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Color, menu.Current);
        Assert.Equal(1, game.Prefs.GetInt(PrefKeys.Coches));
        player.Tap(Press.Right, 2);
        player.Tap(Press.Down, 2);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Main, menu.Current);
        Assert.Equal(2, game.Prefs.GetInt(PrefKeys.Color));

        // Best times: the stand-in race's finish shows, and back leaves the screen.
        player.Tap(Press.Down, 2);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Records, menu.Current);
        Assert.Equal("01:15:500", game.Engine.ActiveScene.Find("Record1")!.GetComponent<Text>()!.Value);
        player.Tap(Press.Back);
        Assert.Equal(MenuScreen.Main, menu.Current);

        // Escape on the main screen asks first; staying is focused, so a second press of submit keeps the game.
        player.Tap(Press.Back);
        Assert.Equal(MenuScreen.Quit, menu.Current);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Main, menu.Current);
        Assert.False(game.Engine.QuitRequested);
        // The dialog opens with the focus on staying, so leaving takes a deliberate step to the
        // right before the submit.
        player.Tap(Press.Back);
        player.Tap(Press.Right);
        player.Tap(Press.Submit);
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(0, game.Engine.ExitCode);
        // Problems in the log that mention audio are let through; any other fails the walk, even
        // when every screen behaved.
        Assert.DoesNotContain(game.Log.Problems, p => !p.Contains("audio", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_mouse_alone_reaches_every_screen_and_nothing_in_front_swallows_a_click()
    {
        using var game = new HeadlessGame();
        // A time of its own for level 2, different from the 300 that a reset writes, so that the
        // undo further down has something visible to bring back.
        game.Prefs.SetFloat(PrefKeys.BestTime(2), 90f);
        game.Engine.Scenes.Register(SceneNames.Oneplayer, s => s.CreateObject("Race"));
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);

        game.Click("Race");
        // Level 3 is locked here, so the click opens the help. The clicks go by object name, and a
        // screen left open in front would keep the next one from its target.
        game.Click("GLevel3");
        Assert.Equal(MenuScreen.Help, menu.Current);
        game.Click("ayudaSalir");
        game.Click("Atras");
        Assert.Equal(MenuScreen.Main, menu.Current);

        game.Click("Car");
        game.Click("Validar");
        Assert.Equal(MenuScreen.Color, menu.Current);
        // Leaving through Salir stores the chosen paint, 3. The next visit picks paint 1 but
        // leaves through Atras, and the stored value must still be 3: a choice that is backed out
        // of is dropped.
        game.Click("Color3");
        game.Click("Salir");
        Assert.Equal((MenuScreen.Main, 3), (menu.Current, game.Prefs.GetInt(PrefKeys.Color)));

        game.Click("Paint");
        game.Click("Color1");
        game.Click("Atras");
        Assert.Equal((MenuScreen.Main, 3), (menu.Current, game.Prefs.GetInt(PrefKeys.Color)));

        game.Click("Records");
        game.Click("Record_Reset2");
        Assert.Equal(300f, game.Prefs.GetFloat(PrefKeys.BestTime(2)));
        game.Click("Deshacer");
        Assert.Equal(90f, game.Prefs.GetFloat(PrefKeys.BestTime(2)));
        game.Click("Record_salir");

        game.Click("Settings");
        Assert.Equal(MenuScreen.Settings, menu.Current);
        game.Click("Atras");
        game.Click("botonPrivacy");
        Assert.Equal(MenuScreen.Privacy, menu.Current);
        game.Click("Close");
        game.Click("Quit");
        game.Click("Quedarse");
        Assert.Equal(MenuScreen.Main, menu.Current);

        game.Click("Race");
        game.Click("GLevel1");
        game.RunFrames(2);
        Assert.Equal(SceneNames.Oneplayer, game.Engine.ActiveScene.Name);
        Assert.False(game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("keys", false)]
    [InlineData("pad", false)]
    [InlineData("mouse", false)]
    [InlineData("keys", true)] // the bar times out under the focus
    [InlineData("pad", true)]
    public void Undoing_a_reset_on_a_scrolled_row_at_a_large_interface_size_puts_the_time_back_and_the_focus_on_that_row(string by, bool wait)
    {
        using var game = new HeadlessGame();
        game.Keys.GamepadConnected = by == "pad";
        // Each level gets a time of its own, 61 for level 1 up to 67 for level 7, so an undo that
        // restored another row's time would show in the final check.
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
            game.Prefs.SetFloat(PrefKeys.BestTime(level), 60f + level);
        UiSystem.Of(game.Engine).UiScale = 2f;
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        menu.OpenRecords();
        game.RunFrames(1);
        // Find without includeInactive passes over hidden objects, so null means the row exists at
        // most out of view. This makes sure that the walk really has to scroll.
        Assert.Null(game.Engine.ActiveScene.Find("Record_Reset7")); // below the rows in view
        string down = by == "pad" ? "PadDPadDown" : "Down", submit = by == "pad" ? "PadA" : "Enter";
        var ui = UiSystem.Of(game.Engine);

        if (by == "mouse")
        {
            // Scrolls one click at a time until the row is shown. The bound of 8 keeps a list that
            // never shows it from looping for ever; the click after the loop then has no visible
            // target.
            for (int i = 0; i < 8 && game.Engine.ActiveScene.Find("Record_Reset7") is null; i++)
                game.Click("Bajar");
            game.Click("Record_Reset7");
        }
        else
        {
            // The list scrolls along with the focus, so pressing down is enough to bring row 7
            // into view.
            for (int i = 0; i < 8 && ui.Selected?.Name != "Record_Reset7"; i++)
                game.Tap(down);
            game.Tap(submit);
        }
        Assert.Equal(PrefKeys.PlaceholderBestTime, game.Prefs.GetFloat(PrefKeys.BestTime(7)));

        if (by == "mouse")
            game.Click("Deshacer");
        else
        {
            // The undo button is reached by going on down from the row that was reset, so the
            // focus sits on the bar when it is used or times out. That is the case where the focus
            // could be lost with the bar.
            for (int i = 0; i < 4 && ui.Selected?.Name != "Deshacer"; i++)
                game.Tap(down);
            Assert.Equal("Deshacer", ui.Selected?.Name);
            // Half a second beyond the bar's own lifetime, so that it has surely gone. The reset
            // then stands: the final check expects the placeholder time, and 67 where the undo was
            // pressed.
            if (wait)
                game.RunSeconds(BotonRecord.UndoSeconds + 0.5f);
            else
                game.Tap(submit);
        }
        game.RunFrames(1);
        Assert.Equal(wait ? PrefKeys.PlaceholderBestTime : 67f, game.Prefs.GetFloat(PrefKeys.BestTime(7)));
        // A bar that Find no longer returns and one that is merely inactive both count as closed.
        Assert.False(game.Engine.ActiveScene.Find("PanelDeshacer")?.ActiveInHierarchy ?? false);
        if (by != "mouse")
        {
            // Hiding the focused button must hand the focus back to the row that was reset, and
            // that row must be in view. The mouse run is left out, since its clicks do not depend
            // on the focus.
            Assert.Equal("Record_Reset7", ui.Selected?.Name);
            Assert.True(ui.Selected!.GameObject.ActiveInHierarchy);
            // And the keys or the pad go on from there.
            game.Tap("pad" == by ? "PadDPadUp" : "Up");
            Assert.Equal("Record_Reset6", ui.Selected?.Name);
        }
    }

    [Theory]
    [InlineData("keys", "Escape")]
    [InlineData("keys", "Enter")]
    [InlineData("pad", "PadB")]
    [InlineData("pad", "PadA")]
    [InlineData("mouse", "")]
    public void A_locked_card_on_the_last_page_at_a_large_interface_size_opens_its_help_and_closing_it_keeps_that_card(string by, string close)
    {
        using var game = new HeadlessGame();
        game.Keys.GamepadConnected = by == "pad";
        UiSystem.Of(game.Engine).UiScale = 2f;
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        menu.OpenLevels();
        game.RunFrames(1);
        var grid = game.Engine.ActiveScene.Find("Tarjetas")!.GetComponent<PagedGrid>()!;
        // With fewer pages the last one would be too close to the first to tell whether closing
        // the help kept the page or went back to the start.
        Assert.True(grid.PageCount > 2, $"{grid.PageCount} pages");

        // Starts at 1 because the first page is already open: with 4 pages there are three turns,
        // from page 0 to page 3, which is PageCount - 1.
        for (int i = 1; i < grid.PageCount; i++)
        {
            if (by == "mouse")
                game.Click("Siguiente");
            else
                game.Tap(by == "pad" ? "PadRightBumper" : "PageDown");
        }
        Assert.Equal(grid.PageCount - 1, grid.CurrentPage);
        if (by == "mouse")
            game.Click("GLevel8");
        else
        {
            while (UiSystem.Of(game.Engine).Selected?.Name != "GLevel8")
                game.Tap(by == "pad" ? "PadDPadRight" : "Right");
            game.Tap(by == "pad" ? "PadA" : "Enter");
        }
        Assert.Equal(MenuScreen.Help, menu.Current);

        if (by == "mouse")
            game.Click("ayudaSalir");
        else
            game.Tap(close);
        game.RunFrames(1);
        Assert.Equal(MenuScreen.Levels, menu.Current);
        // Page, visible card and focus are checked separately: the focus could be right on a card
        // whose page had been turned away. The focus is checked after the mouse run too, so that
        // keys can take over from there.
        Assert.Equal(grid.PageCount - 1, grid.CurrentPage);
        Assert.True(game.Engine.ActiveScene.Find("GLevel8")!.ActiveInHierarchy);
        Assert.Equal("GLevel8", UiSystem.Of(game.Engine).Selected!.Name);
    }

    /// <summary>
    /// A larger scale leaves less room for the dialog, so both answers have to be clicked at each
    /// size. Staying comes first, as the other answer ends the run.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(150)]
    [InlineData(200)]
    public void The_mouse_alone_answers_the_quit_dialog_at_every_interface_size(int percent)
    {
        using var game = new HeadlessGame();
        UiSystem.Of(game.Engine).UiScale = percent / 100f;
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        game.Click("Quit");
        Assert.Equal(MenuScreen.Quit, menu.Current);
        game.Click("Quedarse");
        Assert.Equal(MenuScreen.Main, menu.Current);
        Assert.False(game.Engine.QuitRequested);
        game.Click("Quit");
        game.Click("SalirJuego");
        Assert.True(game.Engine.QuitRequested);
        Assert.Equal(0, game.Engine.ExitCode);
    }

    [Fact]
    public void A_pad_plugged_in_while_the_menu_is_open_works_at_once_and_pulling_it_out_leaves_the_keyboard_in_charge()
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        // Two players share one game, so the walk can switch device halfway. The keyboard's step
        // down lands on the car and the pad's on the paint, which shows that both move the same
        // focus.
        var keys = new Player(game, pad: false);
        var pad = new Player(game, pad: true);
        keys.Tap(Press.Down);

        game.Keys.GamepadConnected = true;
        pad.Tap(Press.Down);
        pad.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Paint, menu.Current);
        pad.Tap(Press.Right);
        Assert.Equal(1, menu.Paint!.My_Color);
        var body = game.Engine.ActiveScene.Find("C_Mustang", includeInactive: true)!.GetComponent<Pista.Engine.Rendering.MeshRenderer>()!;
        // Compares the material by reference: the preview has to put the chosen paint's own
        // material on the car body, not only change the index.
        Assert.Same(menu.Paint.coche![1], body.Material);

        // Pulled out in the middle of a press: the press is lost, nothing else happens, the keys go on.
        game.Keys.Set(PadButton.B, true);
        game.Keys.GamepadConnected = false;
        game.RunFrames(3);
        Assert.Equal(MenuScreen.Paint, menu.Current);
        keys.Tap(Press.Right);
        // Goes on from the pad's choice, 1 to 2, so unplugging did not reset the preview. Back
        // then drops it, and the stored paint stays 0.
        Assert.Equal(2, menu.Paint.My_Color);
        keys.Tap(Press.Back);
        Assert.Equal(MenuScreen.Main, menu.Current);
        Assert.Equal("Paint", UiSystem.Of(game.Engine).Selected!.Name);
        Assert.Equal(0, game.Prefs.GetInt(PrefKeys.Color));
    }

    /// <summary>
    /// Browsing to another car changes what is shown before anything is stored. Back must therefore
    /// return the indices, the visible model and the caption to the stored pair, car 3 and paint 4,
    /// and all three are checked.
    /// </summary>
    [Fact]
    public void Leaving_the_car_choice_with_back_keeps_the_stored_car_and_paint()
    {
        using var game = new HeadlessGame();
        game.Prefs.SetInt(PrefKeys.Coches, 3);
        game.Prefs.SetInt(PrefKeys.Color, 4);
        var player = new Player(game, pad: false);
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        player.Tap(Press.Down);
        player.Tap(Press.Submit);
        player.Tap(Press.Right);
        player.Tap(Press.Back);
        Assert.Equal(MenuScreen.Main, menu.Current);
        game.RunFrames(1);
        Assert.Equal((3, 4), (menu.Cars!.My_Coches, menu.Cars.My_Color));
        Assert.True(game.Engine.ActiveScene.Find("Nissan", includeInactive: true)!.ActiveSelf);
        Assert.Equal(Pista.Content.Cars.CarModelBuilder.DisplayNames[3] + "  ·  White", menu.Caption!.Value);
    }

    [Fact]
    public void Escape_that_cancels_a_key_prompt_leaves_the_settings_open_and_the_next_one_closes_them()
    {
        using var game = new HeadlessGame();
        var player = new Player(game, pad: false);
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        player.Tap(Press.Down, 4);
        player.Tap(Press.Submit);
        Assert.Equal(MenuScreen.Settings, menu.Current);
        // Up to the tabs, across to the controls' and open them, then down the steering, the on-screen controls, the
        // dead zone and the rumble to the throttle key.
        player.Tap(Press.Up);
        player.Tap(Press.Right, 2);
        player.Tap(Press.Submit);
        player.Tap(Press.Down, 5);
        Assert.Equal("Tecla0", UiSystem.Of(game.Engine).Selected!.Name);
        player.Tap(Press.Submit);
        // Listening holds the index of the key row that waits for a press, and -1 when none does.
        // The first Escape only takes it from 0 back to -1; the screen closes on the second.
        Assert.Equal(0, menu.Settings!.Listening);
        player.Tap(Press.Back);
        Assert.Equal(-1, menu.Settings.Listening);
        Assert.Equal(MenuScreen.Settings, menu.Current);
        player.Tap(Press.Back);
        Assert.Equal(MenuScreen.Main, menu.Current);
    }

    /// <summary>A run that is online, with the adverts started and loaded, as the consent screen leaves them.</summary>
    private static void StartAdverts(HeadlessGame game)
    {
        // Created among the persistent objects, so that the adverts outlive the scene load that
        // follows. The connection is marked online before the adverts are started, and the frames
        // in between let the new components run before IniciaAdmob and the advert finish loading
        // before the check.
        var shell = game.Engine.Persistent.CreateObject("Shell");
        shell.AddComponent<CheckInternet>().changuebool(true);
        var ads = shell.AddComponent<AdmobAds>();
        game.RunFrames(1);
        ads.IniciaAdmob();
        game.RunFrames(2);
        Assert.True(ads.Interstitial!.IsLoaded());
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("PadA")]
    [InlineData("PadB")]
    public void The_key_that_closes_the_advert_over_the_best_times_neither_resets_a_time_nor_leaves_and_enter_there_is_harmless(string close)
    {
        using var game = new HeadlessGame();
        game.Keys.GamepadConnected = close.StartsWith("Pad", StringComparison.Ordinal);
        game.Prefs.SetFloat(PrefKeys.BestTime(1), 45.5f);
        StartAdverts(game);
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        var ui = UiSystem.Of(game.Engine);
        string down = game.Keys.GamepadConnected ? "PadDPadDown" : "Down", submit = game.Keys.GamepadConnected ? "PadA" : "Enter";
        for (int i = 0; i < 3; i++)
            game.Tap(down);
        Assert.Equal("Records", ui.Selected!.Name);
        // The screen's advert counter lives for the whole run: open it until its turn for the advert comes.
        var advert = game.Engine.Persistent.Find("HouseInterstitial", includeInactive: true)!;
        // An opening without an advert leaves the best times open, so the next round first goes
        // back and then submits again; the focus is still on that entry. Three openings must be
        // enough, whatever the counter held at the start.
        for (int i = 0; i < 3 && !advert.ActiveInHierarchy; i++)
        {
            if (menu.Current == MenuScreen.Records)
                game.Tap(game.Keys.GamepadConnected ? "PadB" : "Escape");
            game.Tap(submit);
        }
        Assert.True(advert.ActiveInHierarchy);
        Assert.Equal(MenuScreen.Records, menu.Current);

        // The screen behind must not see this press as well: Enter or A would act on its focused
        // button, and Escape or B would close it.
        game.Tap(close);
        Assert.False(advert.ActiveInHierarchy);
        Assert.Equal(MenuScreen.Records, menu.Current);
        Assert.Equal(45.5f, game.Prefs.GetFloat(PrefKeys.BestTime(1)));
        // The screen opens on something that costs nothing: a careless run of presses loses no best time.
        Assert.Equal("Record_salir", ui.Selected!.Name);
        // The focused button leaves the screen and the main entry opens it again, so repeated
        // submits swing between the two and never land on a reset. The test may end with the
        // screen closed, which is why the text is then looked up with inactive objects included.
        for (int i = 0; i < 5; i++)
            game.Tap(submit);
        Assert.Equal(45.5f, game.Prefs.GetFloat(PrefKeys.BestTime(1)));
        Assert.Equal("00:45:500", game.Engine.ActiveScene.Find("Record1", includeInactive: true)!.GetComponent<Text>()!.Value);
    }

    [Theory]
    [InlineData(false, MenuScreens.SavedNote)]
    [InlineData(true, MenuScreens.NotSavedNote)]
    public void The_quit_question_says_progress_is_saved_only_when_it_was(bool refused, string said)
    {
        using var game = new HeadlessGame();
        // Set before the time is written, so that this very write is refused. The quit note has to
        // reflect what became of it.
        game.Prefs.RefusesWrites = refused;
        game.Prefs.SetFloat(PrefKeys.BestTime(1), 75.5f); // a race's best time, say
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        game.Tap("Escape");
        Assert.Equal(MenuScreen.Quit, menu.Current);
        var note = game.Engine.ActiveScene.Find("PanelSalir")!.Transform.Find("Salir")!.Find("Texto")!.GameObject.GetComponent<Text>()!;
        Assert.Equal(said, note.Value);
    }

    // What the level screen tells of unlocking, word for word: 800 points on the track before opens a track.
    [Theory]
    [InlineData("Ayuda/Title", "This track is locked")]
    [InlineData("Ayuda/Texto", "Finish the track before it with 800 points or more\n(pick up the medals on the way) to open it.")]
    [InlineData("Levels/Nota", "800 points on a track open the next")]
    public void A_locked_track_s_help_and_the_level_screen_say_what_opens_a_track(string path, string said)
    {
        using var game = new HeadlessGame();
        Assert.True(game.Load(SceneNames.Menucarrera));
        game.RunFrames(2);
        var menu = Menu(game);
        game.Tap("Enter");
        game.Tap("Right");
        Assert.Equal("GLevel2", UiSystem.Of(game.Engine).Selected!.Name);
        game.Tap("Enter");
        Assert.Equal(MenuScreen.Help, menu.Current);
        // The first part of the path picks the panel, the second the text in it. The level note is
        // read while the help is open, so the check below also holds that the levels stay active
        // behind it.
        var panel = path.StartsWith("Ayuda", StringComparison.Ordinal) ? menu.HelpPanel! : menu.LevelsPanel!;
        var text = panel.Transform.Find(path.Split('/')[0])!.Find(path.Split('/')[1])!;
        Assert.True(text.GameObject.ActiveInHierarchy);
        Assert.Equal(said, text.GameObject.GetComponent<Text>()!.Value);
    }
}
