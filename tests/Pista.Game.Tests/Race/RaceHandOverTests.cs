/*
 * Checks the race's effects on its neighbours by placing real followers, speed zones, background
 * music and sound sources in the rig's scene and stepping through the start and the finish.
 * Objects the set-up must find are added in the rig's dress callback, which runs on the built
 * scene before the set-up; those that hang on the set-up's choices, such as the followers on the
 * computer cars, are added once the rig exists. Banner and interstitial calls are counted on the
 * rig's AdmobAds. Small input backends at the end hold one key down for the tests of the back key
 * and tilt steering.
 */
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Ai;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;

namespace Pista.Game.Tests.Race;

/// <summary>What the race hands to the rest of the game at its start and finish: the computer cars' followers and
/// speed zones, the banner, the music, the finishing clip and the advert that waits for it, the way to the menu.</summary>
[Collection(RaceCollection.Name)]
public class RaceHandOverTests
{
    // 0.1 s at 1000 samples per second: five physics steps of playing.
    private static AudioClip Clip(string name) => new(name, new float[100], 1000);

    /// <summary>
    /// The zones hang under ColES before the set-up runs. The followers can only be added
    /// afterwards, because CarAi1 and CarAi2 are read from the finished controller.
    /// </summary>
    [Fact]
    public void The_start_releases_both_computer_cars_and_hands_every_speed_zone_the_two_cars_and_the_finish_stops_them()
    {
        var zones = new List<ColiderES>();
        var rig = new RaceRig(dress: race =>
        {
            for (int i = 0; i < 3; i++)
            {
                var zone = race.GameObject.Scene.CreateObject("zone" + i, race.ColES);
                zones.Add(zone.AddComponent<ColiderES>());
            }
        });
        var race = rig.Race;
        var followers = new[] { race.CarAi1!.AddComponent<Waypointcontrol>(), race.CarAi2!.AddComponent<Waypointcontrol>() };

        // One step short of the start: nothing may be released, handed over or hidden yet. The
        // 100th step below then does all of it at once.
        rig.Steps(99);
        Assert.All(followers, f => Assert.False(f.empezar));
        Assert.All(zones, z => Assert.Null(z.Car1));
        Assert.Equal(0, rig.Ads.BannerHides);

        rig.Steps(1);
        Assert.True(race.IsRacing);
        Assert.All(followers, f => Assert.True(f.empezar));
        Assert.All(zones, z => Assert.Same(race.CarAi1, z.Car1));
        Assert.All(zones, z => Assert.Same(race.CarAi2, z.Car2));
        Assert.Equal(1, rig.Ads.BannerHides);

        rig.Finish(60f, 0);
        Assert.All(followers, f => Assert.False(f.empezar));
    }

    /// <summary>
    /// Both rows go through the same armed finish and differ only in who is reported. The first
    /// clip belongs to the player and the second to any other car.
    /// </summary>
    [Theory]
    [InlineData(true, "player")]
    [InlineData(false, "other")]
    public void The_finish_plays_the_clip_of_whoever_finished_shows_the_banner_and_switches_to_the_menu_music(bool player, string clip)
    {
        var music = new[] { Clip("fondo05"), Clip("fondo06") };
        var rig = new RaceRig(prefs: p => p.SetFloat(PrefKeys.BestTime(1), 300f), dress: race =>
        {
            race.MySonido = [Clip("player"), Clip("other")];
            // The music object lives among the persistent objects, not in the race scene, and is
            // reached below through the static estadoJuego.
            var fondo = race.Engine.Persistent.CreateObject("SonidoFondo");
            fondo.AddComponent<AudioSource>();
            var s = fondo.AddComponent<SonidoFondo>();
            s.fondo05 = music[0];
            s.fondo06 = music[1];
        });
        var background = SonidoFondo.estadoJuego!.Source!;
        // fondo06 is the music during the race; the finish must change the same source to fondo05
        // and keep it playing.
        Assert.Same(music[1], background.Clip);
        Assert.True(background.IsPlaying);

        rig.StartRace();
        Assert.Equal(0, rig.Ads.BannerShows);
        // Written out instead of calling the rig's Finish, which can only report the player's car.
        // The lap has to be armed for a rival's finish to count as well.
        rig.Race.Salida_primaravez(true);
        rig.Race.Salida_Activar(true);
        if (player)
            rig.Race.vueltas_amarillo(70f, 0);
        else
            rig.Race.vueltas_otro();
        rig.Steps(1);

        var sound = rig.Race.GetComponent<AudioSource>()!;
        Assert.Equal(clip, sound.Clip?.Name);
        Assert.True(sound.IsPlaying);
        Assert.Same(music[0], background.Clip);
        Assert.True(background.IsPlaying);
        Assert.Equal(1, rig.Ads.BannerShows);
        Assert.True(rig.Race.IsFinished);
        // Another car's finish has no time of its own: the placeholder best time stays.
        Assert.Equal(player ? 70f : 300f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
    }

    [Fact]
    public void The_interstitial_of_a_finish_waits_until_the_finishing_clip_has_stopped_and_shows_once()
    {
        // 60 s against a stored 50 sets no record, and the first such finish of a new run asks for
        // an interstitial, so this race is sure to have one waiting.
        var rig = new RaceRig(prefs: p => p.SetFloat(PrefKeys.BestTime(1), 50f),
            dress: race => race.MySonido = [Clip("player"), Clip("other")]);
        // The silent backend moves the clip on by the frame time, as a sound device would.
        new AudioService(new AudioOptions { Silent = true }).Attach(rig.Engine);
        var sound = rig.Race.GetComponent<AudioSource>()!;
        sound.Enabled = false;
        sound.Enabled = true;
        rig.StartRace();
        rig.Finish(60f, 0);
        // Counts the steps for which the clip plays and checks before each that no advert has
        // shown. The limit of 50 ends the loop if the clip never stops.
        int steps = 0;
        while (sound.IsPlaying && steps < 50)
        {
            Assert.Equal(0, rig.Ads.InterstitialShows);
            rig.Steps(1);
            steps++;
        }
        // A clip of 0.1 s lasts about five steps of 0.02 s, and the range leaves room for the
        // steps around its start and end. The lower bound also fails the test if the clip never
        // played, which would leave the count at 0.
        Assert.InRange(steps, 3, 10);
        // Ten more steps give the advert time to appear, and to appear twice if the request were
        // not used up.
        rig.Steps(10);
        Assert.Equal(1, rig.Ads.InterstitialShows);
    }

    /// <summary>
    /// The click lasts 1 s, or 50 steps, so it is still playing two steps after the key goes down:
    /// one frame to see the key and one physics step to act on it.
    /// </summary>
    [Fact]
    public void The_back_key_clicks_and_loads_the_menu_once_however_long_it_is_held()
    {
        var rig = new RaceRig(dress: race =>
        {
            race.sonidopulsar = race.GameObject.Scene.CreateObject("sonidopulsar");
            race.sonidopulsar.AddComponent<AudioSource>().Clip = new AudioClip("click", new float[1000], 1000);
        });
        var click = rig.Race.sonidopulsar!.GetComponent<AudioSource>()!;
        int menus = 0;
        // The registered builder runs on each load of the menu, so the counter tells a single load
        // from one repeated while the key stays down.
        rig.Engine.Scenes.Register(SceneNames.Menucarrera, _ => menus++);
        rig.Steps(10);
        rig.Input.Backend = new HeldBack();
        rig.Steps(2);
        Assert.True(click.IsPlaying);
        rig.Steps(20);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
        Assert.Equal(1, menus);
        Assert.Equal(1, rig.Ads.BannerShows);
    }

    /// <summary>
    /// 10 s and 900 points would earn a record and an unlock on a level from 1 to 8. On level 9 the
    /// race still finishes and lights its medals, but no record message appears and both keys read
    /// as 0.
    /// </summary>
    [Fact]
    public void A_race_on_a_level_outside_1_to_8_stores_neither_a_best_time_nor_an_unlock()
    {
        var rig = new RaceRig(level: 9);
        rig.StartRace();
        rig.Finish(10f, 900);
        Assert.True(rig.Race.IsFinished);
        Assert.Equal("", rig.TextOf(rig.Race.Mensaje));
        Assert.Equal(0f, rig.Prefs.GetFloat(PrefKeys.BestTime(9)));
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Unlock(10)));
        Assert.True(rig.Race.platino.ActiveSelf);
    }

    /// <summary>
    /// The key goes down after the set-up, so the calibration has taken the flat attitude as level
    /// and the tilt that follows counts as steering.
    /// </summary>
    [Fact]
    public void Tilt_steering_follows_the_device_as_it_leaves_the_set_up_attitude()
    {
        var rig = new RaceRig(tipo: true);
        rig.StartRace();
        rig.Input.Backend = new HeldKey(Key.D);
        rig.Steps(30);
        float tilt = rig.Input.Acceleration.X;
        // Without this check the comparison below could pass with both values at 0.
        Assert.True(tilt > 0.2f, $"the simulated device tilts to the right ({tilt})");
        // Set up lying flat, so the calibrated reading is the raw one.
        Assert.Equal(tilt, rig.Race.Get_h(), 3);
    }

    private sealed class HeldBack : HeldKey
    {
        public HeldBack() : base(Key.Backspace) { }
    }

    /// <summary>
    /// Reports one key as down for as long as it is installed and everything else as idle. The key
    /// never comes up, so code that waits for a fresh press sees just one.
    /// </summary>
    private class HeldKey(Key key) : IInputBackend
    {
        public bool IsKeyDown(Key k) => k == key;
        public bool IsPointerButtonDown(int button) => false;
        public System.Numerics.Vector2 PointerPosition => default;
        public System.Numerics.Vector2 ScreenSize => new(1280, 720);
        public bool IsGamepadAvailable(int pad) => false;
        public bool IsGamepadButtonDown(int pad, PadButton button) => false;
        public float GetGamepadAxis(int pad, PadAxis axis) => 0f;
    }
}
