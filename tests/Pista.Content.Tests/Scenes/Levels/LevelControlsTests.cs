using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class LevelControlsTests
{
    [Fact]
    public void The_keyboard_drives_the_car_only_after_go()
    {
        using var rig = new LevelRig(2, autodrive: false);
        var start = rig.Car.Transform.Position;
        // Held from the start and through the countdown, so the same press that must do nothing
        // before GO must move the car after it.
        rig.Game.Keys.Press(Key.Up);
        rig.Frames(110);
        Assert.True(System.Numerics.Vector3.Distance(start, rig.Car.Transform.Position) < 0.5f, "the car crept before GO");
        // By now 230 frames have run, a little under four seconds at 60 a second.
        rig.Frames(120);
        Assert.True(rig.Car.CurrentSpeed > 15f, $"the car should pull away after GO, is at {rig.Car.CurrentSpeed} mph");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_gamepads_A_on_the_end_panel_goes_back_to_the_menu(bool gamepad)
    {
        using var rig = new LevelRig(1, autodrive: true);
        Assert.True(rig.RunToFinish(60 * 120));
        rig.Frames(2);
        var keys = rig.Game.Keys;
        if (gamepad)
        {
            keys.GamepadConnected = true;
            keys.Set(PadButton.A, true);
        }
        else
            keys.Press(Key.Enter);
        rig.Frames(2);
        // Leaving starts at once, but the scene changes some frames later, so the two are checked
        // separately.
        Assert.True(rig.Race.IsLeaving);
        rig.Frames(10);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }

    /// <summary>The scripted driver decides and a hand works the keys or the pad: the inputs reach the car by the
    /// device path alone, from the countdown to the end panel and its button.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_race_on_the_keyboard_or_a_gamepad_reaches_the_end_panel_and_its_button_leaves(bool gamepad)
    {
        using var rig = new LevelRig(1, autodrive: true);
        var driver = rig.Race.GetComponent<AutoDriver>()!;
        // The driver still computes its Output, but no longer feeds it to the car itself; without
        // this the race would pass even if the devices were dead.
        driver.FeedsAxes = false;
        var keys = rig.Game.Keys;
        keys.GamepadConnected = gamepad;
        bool moved = false;
        // The output is translated again before each frame, so the devices follow the driver with
        // no more than a frame's delay. The limit is four minutes at 60 frames a second.
        for (int i = 0; i < 60 * 240 && !rig.Race.IsFinished; i++)
        {
            if (gamepad)
                Stick(keys, driver.Output);
            else
                Press(keys, rig.Input, driver.Output);
            rig.Frames(1);
            // Latched, because the car may be slow again by the time the race ends.
            moved |= rig.Car.CurrentSpeed > 30f;
        }
        Assert.True(moved);
        Assert.True(rig.Race.IsFinished, "the race did not finish within four minutes");
        Assert.InRange(rig.Car.RaceClock, 20f, 240f);
        // The rig's first finished race sets the record, and the stored time must be exactly the
        // clock's.
        Assert.Equal(rig.Car.RaceClock, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
        // The mirror goes with the race panel: its frame would otherwise lie over the end panel's top.
        Assert.Null(rig.Engine.ActiveScene.Find("Retrovisor"));

        // Both devices are cleared whichever was used, so that the button pressed next is the only
        // input the end panel sees.
        foreach (var k in new[] { Key.Left, Key.Right, Key.Up, Key.Down })
            keys.Release(k);
        Stick(keys, System.Numerics.Vector2.Zero);
        rig.Frames(2);
        if (gamepad)
            keys.Set(PadButton.A, true);
        else
            keys.Press(Key.Enter);
        rig.Frames(12);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }

    /// <summary>Holds the arrow key that moves the keyboard's smoothed axis towards the wanted value, and none when
    /// it is there: a player tapping the keys.</summary>
    private static void Press(ScriptedInputBackend keys, InputService input, System.Numerics.Vector2 want)
    {
        float h = input.GetAxis(InputService.Horizontal), v = input.GetAxis(InputService.Vertical);
        // The 0.05 margin stops the keys from flickering around the target. Wanting 0.5 with the
        // axis at 0.3 holds Right; at 0.48 neither key is held. Opposite keys cannot both be down,
        // as the two conditions exclude each other.
        keys.Set(Key.Right, want.X > h + 0.05f);
        keys.Set(Key.Left, want.X < h - 0.05f);
        keys.Set(Key.Up, want.Y > v + 0.05f);
        keys.Set(Key.Down, want.Y < v - 0.05f);
    }

    /// <summary>The left stick for steering (past its dead zone) and the triggers for throttle and brake.</summary>
    private static void Stick(ScriptedInputBackend pad, System.Numerics.Vector2 want)
    {
        float dz = new InputOptions().StickDeadZone;
        // Rescales the wanted value into the range beyond the dead zone, so small corrections are
        // not swallowed. If the dead zone were 0.2, a wanted 0.5 would put the stick at 0.6, and
        // full lock stays at 1.
        pad.SetAxis(PadAxis.LeftX, want.X == 0f ? 0f : MathF.Sign(want.X) * (dz + (1f - dz) * MathF.Abs(want.X)));
        // One signed value is split over two triggers: -0.3 gives 0.3 on the left and 0 on the
        // right.
        pad.SetAxis(PadAxis.RightTrigger, MathF.Max(0f, want.Y));
        pad.SetAxis(PadAxis.LeftTrigger, MathF.Max(0f, -want.Y));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(PadButton.B)]
    [InlineData(PadButton.Back)]
    public void Backspace_or_the_gamepads_B_or_Back_during_the_race_leaves_for_the_menu(PadButton? button)
    {
        using var rig = new LevelRig(3, autodrive: true);
        rig.Frames(300);
        if (button is { } b)
        {
            rig.Game.Keys.GamepadConnected = true;
            rig.Frames(1);
            rig.Game.Keys.Set(b, true);
        }
        else
            rig.Game.Keys.Press(Key.Backspace);
        rig.Frames(12);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void Escape_or_P_pauses_the_race_instead_of_leaving_and_pressed_again_resumes_it(Key key)
    {
        using var rig = new LevelRig(3, autodrive: true);
        rig.Frames(300);
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        Tap(rig, key);
        rig.Frames(30);
        Assert.True(pause.IsPaused);
        Assert.False(rig.Race.IsLeaving);
        Assert.Equal(SceneNames.Level(3), rig.Engine.ActiveScene.Name);
        Tap(rig, key);
        rig.Frames(2);
        Assert.False(pause.IsPaused);
        Assert.False(rig.Race.IsLeaving);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Backspace_or_Leave_while_paused_leaves_for_the_menu_as_the_back_key_does(bool button)
    {
        using var rig = new LevelRig(2, autodrive: true);
        rig.Frames(300);
        Tap(rig, Key.Escape);
        rig.Frames(30);
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        Assert.True(pause.IsPaused);
        if (button)
            pause.Leave();
        else
            rig.Game.Keys.Press(Key.Backspace);
        rig.Frames(12);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
    }

    private static void Tap(LevelRig rig, Key key)
    {
        rig.Game.Keys.Press(key);
        rig.Frames(1);
        rig.Game.Keys.Release(key);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_stops_the_race_clock_and_the_cars_and_resumes_where_it_stopped(bool gamepad)
    {
        using var rig = new LevelRig(1, autodrive: true);
        rig.Game.Keys.GamepadConnected = gamepad;
        // Ten seconds at 60 frames a second, enough to be past the countdown, as the next check on
        // the clock confirms.
        rig.Frames(600);
        float clock = rig.Car.RaceClock;
        Assert.True(clock > 0f);
        var position = rig.Car.Transform.Position;
        var mirror = rig.Engine.ActiveScene.Find("Retrovisor")!;
        Assert.True(mirror.ActiveInHierarchy);
        TapPause(rig, gamepad);
        rig.Frames(120);
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        Assert.True(pause.IsPaused);
        // The mirror's frame is drawn over every canvas, so it would sit on top of the overlay.
        Assert.False(mirror.ActiveInHierarchy);
        float paused = rig.Car.RaceClock;
        // Allows for the little time that passes around the pause tap. Once paused, the clock must
        // not move at all, which the exact comparison further down checks.
        Assert.InRange(paused - clock, 0f, 0.05f);
        Assert.True(System.Numerics.Vector3.Distance(position, rig.Car.Transform.Position) < 1.5f);
        rig.Frames(120);
        Assert.Equal(paused, rig.Car.RaceClock);
        TapPause(rig, gamepad);
        rig.Frames(60);
        Assert.False(pause.IsPaused);
        Assert.True(mirror.ActiveInHierarchy);
        // Sixty frames are one second of racing, less a tenth for the frames in which the pause is
        // lifted.
        Assert.True(rig.Car.RaceClock > paused + 0.9f);
    }

    /// <summary>The first race of a run opens under the menu's advert page: nobody may drive off while it is open, and
    /// the mirror's frame, which is drawn over every canvas, must not show on top of it.</summary>
    [Theory]
    [Trait("Category", "Regression")]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void An_advert_over_the_race_holds_it_and_hides_the_mirror_and_the_key_that_closes_it_lets_it_go_on(Key close)
    {
        // Online, with the adverts started and loaded as the consent screen leaves them, and shown as the menu
        // starts the race.
        using var rig = new LevelRig(1, autodrive: true, beforeLoad: game =>
        {
            var shell = game.Engine.Persistent.CreateObject("Shell");
            shell.AddComponent<CheckInternet>().changuebool(true);
            var ads = shell.AddComponent<AdmobAds>();
            game.RunFrames(1);
            ads.IniciaAdmob();
            game.RunFrames(2);
            Assert.True(ads.Interstitial!.IsLoaded());
            ads.ShowInterstitial();
        });
        var advert = rig.Engine.Persistent.Find("HouseInterstitial", includeInactive: true)!;
        Assert.True(advert.ActiveInHierarchy);
        var mirror = rig.Engine.ActiveScene.Find("Retrovisor", includeInactive: true)!;
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        var rival = rig.Race.CarAi1!.Transform;
        var rivalAt = rival.Position;
        var carAt = rig.Car.Transform.Position;

        rig.Frames(600);
        Assert.True(advert.ActiveInHierarchy);
        Assert.False(rig.Race.IsRacing);
        Assert.Equal(0f, rig.Car.RaceClock);
        Assert.True(System.Numerics.Vector3.Distance(rivalAt, rival.Position) < 0.5f, "a computer car drove off behind the advert");
        Assert.True(System.Numerics.Vector3.Distance(carAt, rig.Car.Transform.Position) < 0.5f);
        Assert.False(mirror.ActiveInHierarchy);
        Assert.False(pause.Overlay!.ActiveSelf); // no pause overlay to dismiss afterwards

        Tap(rig, close);
        rig.Frames(2);
        Assert.False(advert.ActiveInHierarchy);
        Assert.False(pause.IsPaused); // the key closed the advert: it did not pause the race as well
        Assert.True(mirror.ActiveInHierarchy);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        rig.Frames(400);
        Assert.True(rig.Race.IsRacing);
        Assert.True(System.Numerics.Vector3.Distance(rivalAt, rival.Position) > 5f);
    }

    /// <summary>P, or the gamepad's Start, for one frame.</summary>
    private static void TapPause(LevelRig rig, bool gamepad)
    {
        if (gamepad)
            rig.Game.Keys.Set(PadButton.Start, true);
        else
            rig.Game.Keys.Press(Key.P);
        rig.Frames(1);
        // Both are released whichever was pressed; a button left down would keep the next tap from
        // being a new press.
        rig.Game.Keys.Set(PadButton.Start, false);
        rig.Game.Keys.Release(Key.P);
    }
}
