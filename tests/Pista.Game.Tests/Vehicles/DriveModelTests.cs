using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public sealed class DriveModelTests
{
    private static readonly VehicleTuning Plain = new();

    [Fact]
    public void Full_throttle_in_a_straight_line_reaches_the_cap_and_holds_it()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Topspeed = 50f });
        rig.Seconds(0.5f);
        rig.Drive(1f);
        float max = 0f;
        rig.Seconds(15f, () => max = MathF.Max(max, rig.Car.CurrentSpeed));
        // Read after the physics step: at most one step of acceleration above the cap.
        Assert.InRange(max, 49.5f, 50.5f);
        rig.Seconds(3f, () => Assert.InRange(rig.Car.CurrentSpeed, 49.5f, 50.5f));
        Assert.InRange(MathF.Abs(rig.Body.Position.X), 0f, 1f);
        Assert.True(rig.Body.Up.Y > 0.99f);
    }

    [Fact]
    public void Gears_rise_one_by_one_through_all_five_and_revs_climb_in_each()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Topspeed = 60f });
        rig.Seconds(0.5f);
        rig.Drive(1f);
        var gears = new List<int>();
        var revsInGear = new Dictionary<int, (float First, float Last)>();
        rig.Seconds(14f, () =>
        {
            int g = rig.Car.CurrentGear;
            float revs = rig.Car.Revs;
            Assert.InRange(revs, 0f, 1f);
            if (gears.Count == 0 || gears[^1] != g)
                gears.Add(g);
            revsInGear[g] = revsInGear.TryGetValue(g, out var r) ? (r.First, revs) : (revs, revs);
        });
        Assert.Equal([0, 1, 2, 3, 4], gears);
        foreach (var (gear, (first, last)) in revsInGear)
            Assert.True(last > first, $"revs did not climb in gear {gear}: {first} -> {last}");
        Assert.True(rig.Car.Revs > 0.9f);
    }

    /// <summary>Round numbers for the pedal cases: 400 reverse torque and 1000 brake torque per wheel.</summary>
    private static readonly VehicleTuning Pedals = new() { ReverseTorque = 400f, BrakeTorque = 1000f };

    public static TheoryData<float, float, float, float, float, float> PedalCases => new()
    {
        // speed (m/s) and how far the velocity points off the nose (degrees), the axis before, the axis now
        //   -> motor torque, brake torque per wheel
        { 0f, 0f, 0f, -1f, -400f, 0f }, // standing: the brake pedal reverses
        { 1.5f, 0f, 0f, -1f, -400f, 0f }, // 3.4 mph: still reverses
        { 1.5f, 0f, 15f, -1f, -400f, 0f }, // braked at speed first: reversing lets the brakes go
        { 3.1f, 0f, 0f, -1f, 0f, 1000f }, // 6.9 mph forwards: brakes
        { 15f, 0f, 0f, -1f, 0f, 1000f }, // 34 mph forwards: brakes all four
        { 15f, 0f, 0f, -0.5f, 0f, 500f },
        { 15f, 40f, 0f, -1f, 0f, 1000f }, // sliding 40 degrees off the nose still counts as forwards
        { 15f, 70f, 0f, -1f, -400f, 0f }, // 70 degrees off is not forwards: reverses
        { 6f, 180f, 0f, -1f, -400f, 0f }, // rolling backwards at 13 mph: reverses, no brake
        { 15f, 180f, 0f, -1f, 0f, 0f }, // 34 mph backwards, past the reverse cap: no torque and no brake
        { 15f, 0f, -1f, 0f, 0f, 0f }, // let go above 5 mph: every brake released
        { 1.5f, 0f, 15f, 0f, 0f, 0f }, // let go below 5 mph after braking at speed: the brakes are let go too
        { 0f, 0f, 15f, 0f, 0f, 0f }, // stopped dead from speed (a wall), pedal up: nothing holds the car
    };

    [Theory]
    [MemberData(nameof(PedalCases))]
    public void Brake_pedal_brakes_above_5_mph_forwards_and_reverses_otherwise(float speed, float offNose, float before,
        float now, float motor, float brake)
    {
        var rig = new VehicleRig<TestCar>(Pedals, driver: false);
        rig.Steps(2);
        if (before > 1f)
        {
            // Brake at speed first, so the brakes are on when the car slows below 5 mph.
            rig.Body.Velocity = new Vector3(0f, 0f, before);
            rig.Car.Step(0f, -1f, -1f, 0f);
        }
        float a = offNose * MathX.Deg2Rad;
        rig.Body.Velocity = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        if (before < 0f)
            rig.Car.Step(0f, before, before, 0f);
        rig.Car.Step(0f, now, now, 0f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(motor, rig.Wheel(i).MotorTorque, 3);
            Assert.Equal(brake, rig.Wheel(i).BrakeTorque, 3);
        }
    }

    [Theory]
    // steering, accel, footbrake, handbrake as given -> steer share, accel input, brake input, rear brake torque
    [InlineData(3f, 2f, 0.7f, 0f, 1f, 1f, 0f, 0f)] // out of range: clamped; a positive foot brake is none
    [InlineData(-3f, -0.5f, -2f, 0f, -1f, 0f, 1f, 0f)] // negative throttle is none; -2 is a full brake (standing: reverse)
    [InlineData(0.25f, 0.5f, -0.5f, 0f, 0.25f, 0.5f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f, 0.5f, 0f, 0f, 0f, float.MaxValue * 0.5f)] // the handbrake: a share of the largest float
    [InlineData(0f, 0f, 0f, 7f, 0f, 0f, 0f, float.MaxValue)]
    public void Inputs_are_clamped_before_they_drive(float steer, float accel, float footbrake, float handbrake,
        float steerShare, float accelInput, float brakeInput, float rearBrake)
    {
        var rig = new VehicleRig<TestCar>(driver: false);
        rig.Steps(25);
        rig.Car.Step(steer, accel, footbrake, handbrake);
        Assert.Equal(steerShare * rig.Tuning.MaximumSteerAngle, rig.Wheel(0).SteerAngle, 4);
        Assert.Equal(steerShare * rig.Tuning.MaximumSteerAngle, rig.Car.CurrentSteerAngle, 4);
        Assert.Equal(accelInput, rig.Car.AccelInput);
        Assert.Equal(brakeInput, rig.Car.BrakeInput);
        Assert.Equal(rearBrake, rig.Wheel(2).BrakeTorque);
    }

    [Fact]
    public void Holding_the_brake_from_standstill_drives_backwards()
    {
        var rig = new VehicleRig<TestCar>();
        rig.Seconds(0.5f);
        rig.Drive(-1f);
        rig.Seconds(3f);
        Assert.True(rig.ForwardSpeed < -1f, $"speed along the nose {rig.ForwardSpeed}");
        Assert.True(rig.Car.IsReversing);
        Assert.Equal(0f, rig.Car.BrakeInput - 1f);
    }

    [Fact]
    public void A_car_faster_than_its_cap_is_set_to_exactly_the_cap_in_the_same_direction()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Topspeed = 60f }, driver: false);
        rig.Steps(2);
        var fast = new Vector3(12f, 0f, 40f);
        rig.Body.Velocity = fast;
        rig.Car.Step(0f, 0f, 0f, 0f);
        var v = rig.Body.Velocity;
        Assert.Equal(26.822f, v.Length(), 2); // 60 mph
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(fast)), 4);
    }

    [Theory]
    // traction control, steps with every wheel gripping -> drive torque (of 2000)
    [InlineData(0f, 0, 2000f)] // no traction control: full torque from the start, for ever
    [InlineData(0f, 10, 2000f)]
    [InlineData(1f, 0, 0f)] // full strength: starts at nothing, +10 per gripping wheel and step
    [InlineData(1f, 1, 40f)]
    [InlineData(1f, 5, 200f)]
    [InlineData(0.5f, 0, 1000f)]
    [InlineData(0.5f, 3, 1060f)]
    public void Traction_control_sets_the_starting_torque_and_gives_it_back_while_the_wheels_grip(float tc, int steps,
        float torque)
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { TractionControl = tc, FullTorqueOverAllWheels = 2000f },
            driver: false);
        rig.Steps(25);
        for (int i = 0; i < steps; i++)
            rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.Equal(torque, rig.Car.CurrentTorque, 2);
    }

    [Theory]
    // downforce factor, speed (m/s) -> extra downward speed after half a second in the air, m/s (1300 kg car)
    [InlineData(100f, 20f, 0.769f)] // 2000 N on 1300 kg for 0.5 s
    [InlineData(100f, 10f, 0.385f)] // in proportion to the speed, not its square
    [InlineData(0f, 20f, 0f)]
    public void Downforce_presses_the_car_down_in_proportion_to_its_speed(float downforce, float speed, float extra)
    {
        float Fall(float factor)
        {
            var rig = new VehicleRig<TestCar>(new VehicleTuning { Downforce = factor, Mass = 1300f }, dropHeight: 60f);
            rig.Steps(1);
            rig.Body.Velocity = new Vector3(0f, 0f, speed);
            rig.Seconds(0.5f);
            Assert.False(rig.Wheel(0).IsGrounded);
            return rig.Body.Velocity.Y;
        }

        float pressed = Fall(downforce) - Fall(0f);
        Assert.True(MathF.Abs(pressed + extra) <= 0.1f * extra + 0.01f, $"extra downward speed {-pressed}, expected {extra}");
    }

    [Fact]
    public void Revs_come_from_the_gear_before_this_step_s_change()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Topspeed = 100f }, driver: false);
        rig.Steps(25);
        rig.Car.SetGear(1);
        // Half the top speed lies in gear 2's band (40–60 %): this step shifts up from gear 1.
        rig.Body.Velocity = new Vector3(0f, 0f, 22.352f);
        rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.Equal(2, rig.Car.CurrentGear);
        // Gear 1's revs, its factor a tenth of the way (one 0.02 s step at 5 per second) from 0 to 1:
        // 0.36 + (1 - 0.36) × 0.1.
        Assert.Equal(0.424f, rig.Car.Revs, 3);
    }

    [Theory]
    [InlineData(0.6f, true)]
    [InlineData(0f, false)]
    public void Traction_control_takes_torque_away_while_the_wheels_spin(float tc, bool reduces)
    {
        var slippery = new WheelFrictionCurve
        {
            ExtremumSlip = 0.2f, ExtremumValue = 0.35f, AsymptoteSlip = 0.6f, AsymptoteValue = 0.25f, Stiffness = 1f,
        };
        var tuning = new VehicleTuning
        {
            TractionControl = tc, FullTorqueOverAllWheels = 4000f, ForwardFriction = slippery, SlipLimit = 0.3f,
        };
        var rig = new VehicleRig<TestCar>(tuning);
        rig.Seconds(0.5f);
        rig.Drive(1f);
        float least = float.MaxValue, mostSlip = 0f;
        rig.Seconds(4f, () =>
        {
            least = MathF.Min(least, rig.Car.CurrentTorque);
            rig.Wheel(2).GetGroundHit(out var hit);
            mostSlip = MathF.Max(mostSlip, hit.ForwardSlip);
        });
        Assert.True(mostSlip >= tuning.SlipLimit, $"the wheels never spun: slip {mostSlip}");
        if (reduces)
            Assert.True(least < 0.75f * tuning.FullTorqueOverAllWheels, $"least torque {least}");
        else
            Assert.Equal(tuning.FullTorqueOverAllWheels, least);
    }

    [Fact]
    public void The_handbrake_locks_the_rear_wheels_with_the_largest_float_and_stays_finite()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { Topspeed = 80f });
        rig.Car.m_MaxHandbrakeTorque = 100f;
        rig.Seconds(0.5f);
        Assert.Equal(float.MaxValue, rig.Car.m_MaxHandbrakeTorque);
        rig.Body.Velocity = new Vector3(0f, 0f, 20f);
        rig.Driver!.Handbrake = 1f;
        float before = rig.Body.Velocity.Length();
        rig.Seconds(1.5f, () =>
        {
            Assert.Equal(float.MaxValue, rig.Wheel(2).BrakeTorque);
            Assert.Equal(0f, rig.Wheel(2).Rpm);
            Assert.Equal(0f, rig.Wheel(3).Rpm);
            Assert.True(float.IsFinite(rig.Body.Velocity.X + rig.Body.Velocity.Y + rig.Body.Velocity.Z));
            Assert.True(float.IsFinite(rig.Body.AngularVelocity.Length()));
        });
        Assert.True(rig.Body.Velocity.Length() < before - 5f);
        Assert.True(rig.Body.Up.Y > 0.95f);
    }

    [Theory]
    // yaw at the last pass, yaw now, steer helper -> degrees the velocity is turned
    [InlineData(0f, 5f, 1f, 5f)]
    [InlineData(0f, 5f, 0.5f, 2.5f)]
    [InlineData(10f, 2f, 1f, -8f)]
    [InlineData(0f, 10.5f, 1f, 0f)] // 10 degrees or more is not followed
    [InlineData(0f, 15f, 1f, 0f)]
    [InlineData(359f, 1f, 1f, 0f)] // nor is the wrap past 360
    public void Steer_helper_turns_the_velocity_after_the_yaw_but_not_across_big_jumps(float yawBefore, float yawNow,
        float helper, float expectedTurn)
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { SteerHelper = helper }, driver: false);
        rig.Steps(25);
        rig.Body.Rotation = MathX.Euler(0f, yawBefore, 0f);
        rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.Equal(yawBefore, rig.Car.OldRotation, 2);
        rig.Body.Rotation = MathX.Euler(0f, yawNow, 0f);
        var heading = Vector3.Transform(Vector3.UnitZ, rig.Body.Rotation);
        rig.Body.Velocity = heading * 10f;
        rig.Car.Step(0f, 0f, 0f, 0f);
        float turned = MathX.SignedAngle(heading, rig.Body.Velocity, Vector3.UnitY);
        Assert.Equal(expectedTurn, turned, 1);
        Assert.Equal(yawNow, rig.Car.OldRotation, 2);
    }

    [Fact]
    public void Steer_helper_leaves_a_car_with_a_wheel_in_the_air_alone()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { SteerHelper = 1f }, dropHeight: 3f, driver: false);
        rig.Steps(2);
        rig.Car.Step(0f, 0f, 0f, 0f);
        float stored = rig.Car.OldRotation;
        rig.Body.Rotation = MathX.Euler(0f, 6f, 0f);
        rig.Body.Velocity = new Vector3(0f, 0f, 10f);
        rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.False(rig.Wheel(0).IsGrounded);
        Assert.Equal(new Vector3(0f, 0f, 10f), rig.Body.Velocity);
        Assert.Equal(stored, rig.Car.OldRotation);
    }

    [Theory]
    [InlineData(0f, 2, true, true)] // slip limit 0: both front wheels count as spinning on every step
    [InlineData(0.35f, 0, false, false)] // standing still with a real limit: nothing
    public void Front_wheels_smoke_while_they_spin_but_only_one_plays_the_skid_sound(float slipLimit,
        int puffsPerStep, bool skidding, bool sound)
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { SlipLimit = slipLimit }, driver: false);
        rig.Steps(25);
        var puffs = SmokePuffs.Of(rig.Engine.ActiveScene);
        int before = puffs.Emitted;
        for (int i = 0; i < 5; i++)
            rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.Equal(5 * puffsPerStep, puffs.Emitted - before);
        var fx = rig.Car.m_WheelEffects;
        Assert.Equal(skidding, fx[0].skidding);
        Assert.Equal(skidding, fx[1].skidding);
        Assert.Equal(sound, fx[0].PlayingAudio);
        Assert.False(fx[1].PlayingAudio); // the first wheel to slip keeps the one skid sound
        Assert.False(fx[2].skidding || fx[3].skidding); // the rear wheels carry no effects the drive model uses
    }

    [Fact]
    public void Gripping_again_stops_the_skid_sound_and_ends_the_skid()
    {
        var rig = new VehicleRig<TestCar>(new VehicleTuning { SlipLimit = 0f }, driver: false);
        rig.Steps(25);
        rig.Car.Step(0f, 0f, 0f, 0f);
        var fx = rig.Car.m_WheelEffects[0];
        Assert.True(fx.PlayingAudio && fx.skidding && fx.particulas.ActiveSelf);
        rig.Car.m_SlipLimit = 0.35f;
        rig.Car.Step(0f, 0f, 0f, 0f);
        Assert.False(fx.PlayingAudio);
        Assert.False(fx.skidding);
        Assert.False(fx.particulas.ActiveSelf);
    }

    [Fact]
    public void Wheel_models_follow_the_wheel_colliders_pose()
    {
        var rig = new VehicleRig<TestCar>();
        rig.Seconds(0.5f);
        rig.Drive(1f, steer: 1f);
        rig.Seconds(1f);
        for (int i = 0; i < 4; i++)
        {
            rig.Wheel(i).GetWorldPose(out var position, out var rotation);
            rig.Car.Step(1f, 1f, 1f, 0f);
            var model = rig.Car.m_WheelMeshes[i].Transform;
            Assert.True(Vector3.Distance(position, model.Position) < 1e-3f);
            Assert.True(MathF.Abs(Quaternion.Dot(rotation, model.Rotation)) > 0.9999f);
        }
        Assert.Equal(rig.Tuning.MaximumSteerAngle, rig.Wheel(0).SteerAngle);
        Assert.Equal(0f, rig.Wheel(2).SteerAngle);
    }
}
