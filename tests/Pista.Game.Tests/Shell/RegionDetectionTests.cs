/*
 * Tests how the player's region is found: an echo page gives the address, services A to D are
 * asked in turn for a country code, and the result is stored under PrefKeys.Eu as 1 for outside
 * the region or 2 for consent needed. Parsing and the region list are tested directly on Concent.
 * The chain tests run a ShellRig with stubbed replies, call Decide, then read the stored
 * preferences and the recorded requests. Timeout tests pass in a fake clock and move it by hand.
 * The rest covers opening web addresses, masking the access key in the log, and services that are
 * not configured.
 */
using Microsoft.Extensions.Time.Testing;
using Microsoft.Extensions.Logging;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Shell.Dev;

namespace Pista.Game.Tests.Shell;

/// <summary>
/// Being in the same collection as the other shell tests keeps xUnit from running them in parallel.
/// </summary>
[Collection(ShellCollection.Name)]
public class RegionDetectionTests
{
    [Theory]
    [InlineData("<html><body>Current IP Address: 81.20.3.4</body></html>", true, "81.20.3.4")]
    [InlineData("  Current IP Address: 1.2.3.4  ", true, "1.2.3.4")]
    [InlineData("IP: 1.2.3.4:8080", true, "1.2.3.4")]
    [InlineData("IP: 001.2.3.4<br>", true, "001.2.3.4")]
    [InlineData("Current IP Address: 1.2.3</body>", false, "1.2.3")]
    [InlineData("IP: 1.2.3.256<", false, "")]
    [InlineData("IP: 0001.2.3.4<", false, "")]
    [InlineData("IP: 1.2.x.4<", false, "")]
    [InlineData("IP: 1..3.4<", false, "")]
    [InlineData("IP: -1.2.3.4<", false, "")]
    [InlineData("IP: 1.2.3.4\u0000", false, "")]
    // A colon earlier in the page makes the step read the wrong piece.
    [InlineData("<meta a=b:c> Current IP Address: 1.2.3.4", false, "> Current IP Address")]
    [InlineData("no colon at all", false, "")]
    [InlineData("IP:", false, "")]
    [InlineData("", false, "")]
    public void The_echo_page_gives_the_address_after_the_first_colon(string page, bool valid, string myIp)
    {
        Assert.Equal(valid, Concent.ParseEcho(page, out string candidate));
        Assert.Equal(myIp, candidate);
    }

    /// <summary>
    /// Greece and the United Kingdom count as EL and UK, not GR and GB; lower case or a trailing
    /// space also puts a code outside.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("EL", true)]
    [InlineData("UK", true)]
    [InlineData("NO", true)]
    [InlineData("GR", false)]
    [InlineData("GB", false)]
    [InlineData("de", false)]
    [InlineData("US", false)]
    [InlineData("DE ", false)]
    public void The_region_is_the_32_codes_compared_exactly(string code, bool inside) => Assert.Equal(inside, Concent.europe(code));

    /// <summary>
    /// Its address reappears in the expected request paths of services B, C and D.
    /// </summary>
    private const string Echo = "<html><body>Current IP Address: 1.2.3.4</body></html>";

    /// <summary>
    /// A code outside the region ends the chain just as one inside does; only a reply without a
    /// usable code moves on. In the row ending with "IT", A has its key in the wrong case, B sends
    /// an array and C an empty code, so D decides and Eu becomes 2. When all four fail, Eu is 2 as
    /// well.
    /// </summary>
    public static TheoryData<string, string?, string?, string?, string?, int, string[]> Chains => new()
    {
        // echo page; replies of A, B, C, D (null: 500) → stored Eu; the requests after the echo and probe
        { Echo, """{"country_code":"DE"}""", null, null, null, 2, ["/a/api/json"] },
        { Echo, """{"country_code":"US"}""", null, null, null, 1, ["/a/api/json"] },
        { Echo, """{"country_code":"GR"}""", null, null, null, 1, ["/a/api/json"] },
        { Echo, """{"country_code":"GB","ip":"1.2.3.4","extra":{"x":1}}""", null, null, null, 1, ["/a/api/json"] },
        { Echo, """{"country_code":"de"}""", null, null, null, 1, ["/a/api/json"] },
        { Echo, """{"country_code":""}""", """{"country_code":"FR"}""", null, null, 2,
            ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey] },
        { Echo, null, """{"ip":"1.2.3.4"}""", """{"geoplugin_countryCode":"US"}""", null, 1,
            ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey, "/c/json.gp?ip={1.2.3.4}"] },
        { Echo, """{"Country_Code":"DE"}""", "[1,2]", """{"geoplugin_countryCode":""}""", """{"geobytesinternet":"IT","geobytescountry":"Italy"}""", 2,
            ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey, "/c/json.gp?ip={1.2.3.4}", "/d/GetCityDetails?fqcn=1.2.3.4"] },
        { Echo, "{country_code:", "null", """{"geoplugin_countryCode":5}""", """{"geobytesinternet":"US"}""", 1,
            ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey, "/c/json.gp?ip={1.2.3.4}", "/d/GetCityDetails?fqcn=1.2.3.4"] },
        { Echo, null, null, null, null, 2,
            ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey, "/c/json.gp?ip={1.2.3.4}", "/d/GetCityDetails?fqcn=1.2.3.4"] },
        // A reply that starts with a UTF-8 byte-order mark is read like one without.
        { Echo, "\uFEFF" + """{"country_code":"US"}""", null, null, null, 1, ["/a/api/json"] },
        { Echo, null, "\uFEFF" + """{"country_code":"FR"}""", null, null, 2, ["/a/api/json", "/b/1.2.3.4?access_key=" + ShellRig.AccessKey] },
        // Without a valid address only service A is asked; its failure means consent at once.
        { "IP: 1.2.3</body>", null, """{"country_code":"US"}""", null, null, 2, ["/a/api/json"] },
        { "IP: 1.2.3.999<", """{"country_code":"US"}""", null, null, null, 1, ["/a/api/json"] },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void Services_are_asked_in_turn_until_one_gives_a_code(string echo, string? a, string? b, string? c, string? d,
        int eu, string[] asked)
    {
        // Matched by prefix, because the paths of B, C and D carry the address or key after it.
        using var rig = new ShellRig(path => path switch
        {
            "/echo" => StubReply.Text(echo),
            _ when path.StartsWith("/a/", StringComparison.Ordinal) => Reply(a),
            _ when path.StartsWith("/b/", StringComparison.Ordinal) => Reply(b),
            _ when path.StartsWith("/c/", StringComparison.Ordinal) => Reply(c),
            _ when path.StartsWith("/d/", StringComparison.Ordinal) => Reply(d),
            _ => StubReply.Error(404),
        }).Start();
        rig.Decide();
        Assert.Equal(eu, rig.Prefs.GetInt(PrefKeys.Eu));
        // Police goes with Eu: 1 when the player is outside the region, 0 when consent must be
        // asked.
        Assert.Equal(eu == 1 ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Police));
        // Compared in order and in full, so a repeated, skipped or extra request fails. The
        // connectivity probe is left out, as it is not part of the chain.
        Assert.Equal(["/echo", .. asked], rig.Requests().Where(r => r != "/probe"));
    }

    /// <summary>Lets <paramref name="wait"/> pass on the detection's clock once a request starting with
    /// <paramref name="path"/> is with the service: the slow services' replies are late on the wall clock only.</summary>
    private static void OutwaitRequest(ShellRig rig, FakeTimeProvider clock, string path, TimeSpan wait)
    {
        // The order matters: the clock may move only after the request has reached the stub, since
        // time advanced earlier would not count against that request's timeout.
        rig.Frames(1);
        Assert.True(rig.RunUntil(() => rig.Requests().Any(r => r.StartsWith(path, StringComparison.Ordinal))), $"{path} was asked");
        clock.Advance(wait);
    }

    private static StubReply Reply(string? body) => body is null ? StubReply.Error(500) : StubReply.Json(body);

    /// <summary>
    /// Those replies that carry a code say DE, which would store 2. The next service says US, so a
    /// stored 1 proves the hostile reply was not used.
    /// </summary>
    public static TheoryData<string, StubReply> HostileReplies => new()
    {
        { "slow", StubReply.Json("""{"country_code":"DE"}""") with { Delay = TimeSpan.FromSeconds(5) } },
        { "huge", StubReply.Json("""{"country_code":"DE","pad":""" + "\"" + new string('x', 100_000) + "\"}") },
        { "redirect to a file", StubReply.Redirect("file:///etc/passwd") },
        { "redirect loop", StubReply.Redirect("/a/api/json") },
        { "not json", StubReply.Text("<html>DE</html>") },
    };

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public void A_hostile_service_counts_as_no_answer_and_the_next_one_is_asked(string what, StubReply hostile)
    {
        var clock = new FakeTimeProvider();
        using var rig = new ShellRig(path => path switch
        {
            "/echo" => StubReply.Text(Echo),
            "/a/api/json" => hostile,
            _ when path.StartsWith("/b/", StringComparison.Ordinal) => StubReply.Json("""{"country_code":"US"}"""),
            _ => StubReply.Error(404),
        }, requestTimeout: TimeSpan.FromMilliseconds(500), clock: clock).Start();
        var start = clock.GetUtcNow();
        // Only the "slow" row has a delay. The wait equals the request timeout, so the request
        // expires on the fake clock without five real seconds passing.
        if (hostile.Delay > TimeSpan.Zero)
            OutwaitRequest(rig, clock, "/a/api/json", TimeSpan.FromMilliseconds(500));
        rig.Decide();
        Assert.True(clock.GetUtcNow() - start < TimeSpan.FromSeconds(3), $"{what}: took {clock.GetUtcNow() - start}");
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Eu));
        Assert.Contains(rig.Requests(), r => r.StartsWith("/b/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_whole_detection_gives_up_in_time_when_every_service_is_slow_and_consent_is_asked()
    {
        var clock = new FakeTimeProvider();
        // The total limit of 700 ms is shorter than the 2 s request limit, so advancing by 700 ms
        // can only trigger the total one. The late replies say US; a stored 2 therefore shows that
        // none was used.
        using var rig = new ShellRig(path => path == "/echo"
            ? StubReply.Text(Echo)
            : StubReply.Json("""{"country_code":"US"}""") with { Delay = TimeSpan.FromSeconds(5) },
            requestTimeout: TimeSpan.FromSeconds(2), totalTimeout: TimeSpan.FromMilliseconds(700), clock: clock).Start();
        var start = clock.GetUtcNow();
        OutwaitRequest(rig, clock, "/a/", TimeSpan.FromMilliseconds(700));
        rig.Decide();
        Assert.True(clock.GetUtcNow() - start < TimeSpan.FromSeconds(2), $"took {clock.GetUtcNow() - start}");
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Eu));
        Assert.True(rig.Shown(rig.Screen.PanelPolitica));
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("  https://example.org/a?b=c  ", true)]
    [InlineData("", false)]
    [InlineData("example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    public void Only_http_and_https_addresses_are_opened(string url, bool opened)
    {
        var log = new LogCapture();
        Assert.Equal(opened, SystemUrlOpener.IsWebAddress(url, out _));
        // Open is called for refused addresses only, so the test never launches a browser.
        if (!opened)
        {
            Assert.False(new SystemUrlOpener(log.CreateLogger("t")).Open(url));
            Assert.NotEmpty(log.Entries);
        }
    }

    [Fact]
    public void A_redirect_to_another_web_address_is_followed()
    {
        using var rig = new ShellRig(path => path switch
        {
            "/echo" => StubReply.Text(Echo),
            "/a/api/json" => StubReply.Redirect("/moved"),
            "/moved" => StubReply.Json("""{"country_code":"DE"}"""),
            _ => StubReply.Error(404),
        }).Start();
        rig.Decide();
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Eu));
        // A stored 2 could also come from every service failing. That B was not asked shows the
        // code came from the redirected reply of A.
        Assert.DoesNotContain(rig.Requests(), r => r.StartsWith("/b/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_access_key_never_reaches_the_log()
    {
        // Every service fails, so the chain is sure to reach B, whose address holds the key.
        using var rig = new ShellRig(path => path == "/echo" ? StubReply.Text(Echo) : StubReply.Error(500)).Start();
        rig.Decide();
        // Shows first that the key was really sent; otherwise its absence from the log would prove
        // nothing.
        Assert.Contains(rig.Requests(), r => r.Contains(ShellRig.AccessKey, StringComparison.Ordinal));
        string log = rig.Log.All;
        Assert.Contains("access_key=***", log);
        Assert.DoesNotContain(ShellRig.AccessKey, log);
        // The request itself must stay traceable at debug level, with only the key masked.
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("/b/1.2.3.4", StringComparison.Ordinal));
    }

    [Fact]
    public void Unconfigured_services_are_not_contacted_and_mean_consent_is_asked()
    {
        using var rig = new ShellRig(path => StubReply.Text(Echo));
        var services = rig.Engine.GetService<ShellServices>()!;
        // Replaced before Start, so the screen starts with settings that name the probe alone. The
        // web client and ad factory are carried over from the rig.
        rig.Engine.SetService(new ShellServices
        {
            Settings = new ShellSettings { ConnectivityProbeUrl = rig.Settings.ConnectivityProbeUrl },
            Web = services.Web,
            AdProviderFactory = services.AdProviderFactory,
        });
        rig.Start().Decide();
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Eu));
        // The whole request list is compared, so even the echo page must not be asked.
        Assert.Equal(["/probe"], rig.Requests());
    }
}
