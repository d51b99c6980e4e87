/*
 * Checks advert start-up, the shell's singletons, the background music and the house interstitial,
 * by running a ShellRig frame by frame and reading what it recorded. The advert tests go through
 * the static AdmobAds.mybanner and look at the banners and interstitials collected in rig.Ads; the
 * house interstitial tests build a HouseAdProvider on the rig's engine instead. The shared state
 * is the set of static singletons, which a started rig fills. Order matters: preferences are
 * stored before Start, and frames must run before the effect of a load, a key press or a removal
 * is checked.
 */
using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Shell.Ads;

namespace Pista.Game.Tests.Shell;

/// <summary>
/// The singletons under test are static, so two tests running at once would overwrite each other's;
/// xUnit runs the tests of one collection one after another.
/// </summary>
[Collection(ShellCollection.Name)]
public class AdsAndMusicTests
{
    /// <summary>A run that has reached the menu with the probe answered, "Police" as given; the adverts not started.</summary>
    private static ShellRig Online(int police, bool online = true)
    {
        var rig = new ShellRig(online: online);
        // Stored before Start, since the start decides from these keys. Eu 2 is what detection
        // stores for a country inside the region, so the region needs no lookup.
        rig.Prefs.SetInt(PrefKeys.Eu, 2);
        rig.Prefs.SetInt(PrefKeys.Police, police);
        rig.Start();
        Assert.True(rig.RunUntil(() => CheckInternet.HayInternet!.IsDecided));
        return rig;
    }

    /// <summary>
    /// Only a stored refusal, Police 2, adds the npa extra; both 0, no choice yet, and 1, accepted,
    /// leave the extras empty.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Requests_carry_the_fixed_items_and_npa_only_when_refused(int police, bool npa)
    {
        using var rig = Online(police);
        AdmobAds.mybanner!.IniciaAdmob();
        foreach (var ad in new[] { Assert.Single(rig.Ads.Banners), Assert.Single(rig.Ads.Interstitials) })
        {
            var r = ad.Request!;
            Assert.Equal(["games"], r.Keywords);
            Assert.Equal(new DateOnly(1980, 1, 1), r.Birthday);
            Assert.Equal(AdGender.Unknown, r.Gender);
            Assert.False(r.TagForChildDirectedTreatment);
            // The extras are flattened to key=value texts, so one comparison covers key, value and
            // count: Police 2 gives the one entry npa=1.
            Assert.Equal(npa ? ["npa=1"] : [], r.Extras.Select(kv => $"{kv.Key}={kv.Value}"));
            Assert.Equal(5, ad.Subscribers);
        }
        Assert.Equal(["banner-unit", "interstitial-unit"], [rig.Ads.Banners[0].Unit, rig.Ads.Interstitials[0].Unit]);
        Assert.True(rig.Ads.Banners[0].Visible);
        Assert.Contains(rig.Log.Entries, e => e.Level == LogLevel.Debug &&
            e.Message.Contains("keywords [games], gender unknown, birthday 1980-01-01, child-directed off, extras " + (npa ? "npa=1" : "none"),
                StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_twice_replaces_the_banner_and_the_interstitial()
    {
        using var rig = Online(1);
        var ads = AdmobAds.mybanner!;
        ads.IniciaAdmob();
        ads.IniciaAdmob();
        // Destroyed adverts stay in the rig's lists, so index 0 is the first start's advert and
        // index 1 the second's.
        Assert.Equal(2, rig.Ads.Banners.Count);
        Assert.Equal(2, rig.Ads.Interstitials.Count);
        Assert.True(rig.Ads.Banners[0].Destroyed && !rig.Ads.Banners[0].Visible);
        Assert.True(rig.Ads.Interstitials[0].Destroyed);
        Assert.True(rig.Ads.Banners[1].Visible && !rig.Ads.Banners[1].Destroyed);
    }

    [Fact]
    public void Banner_and_interstitial_calls_before_the_start_or_while_loading_do_nothing()
    {
        using var rig = Online(1);
        var ads = AdmobAds.mybanner!;
        ads.ShowBanner();
        ads.HideBanner();
        ads.ShowInterstitial();
        ads.destroyAd();
        Assert.Empty(rig.Ads.Banners);

        ads.IniciaAdmob();
        var page = rig.Ads.Interstitials[0];
        ads.ShowInterstitial();
        // Five frames give a postponed show time to happen; the call made before loading must be
        // dropped, not kept for later.
        rig.Frames(5);
        Assert.Equal(0, page.Shows);
        page.Loaded = true;
        ads.ShowInterstitial();
        // One load allows one show: the second call in a row leaves Shows at 1.
        ads.ShowInterstitial();
        Assert.Equal(1, page.Shows);

        ads.HideBanner();
        Assert.False(rig.Ads.Banners[0].Visible);
        ads.ShowBanner();
        Assert.True(rig.Ads.Banners[0].Visible);
    }

    [Fact]
    public void Without_connectivity_no_advert_is_ever_requested_but_the_provider_is_initialised()
    {
        using var rig = Online(1, online: false);
        Assert.False(CheckInternet.Online);
        AdmobAds.mybanner!.IniciaAdmob();
        Assert.Empty(rig.Ads.Banners);
        Assert.Empty(rig.Ads.Interstitials);
        Assert.NotNull(rig.Ads.AppId);
    }

    [Fact]
    public void A_start_asked_for_while_the_probe_runs_happens_once_the_run_is_known_online()
    {
        using var rig = new ShellRig(probeDelay: TimeSpan.FromMilliseconds(300));
        rig.Prefs.SetInt(PrefKeys.Eu, 2);
        rig.Prefs.SetInt(PrefKeys.Police, 1);
        rig.Start().Frames(1);
        var flag = CheckInternet.HayInternet!;
        Assert.False(flag.IsDecided);
        AdmobAds.mybanner!.IniciaAdmob();
        // Two requests made while waiting must end in one start, so one banner and not two.
        AdmobAds.mybanner!.IniciaAdmob();
        Assert.Empty(rig.Ads.Banners);
        Assert.True(rig.RunUntil(() => flag.IsDecided));
        Assert.True(flag.siinternet);
        Assert.Single(rig.Ads.Banners);
        Assert.True(rig.Ads.Banners[0].Visible);
    }

    [Fact]
    public void A_second_copy_of_each_singleton_removes_its_own_object()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        // The tuple keeps the five instances made by the first start, to compare with the statics
        // after the copies have come and gone.
        var first = (CheckInternet.HayInternet, AdmobAds.mybanner, Myconsent.enviar_conse, SonidoFondo.estadoJuego, EstadoJuego.estadoJuego);
        var scene = rig.Engine.ActiveScene;
        // Loading the start scene again creates such copies, so a copy has to give way or the
        // state of the first would be lost.
        var copies = new Pista.Engine.Core.Component[]
        {
            scene.CreateObject("c1").AddComponent<CheckInternet>(),
            scene.CreateObject("c2").AddComponent<AdmobAds>(),
            scene.CreateObject("c3").AddComponent<Myconsent>(),
            scene.CreateObject("c4").AddComponent<SonidoFondo>(),
            scene.CreateObject("c5").AddComponent<EstadoJuego>(),
        };
        rig.Frames(1);
        Assert.All(copies, c => Assert.True(c.GameObject.IsDestroyed));
        Assert.Equal(first, (CheckInternet.HayInternet, AdmobAds.mybanner, Myconsent.enviar_conse, SonidoFondo.estadoJuego, EstadoJuego.estadoJuego));
        // The first instances live in the persistent scene, which is why a scene load does not
        // take them away.
        Assert.All(new Pista.Engine.Core.Component[] { first.Item1!, first.Item2!, first.Item3!, first.Item4!, first.Item5! },
            c => Assert.Same(rig.Engine.Persistent, c.GameObject.Scene));
    }

    [Fact]
    public void The_music_switches_clips_from_the_beginning_and_ignores_other_numbers()
    {
        using var rig = new ShellRig(probeConfigured: false).Start();
        rig.Frames(1);
        var music = SonidoFondo.estadoJuego!;
        // sonito plays through the AudioSource on the music object, so the test adds one and
        // watches it.
        var source = music.GameObject.AddComponent<AudioSource>();
        music.fondo05 = AudioClip.Tone("fondo05", 440, 2f);
        music.fondo06 = AudioClip.Tone("fondo06", 220, 2f);
        music.sonito(6);
        Assert.Same(music.fondo06, source.Clip);
        Assert.True(source.IsPlaying);
        // Moves the position inside the 2 s clip. No frame runs before the check, so only sonito
        // can have set it back to 0.
        source.Time = 1.5f;
        music.sonito(6);
        Assert.Equal(0f, source.Time);
        music.sonito(4);
        Assert.Same(music.fondo06, source.Clip);
        music.sonito(5);
        Assert.Same(music.fondo05, source.Clip);
        music.sonitoStop();
        Assert.False(source.IsPlaying);
        // The music object lives across scene loads.
        rig.Engine.Scenes.LoadNow(SceneNames.Menucarrera);
        Assert.False(music.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_start_component_sends_the_player_on_to_the_menu_on_its_first_frame()
    {
        using var rig = new ShellRig(probeConfigured: false);
        rig.Engine.Scenes.Register("splash", s => s.CreateObject("Start").AddComponent<Inicio>());
        rig.Engine.Scenes.LoadNow("splash");
        // The scene is still splash when the first frame ends; the load asked for in it takes
        // effect by the end of the second.
        rig.Frames(1);
        Assert.Equal("splash", rig.Scene);
        rig.Frames(1);
        Assert.Equal(SceneNames.Menucarrera, rig.Scene);
    }

    [Fact]
    public void The_house_interstitial_covers_the_screen_until_closed_and_then_is_spent()
    {
        using var rig = new ShellRig(probeConfigured: false);
        var provider = new HouseAdProvider(rig.Engine);
        var page = provider.CreateInterstitial("x");
        var banner = provider.CreateBanner("y", AdPosition.Bottom);
        int closed = 0;
        page.OnAdClosed += (_, _) => closed++;
        page.LoadAd(new AdRequest());
        banner.LoadAd(new AdRequest());
        banner.Show();
        // LoadAd only starts the load; the page counts as loaded after a frame has run.
        Assert.False(page.IsLoaded());
        rig.Frames(1);
        Assert.True(page.IsLoaded());
        Assert.True(banner.IsVisible);
        var strip = rig.Engine.Persistent.Find("HouseBanner")!.GetComponent<RectTransform>()!;
        // The strip lies at the lower edge with the fixed banner height; the tolerance absorbs
        // float rounding from the layout.
        Assert.Equal(HouseAdProvider.BannerHeight, strip.CanvasRect.Height, 0.01f);
        Assert.Equal(0f, strip.CanvasRect.Y, 0.01f);

        page.Show();
        var view = rig.Engine.Persistent.Find("HouseInterstitial")!;
        Assert.True(view.ActiveSelf);
        // Showing uses up the load at once, while the page is still on screen.
        Assert.False(page.IsLoaded());
        rig.Frames(3);
        Assert.True(view.ActiveSelf);
        rig.Keys.Press(Key.Enter);
        rig.Frames(1);
        rig.Keys.Release(Key.Enter);
        Assert.False(view.ActiveSelf);
        Assert.Equal(1, closed);
        // The page was not loaded again, so this Show must leave the view hidden.
        page.Show();
        Assert.False(view.ActiveSelf);
        banner.Hide();
        Assert.False(banner.IsVisible);
        _ = Screen.DefaultWidth;
    }

    /// <summary>A screen's own reading of the back key, the way the menus and the race read it in their updates.</summary>
    private sealed class BackReader : Component
    {
        public int Backs { get; private set; }

        protected override void Update()
        {
            // The pattern is also false when the engine has no InputService, so the count then
            // stays put.
            if (Engine.GetService<InputService>() is { BackPressed: true })
                Backs++;
        }
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("Escape")]
    [InlineData("PadA")]
    [InlineData("PadB")]
    [InlineData("click")]
    public void The_key_button_or_click_that_closes_the_house_interstitial_does_nothing_on_the_screen_under_it(string input)
    {
        using var rig = new ShellRig(probeConfigured: false);
        // The pad cases need a connected gamepad; the prefix Pad in the case name marks them.
        rig.Keys.GamepadConnected = input.StartsWith("Pad", StringComparison.Ordinal);
        int pressed = 0;
        BackReader? reader = null;
        Button? button = null;
        // The screen's back reader runs before its canvas, as a screen's controller may.
        rig.Engine.Scenes.Register("screen", s =>
        {
            reader = s.CreateObject("Screen").AddComponent<BackReader>();
            var canvas = UiFactory.CreateCanvas(s);
            button = UiFactory.CreateButton(canvas.Transform, "Reset", "Reset", new System.Numerics.Vector2(0.5f, 0.5f),
                System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200f, 60f), () => pressed++);
        });
        rig.Engine.Scenes.LoadNow("screen");
        var page = new HouseAdProvider(rig.Engine).CreateInterstitial("x");
        int closed = 0;
        page.OnAdClosed += (_, _) => closed++;
        page.LoadAd(new AdRequest());
        rig.Frames(1);

        // The screen opens under the advert and gives its own button the focus, as the best times did.
        page.Show();
        UiSystem.Of(rig.Engine).Select(button);
        rig.Frames(2);
        // Arrows pressed while the advert shows find nothing to move to; the screen's focus waits behind it.
        rig.Keys.Press(Key.Down);
        rig.Frames(1);
        rig.Keys.Release(Key.Down);
        rig.Frames(1);
        // The button is anchored to the centre with no offset, so this click would press it if the
        // advert let it through.
        var centre = new System.Numerics.Vector2(640f, 360f);
        switch (input)
        {
            case "click":
                rig.Keys.SetPointer(centre, true);
                rig.Frames(1);
                rig.Keys.SetPointer(centre, false);
                break;
            case "PadA" or "PadB":
                var b = Enum.Parse<PadButton>(input[3..]);
                rig.Keys.Set(b, true);
                rig.Frames(1);
                rig.Keys.Set(b, false);
                break;
            default:
                var k = Enum.Parse<Key>(input);
                rig.Keys.Press(k);
                rig.Frames(1);
                rig.Keys.Release(k);
                break;
        }
        // Two more frames after the release, so a press that leaks through late would still be
        // counted below.
        rig.Frames(2);
        Assert.Equal(1, closed);
        // A closed view is inactive, so the search has to include inactive objects.
        Assert.False(rig.Engine.Persistent.Find("HouseInterstitial", includeInactive: true)!.ActiveSelf);
        Assert.Equal((0, 0), (pressed, reader!.Backs));
        // The focus is the screen's again, and the next press is the screen's.
        Assert.Same(button, UiSystem.Of(rig.Engine).Selected);
        // This press has to reach the button, which also proves that the zero above did not come
        // from a button that never works.
        rig.Keys.Press(Key.Enter);
        rig.Frames(1);
        rig.Keys.Release(Key.Enter);
        rig.Frames(1);
        Assert.Equal(1, pressed);
    }
}
