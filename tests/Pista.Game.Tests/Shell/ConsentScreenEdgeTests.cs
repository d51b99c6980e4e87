/*
 * Checks which panels of the consent screen stay open after each answer and after the Escape key,
 * and how its static helpers treat extreme input. The screen tests start a ShellRig whose stubbed
 * web services place the player in a chosen country, call Decide, and only then act on rig.Screen.
 * They compare panels as a bool array in the order fixed by Panels. The tests of europe, ParseEcho
 * and CountryCode call Concent directly and need no rig.
 */
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Shell.Dev;

namespace Pista.Game.Tests.Shell;

/// <summary>Which panels each answer of the consent screen leaves open, the whole consent region, and the echo and
/// service replies at the edges.</summary>
[Collection(ShellCollection.Name)]
public class ConsentScreenEdgeTests
{
    /// <summary>
    /// Only service A gives a code here. The doubled dollar sign makes single braces literal JSON
    /// and {{code}} the inserted value.
    /// </summary>
    private static Func<string, StubReply> CountryA(string code) => path => path switch
    {
        "/echo" => StubReply.Text("<html><body>Current IP Address: 1.2.3.4</body></html>"),
        "/a/api/json" => StubReply.Json($$"""{"ip":"1.2.3.4","country_code":"{{code}}","country_name":"x"}"""),
        _ => StubReply.Error(404),
    };

    /// <summary>
    /// The order is shared with the bool arrays in Answers and BackKey, so a panel added or moved
    /// here must change in those rows too.
    /// </summary>
    private static GameObject?[] Panels(Concent s) => [s.PanelPolitica, s.PanelIdioma, s.Panelacepta, s.Panelrechaza, s.Panelsalir];

    /// <summary>
    /// Opens all the panels first, so that a closed one afterwards proves the answer closed it.
    /// </summary>
    private static void ShowAll(Concent s)
    {
        foreach (var panel in Panels(s))
            panel!.SetActive(true);
    }

    private static bool[] Open(ShellRig rig) => Panels(rig.Screen).Select(rig.Shown).ToArray();

    // Panels in the order: consent, languages, accepted, refused, exit confirmation.
    public static TheoryData<string, bool[]> Answers => new()
    {
        { "accept", [false, false, true, false, false] },
        { "refuse", [false, false, false, true, false] },
        { "close", [false, false, false, false, false] },
        { "exit", [false, false, true, true, true] },
        { "back key", [true, false, false, false, false] },
    };

    /// <summary>
    /// The exit row expects three open panels: ShowAll opened accepted and refused, and salir
    /// closes only consent and languages.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_leaves_only_its_own_panel_open(string answer, bool[] open)
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        var s = rig.Screen;
        // Set for each row, so the expected panels hold for a ticked toggle only.
        s.inGameToggle!.GetComponent<Toggle>()!.IsOn = true;
        ShowAll(s);
        switch (answer)
        {
            case "accept": s.acepta(); break;
            case "refuse": s.cancela(); break;
            case "close": s.cerraracepta(); break;
            case "exit": s.salir(); break;
            case "back key":
                rig.Keys.Press(Key.Escape);
                rig.Frames(1);
                break;
        }
        Assert.Equal(open, Open(rig));
    }

    // Panels as above, after the back key on the panel shown; whether the menu follows.
    public static TheoryData<string, bool[], bool> BackKey => new()
    {
        { "consent", [true, false, false, false, false], false },
        { "languages", [true, false, false, false, false], false },
        { "exit", [true, false, false, false, false], false },
        { "accepted", [false, false, false, false, false], true },
        { "refused", [false, false, false, false, false], true },
    };

    /// <summary>
    /// The "consent" row has no case in the switch and tests the state Decide left. For "refused",
    /// cancela runs, Escape closes all five panels, the countdown starts, and the menu scene
    /// follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(BackKey))]
    public void The_back_key_means_no_or_back_and_never_leaves_the_screen_empty(string on, bool[] open, bool menu)
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        var s = rig.Screen;
        s.inGameToggle!.GetComponent<Toggle>()!.IsOn = true;
        switch (on)
        {
            case "languages": s.Idioma(); break;
            case "exit": s.salir(); break;
            case "accepted": s.acepta(); break;
            case "refused": s.cancela(); break;
        }
        rig.Keys.Press(Key.Escape);
        rig.Frames(1);
        // Released so that the later press is a new one and not a key still held.
        rig.Keys.Release(Key.Escape);
        Assert.Equal(open, Open(rig));
        Assert.Equal(menu, s.CountdownRunning);
        // Judges the row's own data: a new row with no open panel and no countdown fails even if
        // the screen matches it.
        Assert.True(open.Any(o => o) || s.CountdownRunning, "the screen offers nothing");
        // Long enough for the countdown to reach the menu; in the other rows the same wait shows
        // that the scene stays put.
        rig.Frames(40);
        Assert.Equal(menu ? SceneNames.Menucarrera : SceneNames.Inicio, rig.Scene);
        // A second press changes nothing more: the consent panel waits for a choice.
        if (!menu)
        {
            rig.Keys.Press(Key.Escape);
            rig.Frames(2);
            Assert.Equal(open, Open(rig));
        }
    }

    [Fact]
    public void Leaving_for_the_menu_shows_the_loading_indicator()
    {
        using var rig = new ShellRig(CountryA("DE")).Start();
        rig.Decide();
        // Hidden first, so the assertion can pass only if jugar shows it.
        rig.Screen.loading!.SetActive(false);
        rig.Screen.jugar();
        Assert.True(rig.Screen.loading.ActiveSelf);
    }

    [Fact]
    public void Every_one_of_the_32_codes_of_the_region_is_inside_it()
    {
        string[] region =
        [
            "BG", "BE", "ES", "CZ", "DK", "DE", "EE", "IE", "EL", "FR", "HR", "IT", "CY", "LV", "LT", "LU",
            "HU", "MT", "NL", "AT", "PL", "PT", "RO", "SI", "SK", "FI", "SE", "UK", "CH", "IS", "LI", "NO",
        ];
        Assert.All(region, code => Assert.True(Concent.europe(code), code));
        // Missing codes are answered with false, not with an exception.
        Assert.False(Concent.europe(""));
        Assert.False(Concent.europe(null));
    }

    /// <summary>
    /// The candidate is filled even on refusal: "x1.2.3" has three parts and is handed back as
    /// read, while text that starts with a tag leaves nothing before the "&lt;".
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("IP: <b>1.2.3", "")]
    [InlineData("IP: x1.2.3<b>", "x1.2.3")]
    public void An_echo_page_without_a_valid_address_is_refused(string? page, string candidate)
    {
        Assert.False(Concent.ParseEcho(page, out string got));
        Assert.Equal(candidate, got);
    }

    /// <summary>
    /// Covers broken JSON, an empty body, and valid JSON whose root is an array or a string; all
    /// must give null without throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "not json")]
    [InlineData(1, "{\"country_code\": ")]
    [InlineData(2, "[1, 2]")]
    [InlineData(3, "\"text\"")]
    [InlineData(0, "")]
    public void A_reply_that_is_not_a_json_object_gives_no_code(int service, string reply) =>
        Assert.Null(Concent.CountryCode(service, reply));
}
