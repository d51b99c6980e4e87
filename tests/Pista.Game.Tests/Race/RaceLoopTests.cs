using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

[Collection(RaceCollection.Name)]
public class RaceLoopTests
{
    [Fact]
    public void Each_number_of_the_countdown_shows_for_25_steps_and_the_race_starts_on_the_100th()
    {
        var rig = new RaceRig();
        var seen = new List<string>();
        int startedAt = -1;
        for (int step = 1; step <= 100; step++)
        {
            // The text is read before the step, so the first sample is what set-up left and the
            // 100th is the last "GO" before the race starts.
            seen.Add(rig.TextOf(rig.Race.Go));
            rig.Steps(1);
            if (rig.Race.IsRacing && startedAt < 0)
                startedAt = step;
        }
        Assert.Equal(100, startedAt);
        Assert.Equal(Enumerable.Repeat("3", 25).Concat(Enumerable.Repeat("2", 25)).Concat(Enumerable.Repeat("1", 25)).Concat(Enumerable.Repeat("GO", 25)), seen);
        Assert.False(rig.Race.Go.ActiveSelf);
    }

    [Fact]
    public void Before_go_and_after_the_finish_the_inputs_are_zero_and_in_between_they_follow_the_axes()
    {
        var rig = new RaceRig();
        rig.Input.SetVirtualAxis(InputService.Horizontal, 0.6f);
        rig.Input.SetVirtualAxis(InputService.Vertical, -1f);
        // 99 steps stop one short of the start, so axes that are already set must still read as
        // zero.
        rig.Steps(99);
        Assert.Equal((0f, 0f), (rig.Race.Get_h(), rig.Race.Get_v()));
        rig.Steps(2);
        Assert.Equal((0.6f, -1f), (rig.Race.Get_h(), rig.Race.Get_v()));
        // Finish already runs the step that ends the race; the extra step after it shows that the
        // inputs stay at zero while the axes are still set.
        rig.Finish(50f, 0);
        rig.Steps(1);
        Assert.Equal((0f, 0f), (rig.Race.Get_h(), rig.Race.Get_v()));
    }

    [Fact]
    public void Tilt_steering_reads_the_calibrated_device_and_throttle_still_comes_from_the_vertical_axis()
    {
        var rig = new RaceRig(tipo: true);
        // A steering axis far from zero makes the test fail if tilt mode ever reads it.
        rig.Input.SetVirtualAxis(InputService.Horizontal, 0.9f);
        rig.Input.SetVirtualAxis(InputService.Vertical, -1f);
        rig.StartRace();
        rig.Steps(1);
        // The simulated device lies as it did at set-up, so the steering is 0 whatever the axis says.
        Assert.Equal(0f, rig.Race.Get_h(), 4);
        Assert.Equal(-1f, rig.Race.Get_v());
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0.3f, -0.5f, -0.8f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.9f, 0.1f, 0.2f)]
    public void Calibration_takes_the_set_up_attitude_as_level(float x, float y, float z)
    {
        var race = new RaceRig().Race;
        var a = new System.Numerics.Vector3(x, y, z);
        race.calibrateAccelerometer(a);
        // The set-up attitude must map onto -Z with its length kept. For (0.3, -0.5, -0.8) the
        // length is about 0.99, so 1.5 times that vector reads about (0, 0, -1.485). The row (0,
        // 0, 1) is a half turn from -Z, where the two directions alone do not fix a rotation axis.
        var c = race.getAccelerometer(a * 1.5f);
        Assert.Equal(0f, c.X, 4);
        Assert.Equal(0f, c.Y, 4);
        Assert.Equal(-1.5f * a.Length(), c.Z, 4);
    }

    [Fact]
    public void A_device_that_reads_no_acceleration_at_set_up_leaves_the_tilt_uncalibrated()
    {
        var race = new RaceRig(tipo: true).Race;
        race.calibrateAccelerometer(System.Numerics.Vector3.Zero);
        var c = race.Tilt(new System.Numerics.Vector3(0.4f, 0.1f, -0.5f));
        Assert.Equal(new System.Numerics.Vector3(0.4f, 0.1f, -0.5f), c);
    }

    /// <summary>Calibrated lying flat, so a reading is its own calibrated form until it is cut.</summary>
    [Theory]
    [InlineData(3f, 0f, -1f, 0.9487f)] // a sideways jolt of over 3 g steers no further than full lock
    [InlineData(2f, 0f, 0f, 1f)]
    [InlineData(-1.2f, 0.9f, -0.5f, -0.7589f)]
    [InlineData(0.6f, 0f, -0.8f, 0.6f)] // exactly 1 g: kept as it is
    [InlineData(0.3f, 0.2f, -0.5f, 0.3f)] // below 1 g: kept as it is
    public void A_tilt_reading_above_1_g_is_cut_to_length_1(float x, float y, float z, float steer)
    {
        var race = new RaceRig(tipo: true).Race;
        race.calibrateAccelerometer(new System.Numerics.Vector3(0f, 0f, -1f));
        var c = race.Tilt(new System.Numerics.Vector3(x, y, z));
        Assert.Equal(steer, c.X, 3);
        Assert.True(c.Length() <= 1f + 1e-5f, $"{c}");
    }

    [Theory]
    [InlineData(Key.Backspace, true)]
    [InlineData(Key.Escape, false)]
    public void The_back_key_before_the_finish_shows_the_banner_and_leaves_for_the_menu_and_Escape_does_not(Key key, bool leaves)
    {
        var rig = new RaceRig();
        rig.Engine.Scenes.Register(SceneNames.Menucarrera, _ => { });
        rig.Steps(10);
        rig.Input.Backend = new HeldKey(key);
        // The key is seen in a frame and acted on in the next physics step.
        rig.Steps(2);
        Assert.Equal(leaves, rig.Race.IsLeaving);
        Assert.Equal(leaves ? 1 : 0, rig.Ads.BannerShows);
    }

    [Fact]
    public void The_back_key_after_the_finish_does_nothing()
    {
        var rig = new RaceRig();
        rig.StartRace();
        rig.Finish(60f, 0);
        rig.Input.Backend = new HeldKey(Key.Backspace);
        rig.Steps(2);
        Assert.False(rig.Race.IsLeaving);
    }

    [Fact]
    public void Reaching_the_arming_trigger_before_the_first_crossing_does_not_arm_the_finish()
    {
        var rig = new RaceRig(prefs: p => p.SetFloat(PrefKeys.BestTime(1), 300f));
        rig.StartRace();
        // Backwards from the grid to the arming trigger, then forwards over the line for the first time.
        rig.Race.Salida_Activar(true);
        rig.Race.Salida_primaravez(true);
        // A time of 0 would beat the stored 300, so a wrongly accepted finish would also show up
        // as a changed record.
        rig.Race.vueltas_amarillo(0f, 0);
        rig.Steps(2);
        Assert.False(rig.Race.IsFinished);
        Assert.Equal(300f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
        // A proper lap still finishes.
        rig.Race.Salida_Activar(true);
        // Salida_Activar now comes after the first crossing, so this report counts, and 42
        // replaces 300 as the better time.
        rig.Race.vueltas_amarillo(42f, 0);
        rig.Steps(1);
        Assert.True(rig.Race.IsFinished);
        Assert.Equal(42f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
    }

    /// <summary>A crossing of the line before the arming trigger is not a finish, whoever's car crosses it.</summary>
    [Theory]
    [InlineData("player")] // the first crossing reports a finish that does not count until armed
    [InlineData("rival")] // the player's first crossing of the line, the arming trigger still ahead
    public void A_finish_before_the_player_s_lap_is_armed_does_not_count(string whose)
    {
        var rig = new RaceRig();
        rig.StartRace();
        rig.Race.Salida_primaravez(true);
        if (whose == "player")
            rig.Race.vueltas_amarillo(0f, 0);
        else
            rig.Race.vueltas_otro();
        rig.Steps(1);
        Assert.False(rig.Race.IsFinished);
    }

    /// <summary>
    /// Reports one key as down on every poll and leaves every other input at rest, so a test can
    /// swap it in after set-up and keep the key held over several frames.
    /// </summary>
    private sealed class HeldKey(Key key) : Engine.Input.IInputBackend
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
