using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class CarAIControlTests
{
    /// <summary>
    /// The set callback runs before the driver is attached to the car, so its flags are already in
    /// place when the component joins the scene. The target's transform is returned but not given
    /// to the driver, which lets a test leave the driver without one.
    /// </summary>
    private static (AiScene World, CarControllerAI Car, T Driver, Transform Target) Drive<T>(Vector3 target, Action<T>? set = null)
        where T : Component, new()
    {
        CarControllerAI car = null!;
        T driver = null!;
        Transform goal = null!;
        var world = new AiScene((_, scene) =>
        {
            goal = AiScene.Point(scene, "Target", target).Transform;
            car = AiScene.Car(scene, "Car", Vector3.Zero);
            driver = new T();
            set?.Invoke(driver);
            car.GameObject.AddComponent(driver);
        });
        world.Frames(25);
        car.iniciando();
        return (world, car, driver, goal);
    }

    [Fact]
    public void Without_the_start_gate_nothing_is_sent_to_the_car()
    {
        // Both driving and a target are in place here, so the unset empezar flag is what holds the
        // driver back.
        var (world, car, _, _) = Drive<CarAIControl1>(new Vector3(20f, 0f, 100f), d => d.driving = true);
        car.GetComponent<CarAIControl1>()!.target = world.Engine.Find("Target")!.Transform;
        world.Seconds(1f);
        Assert.Equal(0f, car.CurrentSteerAngle);
        Assert.Equal(0f, car.m_WheelColliders[0].MotorTorque);
        Assert.Equal(0f, car.AccelInput);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Driving_at_a_far_target_it_steers_towards_it_and_speeds_up(bool cautious)
    {
        CarControllerAI car;
        AiScene world;
        Transform target;
        if (cautious)
        {
            CarAIControl1 driver;
            (world, car, driver, target) = Drive<CarAIControl1>(new Vector3(60f, 0f, 200f), d => d.empezar = true);
            driver.SetTarget(target);
        }
        else
        {
            CarAIControl driver;
            (world, car, driver, target) = Drive<CarAIControl>(new Vector3(60f, 0f, 200f));
            driver.SetTarget(target);
        }
        world.Seconds(3f);
        Assert.True(car.CurrentSpeed > 20f, $"{car.CurrentSpeed} mph");
        var local = SteeringMath.ToLocal(target.Position, car.Transform.Position, car.Transform.Rotation);
        Assert.InRange(SteeringMath.AimAngle(local), -8f, 8f); // it has turned to face the target
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_target_the_car_is_held_with_both_brakes(bool cautious)
    {
        // Drive returns a differently typed driver in each branch, so the shared variables are
        // declared first and the driver is discarded. CarAIControl1 needs empezar and driving,
        // CarAIControl just m_Driving.
        CarControllerAI car;
        AiScene world;
        if (cautious)
            (world, car, _, _) = Drive<CarAIControl1>(Vector3.Zero, d => { d.empezar = true; d.driving = true; });
        else
            (world, car, _, _) = Drive<CarAIControl>(Vector3.Zero, d => d.m_Driving = true);
        // Velocity is in metres per second, so the division makes this 10 mph forwards: the brakes
        // are checked on a rolling car.
        car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 10f / DriveMath.MphPerMetrePerSecond);
        world.Frames(1);
        Assert.Equal(0f, car.CurrentSteerAngle);
        Assert.Equal(0f, car.AccelInput);
        Assert.Equal(1f, car.BrakeInput);
        // BrakeInput shows one brake; the locking torque on this wheel shows the other.
        Assert.Equal(DriveMath.LockingBrakeTorque, car.m_WheelColliders[2].BrakeTorque);
    }

    /// <summary>The sideways wander frozen at its noise value for time 0 and stretched to 100 units: the car, at the
    /// origin facing +z, steers at an aim point 100 × (2n − 1) to the right of a target 20 ahead.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_aim_point_wanders_sideways_by_the_noise_up_to_the_wander_distance(bool cautious)
    {
        CarControllerAI car;
        AiScene world;
        Transform target;
        float perlin;
        if (cautious)
        {
            CarAIControl1 driver;
            (world, car, driver, target) = Drive<CarAIControl1>(Vector3.Zero, d =>
            {
                d.empezar = true;
                d.lateralWanderSpeed = 0f;
                d.lateralWanderDistance = 100f;
            });
            perlin = driver.RandomPerlin;
            driver.SetTarget(target);
        }
        else
        {
            CarAIControl driver;
            (world, car, driver, target) = Drive<CarAIControl>(Vector3.Zero, d =>
            {
                d.m_LateralWanderSpeed = 0f;
                d.m_LateralWanderDistance = 100f;
            });
            perlin = driver.RandomPerlin;
            driver.SetTarget(target);
        }
        var at = car.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), car.Transform.Forward) < 0.01f, "the car faces +z");
        target.Position = new Vector3(at.X, at.Y, at.Z + 20f);
        float side = 100f * (2f * PerlinNoise.Sample(0f, perlin) - 1f);
        Assert.True(MathF.Abs(side) > 1f, $"the frozen wander ({side}) moves the aim point");
        world.Frames(1);
        float expected = MathX.Clamp(MathF.Atan2(side, 20f) * MathX.Rad2Deg * 0.05f, -1f, 1f);
        Assert.Equal(expected, car.CurrentSteerAngle / car.m_MaximumSteerAngle, 2);
    }

    /// <summary>Top speed 100 and 60 mph ahead for one step; the throttle or brake of that step shows the wanted speed.</summary>
    [Theory]
    [InlineData(200f, 0f, false)] // no caution: 100 wanted
    [InlineData(50f, 0f, true)] // half caution for the distance: 52.5 wanted
    [InlineData(200f, 2f, true)] // full caution for the spin: 5 wanted
    [InlineData(50f, 2f, true)]
    public void The_wanted_speed_follows_the_larger_of_the_distance_and_the_spin_caution(float distance, float spin, bool brakes)
    {
        var (world, car, driver, target) = Drive<CarAIControl1>(new Vector3(0f, 0f, distance), d => d.empezar = true);
        car.m_Topspeed = 100f;
        target.Position = car.Transform.Position + new Vector3(0f, 0f, distance);
        driver.SetTarget(target);
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0f, 0f, 60f / DriveMath.MphPerMetrePerSecond);
        body.AngularVelocity = new Vector3(0f, spin, 0f);
        world.Frames(1);
        if (brakes)
        {
            Assert.InRange(car.BrakeInput, 0.9f, 1f);
            Assert.Equal(0f, car.AccelInput);
        }
        else
        {
            Assert.InRange(car.AccelInput, 0.9f, 1f);
            Assert.Equal(0f, car.BrakeInput);
        }
    }

    [Fact]
    public void Set_to_stop_at_its_target_it_stops_driving_once_its_aim_point_is_within_reach()
    {
        // The target lies 1.5 m ahead of the car's origin. Zero wander keeps the aim point on the
        // target itself, so that it cannot drift sideways out of reach.
        var (world, car, driver, _) = Drive<CarAIControl1>(new Vector3(0f, 0f, 1.5f), d =>
        {
            d.empezar = true;
            d.stopWhenTargetReached = true;
            d.lateralWanderDistance = 0f;
        });
        driver.SetTarget(world.Engine.Find("Target")!.Transform);
        world.Frames(1);
        Assert.False(driver.driving);
        world.Frames(1);
        Assert.Equal(1f, car.BrakeInput); // held from the next step on
        // Giving the same target again is enough to resume, with no frame in between.
        driver.SetTarget(world.Engine.Find("Target")!.Transform);
        Assert.True(driver.driving);
    }

    /// <summary>The wander is frozen (its noise read at 0 for ever) and stretched so that the aim point lies
    /// <paramref name="aimAhead"/> ahead of the car, on the line through the target along its right axis.</summary>
    [Theory]
    [InlineData(1.5f, 11.5f, false)] // the target within reach, the aim point far from it: it keeps driving
    [InlineData(1.5f, -10f, false)]
    [InlineData(6f, 0.5f, true)] // the target out of reach, the aim point at the car: it stops
    public void The_stop_at_the_target_measures_to_the_aim_point_not_to_the_target(float targetAhead, float aimAhead, bool stops)
    {
        var (world, car, driver, goal) = Drive<CarAIControl1>(Vector3.Zero, d =>
        {
            d.empezar = true;
            d.stopWhenTargetReached = true;
            d.lateralWanderSpeed = 0f;
        });
        var at = car.Transform.Position;
        goal.Position = at + new Vector3(0f, 0f, targetAhead);
        goal.Rotation = MathX.Euler(new Vector3(0f, 90f, 0f));
        float along = Vector3.Dot(goal.Right, Vector3.UnitZ);
        Assert.Equal(1f, MathF.Abs(along), 4);
        float wander = 2f * PerlinNoise.Sample(0f, driver.RandomPerlin) - 1f;
        Assert.True(MathF.Abs(wander) > 0.05f, $"the frozen wander {wander} moves the aim point");
        driver.lateralWanderDistance = (aimAhead - targetAhead) * along / wander;
        driver.SetTarget(goal);
        world.Frames(1);
        Assert.Equal(!stops, driver.driving);
    }

    /// <summary>Two cars side by side touching, the first driven by a cautious driver; what drives the second varies.</summary>
    [Theory]
    [InlineData("CarAIControl1", true)]
    [InlineData("CarAIControl2", false)] // the partner must carry exactly the first kind
    [InlineData("CarAIControl", false)]
    [InlineData("none", false)] // the player's car
    [InlineData("wall", false)]
    public void Only_touching_a_partner_car_starts_the_avoidance(string other, bool avoids)
    {
        // Drive is not used because the second body has to be in the same scene. Neither car gets
        // iniciando: the test needs contact, not movement.
        CarAIControl1 driver = null!;
        var world = new AiScene((_, scene) =>
        {
            var car = AiScene.Car(scene, "Car", Vector3.Zero);
            driver = car.GameObject.AddComponent(new CarAIControl1 { empezar = true, driving = true });
            driver.target = AiScene.Point(scene, "Target", new Vector3(0f, 0f, 300f)).Transform;
            // Alongside on the right, a hand's width into the first car's body so they touch from the first step.
            var at = new Vector3(1.7f, 0f, 1f);
            if (other == "wall")
            {
                // Raised by 1 m so that the 2 m high box stands on the ground. The return leaves
                // this scene without a second car.
                var wall = AiScene.Point(scene, "Wall", at + Vector3.UnitY);
                wall.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 2f, 10f) });
                return;
            }
            var second = AiScene.Car(scene, "Other", at);
            // "none" matches no case, so that car carries no driver.
            switch (other)
            {
                case "CarAIControl1": second.GameObject.AddComponent<CarAIControl1>(); break;
                case "CarAIControl2": second.GameObject.AddComponent<CarAIControl2>(); break;
                case "CarAIControl": second.GameObject.AddComponent<CarAIControl>(); break;
            }
        });
        world.Frames(10);
        Assert.Equal(avoids, driver.AvoidOtherCarTime > 0f);
        if (avoids)
        {
            // The other car is ahead on the right: half speed, aim to the left.
            Assert.Equal(0.5f, driver.AvoidOtherCarSlowdown);
            Assert.Equal(-3f, driver.AvoidPathOffset);
            Assert.True(driver.AvoidOtherCarTime > world.Engine.Time.Time, "avoidance runs a second past the last contact");
        }
    }

    /// <summary>Two cars touch, the other ahead on the right; then, within the second of avoidance, the other is taken
    /// away and the driver's car is put back at the origin facing its target, 60 mph forwards, for one step.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_avoiding_it_wants_half_speed_and_aims_beside_its_target_away_from_the_other_car(bool cautious)
    {
        CarControllerAI car = null!;
        Rigidbody other = null!;
        var world = new AiScene((_, scene) =>
        {
            car = AiScene.Car(scene, "Car", Vector3.Zero);
            var target = AiScene.Point(scene, "Target", new Vector3(0f, 0.5f, 200f)).Transform;
            var second = AiScene.Car(scene, "Other", new Vector3(1.7f, 0f, 1f));
            if (cautious)
            {
                car.GameObject.AddComponent(new CarAIControl1 { empezar = true, driving = true, target = target });
                second.GameObject.AddComponent<CarAIControl1>();
            }
            else
            {
                car.GameObject.AddComponent(new CarAIControl { m_Driving = true, m_Target = target });
                second.GameObject.AddComponent<CarAIControl>();
            }
            other = second.GetComponent<Rigidbody>()!;
        });
        world.Frames(1);
        car.iniciando();
        car.m_Topspeed = 100f;
        world.Frames(9);
        float until = cautious ? car.GetComponent<CarAIControl1>()!.AvoidOtherCarTime : car.GetComponent<CarAIControl>()!.AvoidOtherCarTime;
        Assert.True(until > world.Engine.Time.Time + 0.5f, "the cars touched and avoidance runs");

        other.Position = new Vector3(100f, 0.5f, -100f);
        var body = car.GetComponent<Rigidbody>()!;
        body.Position = new Vector3(0f, body.Position.Y, 0f);
        body.Rotation = Quaternion.Identity;
        body.Velocity = new Vector3(0f, 0f, 60f / DriveMath.MphPerMetrePerSecond);
        body.AngularVelocity = Vector3.Zero;
        world.Frames(1);

        // Half of 100 is below 60: it brakes; the aim 3 units left of the target turns it left.
        Assert.InRange(car.BrakeInput, 0.9f, 1f);
        Assert.Equal(0f, car.AccelInput);
        float expected = MathF.Atan2(-3f, 200f) * MathX.Rad2Deg * 0.05f;
        Assert.InRange(car.CurrentSteerAngle / car.m_MaximumSteerAngle, expected * 1.2f, expected * 0.8f);
    }

    [Fact]
    public void The_logging_driver_writes_its_steering_and_angle_each_driving_step()
    {
        var (world, _, driver, _) = Drive<CarAIControl2>(new Vector3(0f, 0f, 200f), d => d.empezar = true);
        driver.SetTarget(world.Engine.Find("Target")!.Transform);
        // Entries written during the setup are skipped, so exactly five matching lines must come
        // from the five frames.
        int before = world.Log.Entries.Count;
        world.Frames(5);
        var lines = world.Log.Entries.Skip(before).Where(e => e.Message.Contains("...")).ToList();
        Assert.Equal(5, lines.Count);
        // The literals fix the format: steering, three dots, then the angle, without padding
        // zeros, so 10f is written as "10".
        Assert.Equal("0.5...10", CarAIControl2.SteeringLine(0.5f, 10f));
        Assert.Equal("-1...-32.25", CarAIControl2.SteeringLine(-1f, -32.25f));
    }

    /// <summary>With its caution turned off (no range, no spin limit) the full driver is the reduced one: the same car
    /// from the same start, with the same noise coordinate, ends six seconds later in the same place to the bit.</summary>
    [Fact]
    public void Without_caution_the_full_driver_drives_exactly_like_the_reduced_one()
    {
        static (Vector3, Quaternion, float, float) Run<T>(Action<T, Transform> start) where T : CarAiDriver, new()
        {
            var (world, car, driver, target) = Drive<T>(new Vector3(60f, 0f, 200f));
            start(driver, target);
            car.m_Topspeed = 15f; // reached within the run, so throttle and brake both take turns
            world.Seconds(6f);
            return (car.Transform.Position, car.Transform.Rotation, car.CurrentSpeed, driver.RandomPerlin);
        }

        var reduced = Run<CarAIControl>((d, t) => d.SetTarget(t));
        Assert.InRange(reduced.Item3, 12f, 16f);
        Assert.Equal(reduced, Run<CarAIControl1>((d, t) =>
        {
            (d.cautiousMaxDistance, d.cautiousMaxAngle, d.empezar) = (0f, 0f, true);
            d.SetTarget(t);
        }));
    }
}
