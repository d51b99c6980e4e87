/*
 * Drives a computer car by hand through its life cycle: iniciando lets Move act, parado holds the
 * car, and PararSound stops it for good until iniciando is called again. Most tests settle the car
 * for 25 steps, call Move themselves and read the result from the wheel colliders, the body and
 * the audio source. Move does the driving and also updates the engine sound, so several checks
 * follow it with no physics step between. The last test runs the engine sound directly, without
 * driving the car.
 */
using System.Numerics;
using Pista.Engine.Audio;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class CarControllerAITests
{
    private static readonly AudioClip Hum = new("hum", new float[44100]);

    /// <summary>
    /// The engine clip is supplied so that the sound can start, and there is no driver, so the car
    /// gets only the moves a test makes.
    /// </summary>
    private static VehicleRig<CarControllerAI> Rig(VehicleTuning? tuning = null) =>
        new(tuning, driver: false, look: new CarLook { EngineClip = Hum });

    [Fact]
    public void Ignores_moves_until_started_then_drives()
    {
        var rig = Rig();
        rig.Steps(25);
        var tyre = rig.Car.m_WheelMeshes[0].Transform;
        var posedAt = tyre.LocalPosition;
        // The tyre model is pushed one unit out of place, so that any posing done by Move would
        // show as a change from this offset.
        tyre.LocalPosition = posedAt + Vector3.UnitY;
        rig.Car.Move(1f, 1f, 1f, 0f);
        Assert.Equal(0f, rig.Wheel(0).SteerAngle);
        Assert.Equal(0f, rig.Wheel(0).MotorTorque);
        Assert.Equal(posedAt + Vector3.UnitY, tyre.LocalPosition); // wheel models are not posed either
        Assert.False(rig.Car.EngineSound.m_StartedSound);
        Assert.False(rig.Car.parando);

        rig.Car.iniciando();
        // The arguments are the same as in the ignored move, so the different outcome comes from
        // iniciando alone.
        rig.Car.Move(1f, 1f, 1f, 0f);
        Assert.True(rig.Car.parando);
        Assert.Equal(rig.Tuning.MaximumSteerAngle, rig.Wheel(0).SteerAngle);
        Assert.True(rig.Wheel(0).MotorTorque > 0f);
        Assert.True(rig.Car.EngineSound.m_StartedSound);
        Assert.True(rig.Car.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Stopped_for_good_it_stands_still_in_silence_until_started_again_with_no_torque()
    {
        var rig = Rig(new VehicleTuning { TractionControl = 0.5f });
        rig.Steps(25);
        rig.Car.iniciando();
        for (int i = 0; i < 100; i++)
        {
            rig.Car.Move(0f, 1f, 1f, 0f);
            rig.Steps(1);
        }
        Assert.True(rig.Car.CurrentSpeed > 10f);
        float motor = rig.Wheel(0).MotorTorque;

        // PararSound does more than its name says: besides the sound it clears the velocity, the
        // drive torque and parando.
        rig.Car.PararSound();
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
        Assert.Equal(0f, rig.Car.CurrentTorque);
        Assert.False(rig.Car.parando);
        Assert.False(rig.Car.EngineSound.m_StartedSound);
        Assert.False(rig.Car.GetComponent<AudioSource>()!.IsPlaying);
        rig.Car.Move(1f, 1f, 1f, 0f);
        Assert.Equal(motor, rig.Wheel(0).MotorTorque); // the colliders keep what they had
        Assert.Equal(0f, rig.Wheel(0).SteerAngle);

        // Started again, traction control has to build the torque up from nothing, 10 × strength per wheel and step.
        rig.Car.iniciando();
        rig.Car.Move(0f, 1f, 1f, 0f);
        // Each of the four wheels gives back 10 × 0.5 = 5, so one move takes the torque from 0 to
        // 20.
        Assert.Equal(4 * 10f * 0.5f, rig.Car.CurrentTorque, 3);
        Assert.Equal(0f, rig.Wheel(0).MotorTorque); // this step's thrust came from the torque before the rise
    }

    [Fact]
    public void Stopping_for_good_silences_the_skid_sound_too()
    {
        var hiss = new AudioClip("hiss", new float[22050]);
        // Slip limit 0: the front wheels count as spinning on every step, so the first one's skid sound plays.
        var rig = new VehicleRig<CarControllerAI>(new VehicleTuning { SlipLimit = 0f }, driver: false,
            look: new CarLook { EngineClip = Hum, SkidClip = hiss });
        rig.Steps(25);
        rig.Car.iniciando();
        rig.Car.Move(0f, 0f, 0f, 0f);
        var skid = rig.Car.m_WheelEffects[0];
        Assert.True(skid.PlayingAudio);
        Assert.True(skid.GetComponent<AudioSource>()!.IsPlaying);

        rig.Car.PararSound();
        Assert.False(skid.PlayingAudio);
        Assert.False(skid.GetComponent<AudioSource>()!.IsPlaying);
    }

    [Fact]
    public void Without_traction_control_a_restarted_car_has_no_drive()
    {
        // At strength 0 the torque correction adds 10 × 0 per wheel, so the zero left by
        // PararSound stays zero however many moves follow.
        var rig = Rig(new VehicleTuning { TractionControl = 0f });
        rig.Steps(25);
        rig.Car.iniciando();
        rig.Car.PararSound();
        rig.Car.iniciando();
        for (int i = 0; i < 50; i++)
        {
            rig.Car.Move(0f, 1f, 1f, 0f);
            rig.Steps(1);
        }
        Assert.Equal(0f, rig.Car.CurrentTorque);
        Assert.True(rig.Car.CurrentSpeed < 0.5f);
    }

    [Fact]
    public void Parado_holds_the_car_and_iniciando_lets_it_go_again()
    {
        var rig = Rig();
        rig.Steps(25);
        rig.Car.iniciando();
        // The car is started first, so that the ignored move below is due to parado and not to a
        // car that was never started.
        rig.Car.parado();
        rig.Car.Move(1f, 1f, 1f, 0f);
        Assert.Equal(0f, rig.Wheel(0).SteerAngle);
        rig.Car.iniciando();
        rig.Car.Move(1f, 1f, 1f, 0f);
        Assert.Equal(rig.Tuning.MaximumSteerAngle, rig.Wheel(0).SteerAngle);
    }

    [Theory]
    [InlineData(new[] { "entrada" }, 45f)]
    [InlineData(new[] { "salida" }, 90f)]
    [InlineData(new[] { "entrada", "Untagged" }, 90f)] // any other tag ends the curve
    [InlineData(new[] { "entrada", "entrada" }, 45f)]
    [InlineData(new string[0], 200f)] // before any zone: the default cap
    public void Speed_zones_switch_between_the_curve_and_the_straight_cap(string[] tags, float cap)
    {
        var rig = Rig();
        // Three different caps, so the value read at the end tells which one was applied last.
        rig.Car.m_Topspeed = 200f;
        rig.Car.TopspeedCurva = 45f;
        rig.Car.TopspeedRecta = 90f;
        foreach (var tag in tags)
            rig.Car.EntSal(tag);
        Assert.Equal(cap, rig.Car.m_Topspeed);
        Assert.Equal(cap, rig.Car.MaxSpeed);
    }

    [Fact]
    public void Entering_a_curve_too_fast_caps_the_speed_at_once_and_shifts_up_one_gear_per_step()
    {
        var rig = Rig(new VehicleTuning { Topspeed = 150f, TopspeedCurva = 40f, TopspeedRecta = 150f });
        rig.Steps(25);
        rig.Car.iniciando();
        // Speeds are in mph but the body takes metres per second, hence the division; the car's
        // forward is +Z.
        rig.Body.Velocity = new Vector3(0f, 0f, 80f / DriveMath.MphPerMetrePerSecond);
        // The car drives once per physics step, so each move gets a step of its own.
        for (int i = 0; i < 3; i++)
        {
            rig.Car.Move(0f, 0f, 0f, 0f);
            rig.Steps(1);
        }
        Assert.Equal(2, rig.Car.CurrentGear); // 80 of 150 mph: the third band, reached one gear per step
        rig.Car.EntSal(CarControllerAI.CurveZoneTag);
        var gears = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            rig.Car.Move(0f, 0f, 0f, 0f);
            // Read after the move but before its physics step, so the drop from 80 to 40 mph is
            // the work of Move itself and not of the simulation.
            if (i == 0)
                Assert.Equal(40f, rig.Car.CurrentSpeed, 2);
            gears.Add(rig.Car.CurrentGear);
            rig.Steps(1);
        }
        // Against the new cap of 40 the speed ratio is about 1, well above gear 2's band, so the
        // gears go 3, 4 and then hold, 4 being the top one.
        Assert.Equal([3, 4, 4], gears);
    }

    [Fact]
    public void Engine_sound_runs_only_near_the_listener_and_restarts_at_a_new_point_of_the_loop()
    {
        var rig = Rig();
        rig.Steps(25);
        rig.Car.iniciando();
        var source = rig.Car.GetComponent<AudioSource>()!;
        // No physics step runs between the moves below, so only the listener's place changes and
        // each start or stop comes from Move.
        rig.Listener.Transform.Position = new Vector3(0f, 0f, 10f);
        rig.Car.Move(0f, 0f, 0f, 0f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1f, source.Volume);
        Assert.Equal(5f, source.MinDistance);
        Assert.Equal(rig.Tuning.MaxRolloffDistance, source.MaxDistance);
        // Read straight after the start, before time moves on, so this is the point of the loop
        // where the sound began.
        float firstStart = source.Time;

        rig.Listener.Transform.Position = new Vector3(0f, 0f, 61f);
        rig.Car.Move(0f, 0f, 0f, 0f);
        Assert.False(source.IsPlaying);
        Assert.False(rig.Car.EngineSound.m_StartedSound);

        rig.Listener.Transform.Position = new Vector3(0f, 0f, 30f);
        rig.Car.Move(0f, 0f, 0f, 0f);
        Assert.True(source.IsPlaying);
        Assert.NotEqual(firstStart, source.Time);
    }

    [Theory]
    [InlineData(0f, 0.25f)] // revs 0: lowPitchMin × high factor
    [InlineData(1f, 1.5f)] // revs 1: lowPitchMax × high factor
    public void Engine_pitch_follows_the_revs(float revs, float pitch)
    {
        // A separate sound object that borrows the car's source, so the revs can be given directly
        // instead of being reached by driving.
        var sound = new SingleClipEngineSound();
        var rig = Rig();
        rig.Steps(2);
        sound.source = rig.Car.GetComponent<AudioSource>();
        sound.principal = rig.Listener;
        sound.highAccelClip = Hum;
        sound.Pass(Vector3.Zero, revs, updatePitch: true, rig.Engine.Random);
        Assert.Equal(pitch, sound.source!.Pitch, 4);
        // Revs of 0.5 would give (1 + 5 × 0.5) × 0.25 = 0.875, which matches neither case, so an
        // unchanged pitch shows that it was held.
        sound.Pass(Vector3.Zero, 0.5f, updatePitch: false, rig.Engine.Random);
        Assert.Equal(pitch, sound.source.Pitch, 4); // held: the player's car near its top speed
    }
}
