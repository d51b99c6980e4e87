/*
 * Follows the consent screen from the start decision to leaving for the menu, with stubbed web
 * services and the stored keys Eu, Police and Recompro as input. CountryA answers the region
 * lookup, Decide lets the start settle, and the tests then call the screen's own operations
 * directly, such as acepta, cancela or salir, and read the panels, the keys, the Data.dat record
 * and the adverts. Closing the panel shown after a choice leads to a short wait before the menu
 * loads, so frames must run before the scene is checked.
 */
using Microsoft.Extensions.Time.Testing;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Shell.Dev;

namespace Pista.Game.Tests.Shell;

[Collection(ShellCollection.Name)]
public class ConcentTests
{
    /// <summary>
    /// Builds a stub web handler in which service A alone names a country; any other path than the
    /// echo page gets a 404. CountryA("DE") therefore makes detection end inside the region and
    /// CountryA("US") outside it.
    /// </summary>
    private static Func<string, StubReply> CountryA(string code) => path => path switch
    {
        "/echo" => StubReply.Text("<html><body>Current IP Address: 1.2.3.4</body></html>"),
        "/a/api/json" => StubReply.Json($$"""{"ip":"1.2.3.4","country_code":"{{code}}","country_name":"x"}"""),
        _ => StubReply.Error(404),
    };

    /// <summary>
    /// Eu is 0 while undecided, 1 outside the region and 2 inside; a stored 3 is treated like 0.
    /// Outside, Police becomes 1 without a question. Inside, the consent panel shows while Police
    /// is 0. Recompro counts the starts made with Eu 1: 5 becomes 6 and 15 becomes 16, but a start
    /// that finds 16 clears all three keys and decides anew. Online with DE that ends in 2, 0, 0
    /// and the panel; offline the keys stay 0 and the menu opens.
    /// </summary>
    public static TheoryData<int, int, int, bool, string, int, int, int, bool, bool> Starts => new()
    {
        // stored Eu, Police, recompro; online; service A's code → Eu, Police, recompro after; consent panel; web asked
        { 0, 0, 0, true, "DE", 2, 0, 0, true, true },
        { 0, 0, 0, true, "US", 1, 1, 0, false, true },
        { 0, 0, 0, false, "DE", 0, 0, 0, false, false },
        { 2, 0, 0, true, "US", 2, 0, 0, true, false },
        { 2, 1, 0, true, "DE", 2, 1, 0, false, false },
        { 2, 2, 0, true, "DE", 2, 2, 0, false, false },
        { 1, 1, 5, true, "DE", 1, 1, 6, false, false },
        { 1, 1, 15, true, "DE", 1, 1, 16, false, false },
        // The 17th start after the region was found outside: everything reset and detection runs again at once.
        { 1, 1, 16, true, "DE", 2, 0, 0, true, true },
        { 1, 1, 16, false, "DE", 0, 0, 0, false, false },
        { 3, 0, 0, true, "US", 1, 1, 0, false, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_start_decides_from_the_stored_keys_and_the_region(int eu, int police, int recompro, bool online, string code,
        int euAfter, int policeAfter, int recomproAfter, bool consentPanel, bool askedWeb)
    {
        using var rig = new ShellRig(CountryA(code), online);
        rig.Prefs.SetInt(PrefKeys.Eu, eu);
        rig.Prefs.SetInt(PrefKeys.Police, police);
        rig.Prefs.SetInt(PrefKeys.Recompro, recompro);
        rig.Start().Decide();

        Assert.Equal((euAfter, policeAfter, recomproAfter),
            (rig.Prefs.GetInt(PrefKeys.Eu), rig.Prefs.GetInt(PrefKeys.Police), rig.Prefs.GetInt(PrefKeys.Recompro)));
        Assert.Equal(consentPanel, rig.Scene == SceneNames.Inicio && rig.Shown(rig.Screen.PanelPolitica));
        Assert.Equal(!consentPanel, rig.Scene == SceneNames.Menucarrera);
        Assert.Equal(askedWeb, rig.Requests().Any(r => r != "/probe"));
    }

    [Fact]
    public void Without_connectivity_a_fresh_start_reaches_the_menu_just_over_half_a_second_after_the_first_frame()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        // The two counts bracket the wait: the start scene is still open after 29 frames and the
        // menu is open after 32.
        rig.Frames(29);
        Assert.Equal(SceneNames.Inicio, rig.Scene);
        Assert.True(rig.Shown(rig.Screen.loading) is false, "nothing to wait for: no indicator");
        rig.Frames(3);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
        // Eu stays 0, so a later start with connectivity can still look up the region.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Eu));
        Assert.Empty(rig.Requests());
        Assert.Contains("Offline", rig.Log.All);
    }

    [Fact]
    public void Accepting_needs_the_toggle_then_stores_records_and_leaves_with_personalised_adverts()
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        var s = rig.Screen;
        var label = s.texto8!.GetComponent<Text>()!;

        // Without the toggle, acepta only turns the label red; the panel stays and nothing is
        // stored.
        s.acepta();
        Assert.Equal(Concent.LabelRed, label.Color);
        Assert.True(rig.Shown(s.PanelPolitica));
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Police));
        // The red is no short flash: it must last over forty frames, until the toggle is set.
        rig.Frames(40);
        Assert.Equal(Concent.LabelRed, label.Color);

        s.inGameToggle!.GetComponent<Toggle>()!.IsOn = true;
        Assert.Equal(Concent.LabelBlack, label.Color);
        s.acepta();
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Police));
        Assert.True(rig.Shown(s.Panelacepta));
        Assert.False(rig.Shown(s.PanelPolitica));
        // The choice is kept twice, as the Police key and as the record in Data.dat; the two must
        // agree.
        Assert.Equal(Myconsent.Aceptado, PlayerDataFile.Load(Path.Combine(rig.DataDir, "Data.dat"), out _)!.m_tipo);

        s.cerraracepta();
        Assert.False(rig.Shown(s.Panelacepta));
        rig.Frames(29);
        Assert.Equal(SceneNames.Inicio, rig.Scene);
        rig.Frames(3);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
        // Leaving for the menu starts the adverts without a call from the test; Police 1 means no
        // npa extra.
        var banner = Assert.Single(rig.Ads.Banners);
        Assert.True(banner.Visible);
        Assert.Empty(banner.Request!.Extras);
    }

    [Fact]
    public void Refusing_stores_records_and_leaves_with_non_personalised_adverts()
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        rig.Screen.cancela();
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Police));
        Assert.True(rig.Shown(rig.Screen.Panelrechaza));
        Assert.Equal(Myconsent.Retirado, PlayerDataFile.Load(Path.Combine(rig.DataDir, "Data.dat"), out _)!.m_tipo);
        // The same close operation serves the panel of a refusal, and the menu follows after the
        // same wait.
        rig.Screen.cerraracepta();
        rig.Frames(32);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
        Assert.Equal("1", Assert.Single(rig.Ads.Banners).Request!.Extras["npa"]);
        Assert.Equal("1", Assert.Single(rig.Ads.Interstitials).Request!.Extras["npa"]);
    }

    public static TheoryData<int> LanguageIndexes()
    {
        var d = new TheoryData<int>();
        for (int i = 0; i < Concent.Languages.Length; i++)
            d.Add(i);
        return d;
    }

    [Theory]
    [MemberData(nameof(LanguageIndexes))]
    public void A_language_replaces_all_fifteen_texts_and_closes_the_list(int language)
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        var s = rig.Screen;
        s.Idioma();
        Assert.True(rig.Shown(s.PanelIdioma));
        // The same index picks the operation here and the texts below, so LanguageOperations and
        // Languages must keep the same order.
        s.LanguageOperations()[language]();
        var t = Concent.Languages[language];
        string Of(Pista.Engine.Core.GameObject? slot) => slot!.GetComponent<Text>()!.Value;
        // Thirteen texts fill fifteen slots, because titulo goes into the slots titulo, titulo1
        // and titulo2; both lists must be in the same order.
        Assert.Equal(
            [t.b_idioma, t.titulo, t.titulo, t.titulo, t.continuar, t.cancelar, t.texto3, t.texto2, t.texto4, t.texto6, t.texto5, t.texto7, t.texto8, t.Salir, t.NoSalir],
            [Of(s.b_idioma), Of(s.titulo), Of(s.titulo1), Of(s.titulo2), Of(s.continuar), Of(s.cancelar), Of(s.texto3), Of(s.texto2),
                Of(s.texto4), Of(s.texto6), Of(s.texto5), Of(s.texto7), Of(s.texto8), Of(s.Salir), Of(s.NoSalir)]);
        Assert.False(rig.Shown(s.PanelIdioma));
        Assert.Contains("15", t.texto2);
        // Each language's sentences are its own, not left in English.
        if (language != 0)
        {
            Assert.DoesNotContain(t.texto3, Concent.English.texto3);
            Assert.NotEqual(Concent.English.texto5, t.texto5);
        }
    }

    [Fact]
    public void The_texts_quoted_for_English_and_Greek_stand_exactly()
    {
        Assert.Equal("Personalize Your Experience ", Concent.English.titulo);
        Assert.Equal("No, thanks you", Concent.English.cancelar);
        Assert.Equal("Έξοδος από την εφαρμογή;", Concent.Greek.texto7);
        Assert.Equal("Не Благодаря", Concent.Bulgarian.cancelar);
    }

    [Fact]
    public void Every_visit_of_the_screen_starts_in_English()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        rig.Screen.Grecia();
        // Loading the scene again builds a new screen, so rig.Screen is read afresh afterwards and
        // not kept in a variable.
        rig.Engine.Scenes.LoadNow(SceneNames.Inicio);
        rig.Frames(1);
        Assert.Equal("English", rig.Screen.b_idioma!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Back_key_closes_the_language_list_but_leaves_the_consent_panel()
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        rig.Screen.Idioma();
        rig.Keys.Press(Key.Escape);
        rig.Frames(1);
        Assert.False(rig.Shown(rig.Screen.PanelIdioma));
        Assert.True(rig.Shown(rig.Screen.PanelPolitica));
    }

    [Fact]
    public void Exit_confirmation_goes_back_or_ends_the_game_with_code_zero()
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        var s = rig.Screen;
        s.salir();
        Assert.True(rig.Shown(s.Panelsalir));
        Assert.False(rig.Shown(s.PanelPolitica));
        s.Nosalir();
        Assert.True(rig.Shown(s.PanelPolitica));
        Assert.False(rig.Shown(s.Panelsalir));
        // Checked before Sisalir, so that the request seen later can only come from it.
        Assert.False(rig.Engine.QuitRequested);
        s.salir();
        s.Sisalir();
        Assert.True(rig.Engine.QuitRequested);
        Assert.Equal(0, rig.Engine.ExitCode);
    }

    [Fact]
    public void The_screen_keeps_drawing_with_the_indicator_while_a_slow_service_answers()
    {
        // The service's answer is late on a clock of the test's, which moves on only after a score of frames has run.
        var serviceClock = new FakeTimeProvider();
        using var rig = new ShellRig(path => path == "/a/api/json"
            ? StubReply.Json("""{"country_code":"DE"}""") with { Delay = TimeSpan.FromMilliseconds(400) }
            : CountryA("DE")(path), serviceClock: serviceClock).Start();
        int framesWhileDeciding = 0;
        // Reports whether the screen is still deciding and, on each such call, checks the
        // indicator and adds to the count, so calling it has side effects.
        bool DrawnDeciding()
        {
            if (!rig.Screen.IsDeciding)
                return false;
            Assert.True(rig.Shown(rig.Screen.loading));
            framesWhileDeciding++;
            return true;
        }
        rig.Frames(1);
        // The clock may move only once the request is out: a delay begun after the advance would
        // count from the later time and never end.
        Assert.True(rig.RunUntil(() => DrawnDeciding() && rig.Requests().Contains("/a/api/json")), "the slow service was asked");
        for (int i = 0; i < 20; i++)
        {
            Assert.True(DrawnDeciding(), "decided before the slow service answered");
            rig.Frames(1);
        }
        // Ends the 400 ms delay at once; until here the service could not answer, however slowly
        // the frames ran.
        serviceClock.Advance(TimeSpan.FromMilliseconds(400));
        Assert.True(rig.RunUntil(() => !DrawnDeciding()), "the detection ended");
        Assert.True(framesWhileDeciding > 10, $"only {framesWhileDeciding} frames ran while deciding");
        Assert.False(rig.Shown(rig.Screen.loading));
        Assert.True(rig.Shown(rig.Screen.PanelPolitica));
    }

    [Fact]
    public void Policy_link_opens_its_address()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Screen.politicaMyVer();
        Assert.Equal(["https://example.org/privacy"], rig.Opener.Opened);
    }
}
