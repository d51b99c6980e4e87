/*
 * Walks the preview's consent screen with simulated keys and pad buttons, checking which control
 * has the focus, which panel is open and where each way out leads. A test builds a HeadlessGame,
 * lets OpenConsentPanel run it until the policy panel is up, and wraps it in a Player, whose
 * methods hold a key for one frame and release it for another. Steps build on each other: the
 * focus left by one key is where the next begins. The screens use static state, so it is reset
 * around each test and the collection keeps these tests from running beside others.
 */
using System.Diagnostics;
using Pista.Content.Dev;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Content.Tests.Shell;

/// <summary>The real consent screen (the preview's, whose stub services answer from inside the consent region) walked
/// with the keyboard alone: where the focus is on every panel, that the language list keeps it, and that every way
/// out leads on.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class ConsentKeyboardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each fact and each theory row, so this reset runs before
    /// every case and Dispose after it.
    /// </summary>
    public ConsentKeyboardTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private sealed class Player(HeadlessGame game)
    {
        public UiSystem Ui => UiSystem.Of(game.Engine);
        /// <summary>
        /// Null when nothing is selected, so a lost focus fails a name comparison instead of
        /// throwing.
        /// </summary>
        public string? Focus => Ui.Selected?.Name;

        /// <summary>
        /// The button is down for one frame and up for the next, so a second press of the same
        /// button arrives as a new one. The pad stays connected afterwards.
        /// </summary>
        public void Press(PadButton button)
        {
            game.Keys.GamepadConnected = true;
            game.Keys.Set(button, true);
            game.RunFrames(1);
            game.Keys.Set(button, false);
            game.RunFrames(1);
        }

        /// <summary>
        /// Shift goes down before the key, so the frame that sees the key sees both held. It is
        /// released whether or not it was pressed, and the last frame leaves the keyboard idle for
        /// the next tap.
        /// </summary>
        public void Tap(Key key, bool shift = false)
        {
            if (shift)
                game.Keys.Press(Key.LeftShift);
            game.Keys.Press(key);
            game.RunFrames(1);
            game.Keys.Release(key);
            game.Keys.Release(Key.LeftShift);
            game.RunFrames(1);
        }

        /// <summary>Tabs until <paramref name="name"/> has the focus; fails after a round of the screen.</summary>
        public void TabTo(string name, bool shift = false)
        {
            // No key is sent if the control already has the focus. Twenty taps are more than two
            // rounds of the consent panel's eight stops, so a name that is not reached ends in the
            // assertion instead of an endless loop.
            for (int i = 0; i < 20 && Focus != name; i++)
                Tap(Key.Tab, shift);
            Assert.Equal(name, Focus);
        }
    }

    /// <summary>
    /// Tests start from here: it returns with the policy panel showing, before any key has been
    /// sent.
    /// </summary>
    private static Concent OpenConsentPanel(HeadlessGame game)
    {
        Assert.True(game.Load(ConsentPreviewScene.Name));
        var screen = game.Engine.ActiveScene.Find("ConsentCanvas")!.GetComponent<Concent>()!;
        var clock = Stopwatch.StartNew();
        // The screen decides over several frames and some real time, so each frame is followed by
        // a short sleep. The wait ends once the panel is up and the decision is over, or after 8
        // s, and a panel still hidden then fails the assertion below.
        do
        {
            game.RunFrames(1);
            Thread.Sleep(1);
        }
        while (!(screen.PanelPolitica!.ActiveSelf && !screen.IsDeciding) && clock.Elapsed.TotalSeconds < 8);
        Assert.True(screen.PanelPolitica.ActiveSelf);
        return screen;
    }

    /// <summary>
    /// Climbs from the control through its parents until it meets the panel, so a control nested at
    /// any depth counts. With nothing selected the loop does not run and the answer is false.
    /// </summary>
    private static bool Under(GameObject? panel, Selectable? s)
    {
        for (var t = s?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == panel)
                return true;
        }
        return false;
    }

    [Fact]
    public void The_consent_panel_goes_round_by_tab_and_back_by_shift_tab_starting_on_the_toggle()
    {
        using var game = new HeadlessGame();
        var screen = OpenConsentPanel(game);
        var player = new Player(game);
        Assert.Equal("inGameToggle", player.Focus);
        // The stops in Tab order, beginning after the toggle and ending on it, so eight taps make
        // exactly one round.
        string[] order = ["continuar", "cancelar", "Link0", "Link1", "Link2", "Exit", "b_idioma", "inGameToggle"];
        var seen = new List<string?>();
        foreach (var _ in order)
        {
            player.Tap(Key.Tab);
            seen.Add(player.Focus);
        }
        Assert.Equal(order, seen);
        seen.Clear();
        foreach (var _ in order)
        {
            player.Tap(Key.Tab, shift: true);
            seen.Add(player.Focus);
        }
        // Going back from the toggle, the first stop is b_idioma. Reversing the list puts
        // inGameToggle first, so it is skipped there and added at the end, where the round closes.
        Assert.Equal([.. order.Reverse().Skip(1), "inGameToggle"], seen);
        Assert.True(player.Ui.FocusVisible);

        // Accept with the box not ticked: the label turns red and the focus stays on Accept.
        player.TabTo("continuar");
        player.Tap(Key.Enter);
        Assert.Equal(Concent.LabelRed, screen.texto8!.GetComponent<Text>()!.Color);
        Assert.True(screen.PanelPolitica!.ActiveSelf);
        Assert.Equal("continuar", player.Focus);
    }

    [Fact]
    public void The_language_list_holds_the_focus_marks_the_current_language_and_gives_the_focus_back_to_its_button()
    {
        using var game = new HeadlessGame();
        var screen = OpenConsentPanel(game);
        var player = new Player(game);
        var toggle = screen.inGameToggle!.GetComponent<Toggle>()!;

        // Backwards the language button is one tap from the toggle; forwards it would be seven.
        player.TabTo("b_idioma", shift: true);
        player.Tap(Key.Enter);
        Assert.True(screen.PanelIdioma!.ActiveSelf);
        Assert.Equal("Language0", player.Focus);
        Assert.Equal("Language", screen.tituloIdioma!.GetComponent<Text>()!.Value);
        Assert.Equal(Concent.CurrentMark + "English", screen.LanguageEntries[0]!.GetComponentInChildren<Text>()!.Value);
        // Every key that moves the focus keeps it in the list, and nothing behind the list is pressed.
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Down, Key.Right, Key.Right, Key.Up, Key.Left, Key.Left })
        {
            player.Tap(key);
            Assert.True(Under(screen.PanelIdioma, player.Ui.Selected), $"{key} took the focus to {player.Focus}");
        }
        for (int i = 0; i < 14; i++)
        {
            // Shift is held for i = 2, 5, 8 and 11: ten steps forward and four back, so the trap
            // is tried in both directions and at changes of direction.
            player.Tap(Key.Tab, shift: i % 3 == 2);
            Assert.True(Under(screen.PanelIdioma, player.Ui.Selected), $"Tab took the focus to {player.Focus}");
        }
        // The toggle lies behind the list, so its being off shows that none of the keys above
        // reached it.
        Assert.False(toggle.IsOn);

        // Back closes it: the focus is on the language button again.
        player.Tap(Key.Escape);
        Assert.False(screen.PanelIdioma.ActiveSelf);
        Assert.True(screen.PanelPolitica!.ActiveSelf);
        Assert.Equal("b_idioma", player.Focus);

        // A language chosen by keys replaces the texts, and the list opens on it next time, marked.
        player.Tap(Key.Enter);
        // The list has opened on Language0 again, and one Down lands on Language3, not on the next
        // number.
        player.Tap(Key.Down);
        Assert.Equal("Language3", player.Focus);
        player.Tap(Key.Enter);
        Assert.False(screen.PanelIdioma.ActiveSelf);
        // The button shows "German" while the list entry checked below reads "Deutsch": the two
        // texts differ on purpose of the check, so neither can stand in for the other.
        Assert.Equal("German", screen.b_idioma!.GetComponent<Text>()!.Value);
        Assert.Equal("b_idioma", player.Focus);
        player.Tap(Key.Enter);
        Assert.Equal("Language3", player.Focus);
        Assert.Equal("Sprache", screen.tituloIdioma!.GetComponent<Text>()!.Value);
        Assert.Equal(Concent.CurrentMark + "Deutsch", screen.LanguageEntries[3]!.GetComponentInChildren<Text>()!.Value);
        // The mark has moved, not been added: the first entry is back to its bare name.
        Assert.Equal("English", screen.LanguageEntries[0]!.GetComponentInChildren<Text>()!.Value);

        // Its close button closes it too.
        player.TabTo("CerrarIdioma");
        player.Tap(Key.Enter);
        Assert.False(screen.PanelIdioma.ActiveSelf);
        Assert.Equal("b_idioma", player.Focus);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void The_exit_question_opens_on_cancel_and_cancel_or_back_return_to_the_exit_button()
    {
        using var game = new HeadlessGame();
        var screen = OpenConsentPanel(game);
        var player = new Player(game);
        // Enter presses the focused NoSalir and Escape goes back without it, and both must end in
        // the same state. In the second round the focus is already on Exit, so TabTo sends
        // nothing.
        foreach (var answer in new[] { Key.Enter, Key.Escape })
        {
            player.TabTo("Exit", shift: true);
            player.Tap(Key.Enter);
            Assert.True(screen.Panelsalir!.ActiveSelf);
            Assert.Equal("NoSalir", player.Focus);
            player.Tap(answer);
            Assert.False(screen.Panelsalir.ActiveSelf);
            Assert.True(screen.PanelPolitica!.ActiveSelf);
            Assert.Equal("Exit", player.Focus);
        }
        Assert.False(game.Engine.QuitRequested);
        // The focus is still on Exit after the loop, so Enter opens the question a third time, now
        // to be answered with Salir.
        player.Tap(Key.Enter);
        player.TabTo("Salir", shift: true);
        player.Tap(Key.Enter);
        Assert.True(game.Engine.QuitRequested);
    }

    [Theory]
    [InlineData("accept", "Enter")]
    [InlineData("accept", "Escape")]
    [InlineData("refuse", "Enter")]
    [InlineData("refuse", "Escape")]
    [InlineData("accept", "PadA")]
    [InlineData("refuse", "PadB")]
    public void After_a_choice_the_panel_that_appears_has_the_focus_and_enter_or_back_lead_on_to_the_menu(string choice, string close)
    {
        using var game = new HeadlessGame();
        var screen = OpenConsentPanel(game);
        var player = new Player(game);
        var prefs = ShellServices.Prefs(game.Engine);
        // The prefix tells the two kinds of input apart: "PadB" loses its first three letters and
        // is parsed as PadButton.B, while "Escape" is parsed whole as a Key.
        bool pad = close.StartsWith("Pad", StringComparison.Ordinal);
        if (pad)
        {
            // The pad alone: A ticks the box, the D-pad goes down to Accept and across to the refusal.
            if (choice == "accept")
                player.Press(PadButton.A);
            player.Press(PadButton.DPadDown);
            Assert.Equal("continuar", player.Focus);
            if (choice == "refuse")
                player.Press(PadButton.DPadRight);
            Assert.Equal(choice == "accept" ? "continuar" : "cancelar", player.Focus);
            player.Press(PadButton.A);
        }
        else
        {
            if (choice == "accept")
            {
                // Space ticks the toggle, which has the focus at the start, and one Tab then
                // reaches Accept.
                player.Tap(Key.Space);
                player.Tap(Key.Tab);
            }
            else
                player.TabTo("cancelar");
            player.Tap(Key.Enter);
        }
        Assert.Equal(choice == "accept", screen.inGameToggle!.GetComponent<Toggle>()!.IsOn);
        var panel = choice == "accept" ? screen.Panelacepta! : screen.Panelrechaza!;
        Assert.True(panel.ActiveSelf);
        // The answer is stored as 1 for accepted and 2 for refused, already while the panel that
        // confirms it is open.
        Assert.Equal(choice == "accept" ? 1 : 2, prefs.GetInt(PrefKeys.Police));
        Assert.True(Under(panel, player.Ui.Selected), $"the focus is on {player.Focus}");
        Assert.True(player.Ui.FocusVisible && player.Ui.IsReachable(player.Ui.Selected!));
        if (pad)
            player.Press(Enum.Parse<PadButton>(close[3..]));
        else
            player.Tap(Enum.Parse<Key>(close));
        Assert.False(panel.ActiveSelf);
        // Closing the panel starts a countdown instead of loading the menu at once, and the 35
        // frames below must be enough for it to run out.
        Assert.True(screen.CountdownRunning);
        game.RunFrames(35);
        Assert.Equal(SceneNames.Menucarrera, game.Engine.ActiveScene.Name);
    }

    /// <summary>Keys in any order, the same ones on every run: after each press the screen offers a panel with the focus
    /// on one of its controls, or is on its way to the menu, or the game has been asked to end.</summary>
    [Fact]
    public void Keys_pressed_in_any_order_never_leave_the_screen_empty_or_the_focus_on_nothing()
    {
        (Key Key, bool Shift)[] keys =
        [
            (Key.Tab, false), (Key.Tab, true), (Key.Enter, false), (Key.Space, false), (Key.Escape, false),
            (Key.Up, false), (Key.Down, false), (Key.Left, false), (Key.Right, false),
        ];
        // One generator serves all the runs, so each gets a different stretch of the same fixed
        // sequence.
        var random = new Random(19);
        int presses = 0;
        for (int run = 0; run < 24; run++)
        {
            // The constructor resets the statics once for the whole test, but each run here starts
            // a new game and needs them fresh.
            GameStatics.Reset();
            using var game = new HeadlessGame();
            var screen = OpenConsentPanel(game);
            var player = new Player(game);
            GameObject?[] panels = [screen.PanelPolitica, screen.PanelIdioma, screen.Panelacepta, screen.Panelrechaza, screen.Panelsalir];
            var pressed = new List<string>();
            for (int i = 0; i < 40; i++)
            {
                // A draw that is skipped below still uses up one of the forty turns.
                var (key, shift) = keys[random.Next(keys.Length)];
                // The exit question's Exit ends the game; every other way is what is looked at here.
                if (key is Key.Enter or Key.Space && player.Focus == "Salir")
                    continue;
                player.Tap(key, shift);
                pressed.Add(shift ? "Shift+" + key : key.ToString());
                presses++;
                // On the way to the menu no panel need be open, so the run stops before the checks
                // below.
                if (screen.IsDestroyed || screen.CountdownRunning)
                    break;
                string path = string.Join(" ", pressed);
                Assert.True(panels.Any(p => p!.ActiveSelf), $"nothing on the screen after {path}");
                // Being selected is not enough: the control must also be reachable and sit under a
                // panel that is showing.
                Assert.True(player.Ui.Selected is { } s && player.Ui.IsReachable(s) && panels.Any(p => Under(p, s) && p!.ActiveSelf),
                    $"the focus is on {player.Focus ?? "nothing"} after {path}");
            }
            // Gives a countdown that has begun the frames to finish before the quit flag is read.
            game.RunFrames(40);
            Assert.False(game.Engine.QuitRequested);
        }
        // Runs may break off early, so this demands over 240 presses of the 960 possible;
        // otherwise the test could pass having tried almost nothing.
        Assert.True(presses > 24 * 10, $"only {presses} keys were pressed");
    }
}
