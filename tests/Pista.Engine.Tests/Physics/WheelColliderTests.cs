/*
 * Runs a car, or a single wheel, through the engine and compares what it does with textbook
 * vehicle physics: spring sag, friction stops, turning circles and slip signs. A test gets its
 * engine from TestEngine.Create, directly or through CarOnGround, and fills the scene in the
 * LoadScene callback. The tests that measure driving mostly let the car settle on its springs for
 * a second first, then set a velocity or torques, run on and read the result. The expected values
 * are computed from the fixture constants, so changing a constant moves both sides together.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;
using static Pista.Engine.Tests.Physics.PhysicsFixtures;

namespace Pista.Engine.Tests.Physics;

public class WheelColliderTests
{
    /// <summary>
    /// The car is assigned inside the LoadScene callback, so the null! placeholder relies on that
    /// callback having run by the time LoadScene returns. No frame has run yet when the caller gets
    /// the pair: the suspension is still unsettled.
    /// </summary>
    private static (GameEngine Engine, TestCar Car) CarOnGround(float yaw = 0f, WheelFrictionCurve? friction = null)
    {
        var engine = TestEngine.Create();
        TestCar car = null!;
        engine.LoadScene(s =>
        {
            Ground(s);
            car = Car(s, new Vector3(0.4f, 0f, 0.9f), yaw, friction);
        });
        return (engine, car);
    }

    /// <summary>
    /// Reads the wheel's body from within its own Start and keeps it, so that a test can tell what
    /// a component sees at that moment rather than after a physics step. Wheel must be set before
    /// the first frame, as Start dereferences it.
    /// </summary>
    private sealed class BodyAtStart : Component
    {
        public WheelCollider? Wheel;
        public Rigidbody? Seen;
        protected internal override void Start() => Seen = Wheel!.AttachedRigidbody;
    }

    [Fact]
    public void Ground_with_less_grip_per_triangle_lengthens_a_locked_stop_in_proportion()
    {
        // Braking is mu·grip·g = 0.8·0.5·9.81 ≈ 3.92 m/s², which stops 15 m/s in about 3.8 s and
        // 28.7 m.
        const float speed = 15f, mu = 0.8f, grip = 0.5f;
        var engine = TestEngine.Create();
        TestCar car = null!;
        engine.LoadScene(s =>
        {
            var ground = Ground(s);
            // Every triangle half as grippy: the stop should take twice the distance.
            ground.SetTriangleGrip(Enumerable.Repeat(grip, ground.TriangleCount).ToArray());
            car = Car(s, new Vector3(0.4f, 0f, 0.9f), 0f, Flat(mu));
        });
        // The wheels must be touching the ground before SurfaceGrip is read and before the speed
        // is set, or part of the stop would happen without tyre load.
        engine.RunSeconds(1f);
        Assert.All(car.Wheels, w => Assert.Equal(grip, w.SurfaceGrip));
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        foreach (var w in car.Wheels)
            w.BrakeTorque = float.MaxValue;
        float startZ = car.Body.Position.Z;
        // Runs for the theoretical stopping time plus 1.5 s of slack, so the car has come to rest
        // when its distance is taken. The 8% tolerance on that distance is about 2.3 m here.
        engine.RunSeconds(speed / (mu * grip * 9.81f) + 1.5f);
        float expected = speed * speed / (2f * mu * grip * 9.81f);
        Assert.True(car.Speed < 0.05f, $"still moving at {car.Speed}");
        Assert.Equal(expected, car.Body.Position.Z - startZ, expected * 0.08f);
    }

    [Theory]
    // rolling drag of every triangle (share of the load per m/s); a locked stop or a coast
    [InlineData(0f, false)]
    [InlineData(0.01f, false)]
    [InlineData(0.02f, false)]
    [InlineData(0.02f, true)]
    [InlineData(1f, false)] // past the most soft ground takes: a steady share of the load
    public void Soft_ground_holds_a_car_back_in_proportion_to_its_speed_beyond_what_the_tyres_give(float drag, bool locked)
    {
        // Short enough that the locked case is still moving when measured: the tyres alone take
        // 0.6·9.81·1.5 ≈ 8.8 m/s off the 15, and drag of at most 0.02·15 = 0.3 of the load takes
        // less than 4.5 more.
        const float speed = 15f, mu = 0.6f, seconds = 1.5f;
        var engine = TestEngine.Create();
        TestCar car = null!;
        engine.LoadScene(s =>
        {
            var ground = Ground(s);
            ground.SetTriangleDrag(Enumerable.Repeat(drag, ground.TriangleCount).ToArray());
            car = Car(s, new Vector3(0.4f, 0f, 0.9f), 0f, Flat(mu));
        });
        engine.RunSeconds(1f);
        Assert.All(car.Wheels, w => Assert.Equal(drag, w.SurfaceDrag));
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        car.Drive(0f, locked ? float.MaxValue : 0f, 0f);
        engine.RunSeconds(seconds);
        // dv/dt = -min(drag·v, the most)·g, and on top the tyres: their rolling resistance coasting, their sliding
        // grip when locked.
        const float g = 9.81f;
        // Both tyre terms are shares of the load, so times g they are decelerations and the car's
        // mass drops out.
        float tyres = (locked ? mu : car.Wheels[0].RollingResistance) * g;
        float most = car.Wheels[0].MaxSurfaceDrag;
        float expected = speed;
        // Integrates the speed in steps of 1 ms, because the capped drag changes with the speed.
        // At 15 m/s a drag of 0.01 asks for 0.15 of the load, while a drag of 1 asks for 15 times
        // the load and is cut to the cap. The Max keeps the model from rolling backwards once it
        // has stopped.
        for (float t = 0f; t < seconds; t += 1e-3f)
            expected = MathF.Max(0f, expected - (MathF.Min(drag * expected, most) * g + tyres) * 1e-3f);
        Assert.Equal(expected, car.Body.Velocity.Z, 0.5f);
    }

    [Theory]
    // how far the wheel is tipped from the ground's normal, degrees -> the wheel stands on it
    [InlineData(0f, true)]
    [InlineData(25f, true)] // a steep bank, a car leaning hard on it
    [InlineData(40f, true)]
    [InlineData(50f, false)] // a wall beside a car that leans 40 degrees away from it
    [InlineData(70f, false)]
    public void A_wheel_stands_on_ground_but_not_on_a_wall_it_meets_at_a_steep_angle(float tipped, bool grounded)
    {
        var engine = TestEngine.Create();
        WheelCollider wheel = null!;
        engine.LoadScene(s =>
        {
            Ground(s);
            var go = s.CreateObject("Tipped");
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tipped * MathX.Deg2Rad);
            // The ground lies half the travel below the wheel, measured along the wheel's own down.
            float reach = WheelRadius + Suspension * 0.5f;
            // The centre's height shrinks with the cosine, so the distance to the ground along the
            // tipped wheel's down axis is the same in each case. Only the angle can then decide
            // whether the wheel stands, with the limit somewhere between 40 and 50 degrees.
            go.Transform.SetPositionAndRotation(new Vector3(0f, reach * MathF.Cos(tipped * MathX.Deg2Rad), 0f), rotation);
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = 300f;
            // The sphere stays clear of the ground even at 70 degrees: its centre is then 2·cos
            // 70° ≈ 0.68 m higher than the wheel's, against a radius of 0.2 m.
            go.CreateChild("Shell", new Vector3(0f, 2f, 0f)).AddComponent<SphereCollider>().Radius = 0.2f;
            wheel = go.CreateChild("Wheel").AddComponent<WheelCollider>();
            wheel.Radius = WheelRadius;
            wheel.SuspensionDistance = Suspension;
        });
        // The zero-length frame only runs the starts; the next one lasts exactly one fixed step.
        // The wheel is thus judged in the pose it was given, before the body has time to fall or
        // roll away.
        engine.RunFrame(0f);
        engine.RunFrame(engine.Time.FixedDeltaTime);
        Assert.Equal(grounded, wheel.IsGrounded);
    }

    [Fact]
    public void A_wheel_knows_its_body_already_in_Start()
    {
        var engine = TestEngine.Create();
        TestCar car = null!;
        BodyAtStart probe = null!;
        engine.LoadScene(s =>
        {
            Ground(s);
            car = Car(s, Vector3.Zero);
            probe = s.CreateObject("probe").AddComponent<BodyAtStart>();
            // Has to happen before the first frame, which calls the probe's Start.
            probe.Wheel = car.Wheels[0];
        });
        engine.RunFrame(0f); // starts only, no physics step yet
        Assert.Same(car.Body, probe.Seen);
    }

    [Fact]
    public void CarAtRestSagsByWeightOverSpringRateAndDoesNotDrift()
    {
        var (engine, car) = CarOnGround();
        engine.RunSeconds(3f);
        // Each wheel carries a quarter of the weight, and a spring gives way by load over rate.
        // SuspensionTravel is 1 when fully extended, so (1 - travel) times the suspension distance
        // is that compression in metres.
        float expected = CarMass * 9.81f / 4f / SpringRate;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(expected, (1f - w.SuspensionTravel) * Suspension, 3);
            Assert.Equal(CarMass * 9.81f / 4f, hit.Force, 0.03f * CarMass * 9.81f / 4f);
        }
        var start = car.Body.Position;
        var rot = car.Body.Rotation;
        float maxStep = 0f;
        // Ten seconds at 60 frames a second. The largest change of height in one frame is kept as
        // well, since a car that trembles around one spot would pass the drift check.
        for (int i = 0; i < 600; i++)
        {
            float y = car.Body.Position.Y;
            engine.RunFrame(1f / 60f);
            maxStep = MathF.Max(maxStep, MathF.Abs(car.Body.Position.Y - y));
        }
        Assert.True(Vector3.Distance(start, car.Body.Position) < 0.005f, $"drifted to {car.Body.Position} from {start}");
        Assert.True(maxStep < 1e-4f, $"jitters by {maxStep} m per frame");
        // A quaternion and its negative are the same rotation, hence the absolute value. The bound
        // allows a turn of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(rot, car.Body.Rotation)) > 0.99999f);
        Assert.All(car.Wheels, w => Assert.InRange(w.Rpm, -1f, 1f));
    }

    [Fact]
    public void MotorTorqueAcceleratesTheCarAtTorqueOverRadiusOverMass()
    {
        var (engine, car) = CarOnGround();
        engine.RunSeconds(1f);
        car.Drive(300f, 0f, 0f);
        engine.RunSeconds(2f);
        // Four wheels of 300 N·m on 0.35 m radius, the wheels' own spin inertia counted as extra mass.
        float inertiaMass = 4f * 0.5f * 20f;
        // Speed after 2 s from rest: four times 300 / 0.35 gives about 3430 N, divided by the
        // total mass, times the 2 s.
        float expected = 4f * 300f / WheelRadius / (CarMass + inertiaMass) * 2f;
        Assert.Equal(expected, car.Body.Velocity.Z, expected * 0.08f);
        Assert.True(MathF.Abs(car.Body.Velocity.X) < 0.05f);
        car.Wheels[0].GetGroundHit(out var hit);
        Assert.InRange(hit.ForwardSlip, -0.01f, 0.1f);
        // Rolling speed over radius is the spin in rad/s, and 60 / 2π turns that into revolutions
        // per minute. The wheel may differ by 5%, which leaves room for the slip that drives the
        // car.
        Assert.Equal(car.Body.Velocity.Z / WheelRadius * 60f / (2f * MathF.PI), car.Wheels[0].Rpm, car.Wheels[0].Rpm * 0.05f);
    }

    [Theory]
    [InlineData(20f, 0.8f)]
    [InlineData(12f, 0.5f)]
    public void LockedBrakesStopTheCarInTheFrictionDistance(float speed, float mu)
    {
        var (engine, car) = CarOnGround(friction: Flat(mu));
        engine.RunSeconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        foreach (var w in car.Wheels)
            w.BrakeTorque = float.MaxValue;
        float startZ = car.Body.Position.Z;
        engine.RunSeconds(speed / (mu * 9.81f) + 1.5f);
        // v² / (2·mu·g): 20 m/s at 0.8 gives about 25.5 m, and 12 m/s at 0.5 about 14.7 m.
        float expected = speed * speed / (2f * mu * 9.81f);
        Assert.True(car.Speed < 0.05f, $"still moving at {car.Speed}");
        Assert.Equal(expected, car.Body.Position.Z - startZ, expected * 0.08f);
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Theory]
    [InlineData(15f)]
    [InlineData(-10f)]
    public void SteeredCarTurnsOnWheelbaseOverTanSteerAtLowSpeed(float steer)
    {
        var (engine, car) = CarOnGround();
        engine.RunSeconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 3f);
        // Wheels 0 and 1 are the steered front pair. Both get the same angle, which is what the
        // single-angle formula below assumes.
        car.Wheels[0].SteerAngle = car.Wheels[1].SteerAngle = steer;
        // Hold about 3 m/s with a little drive against the scrub of the steered wheels.
        for (int i = 0; i < 240; i++)
        {
            // A proportional speed control: 0.1 m/s too slow gives 40 N·m on each wheel, and too
            // fast gives a negative torque that slows the car.
            float m = (3f - car.Speed) * 400f;
            foreach (var w in car.Wheels)
                w.MotorTorque = m;
            engine.RunFrame(1f / 60f);
        }
        // Radius of the rear axle's path: its speed over the yaw rate.
        var rear = car.Body.Transform.TransformPoint(new Vector3(0f, 0f, -WheelBase / 2));
        float yawRate = car.Body.AngularVelocity.Y;
        float radius = car.Body.GetPointVelocity(rear).Length() / MathF.Abs(yawRate);
        // At low speed the rear axle hardly slips sideways, so its middle circles at wheelbase /
        // tan(steer): about 3.7 wheelbases at 15 degrees and 5.7 at 10. The sign is dropped here
        // and checked on the yaw rate instead, where positive steer must turn positively.
        float expected = WheelBase / MathF.Tan(MathF.Abs(steer) * MathX.Deg2Rad);
        Assert.Equal(expected, radius, expected * 0.1f);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(yawRate));
    }

    /// <summary>
    /// SlipSignsFollowTheirDefinitions switches on this twice, once to set up and once to check.
    /// CorneringLeft has no label in either switch and lands in default, so a new value needs its
    /// own label in both.
    /// </summary>
    public enum SlipCase
    {
        DrivingSpin,
        LockedBrakes,
        CorneringRight,
        CorneringLeft,
    }

    [Theory]
    [InlineData(SlipCase.DrivingSpin)]
    [InlineData(SlipCase.LockedBrakes)]
    [InlineData(SlipCase.CorneringRight)]
    [InlineData(SlipCase.CorneringLeft)]
    public void SlipSignsFollowTheirDefinitions(SlipCase which)
    {
        var (engine, car) = CarOnGround();
        engine.RunSeconds(1f);
        switch (which)
        {
            case SlipCase.DrivingSpin:
                car.Drive(4000f, 0f, 0f);
                break;
            case SlipCase.LockedBrakes:
                car.Body.Velocity = new Vector3(0f, 0f, 15f);
                car.Drive(0f, float.MaxValue, 0f);
                break;
            default:
                car.Body.Velocity = new Vector3(0f, 0f, 15f);
                car.Drive(0f, 0f, which == SlipCase.CorneringRight ? 12f : -12f);
                break;
        }
        engine.RunSeconds(0.5f);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        switch (which)
        {
            case SlipCase.DrivingSpin:
                Assert.True(hit.ForwardSlip > 0.3f, $"forward slip {hit.ForwardSlip}");
                // Rim speed is revolutions per second times the circumference; more than twice the
                // car's speed means real wheelspin. The next check makes sure that the spinning
                // wheels still push the car.
                Assert.True(car.Wheels[0].Rpm / 60f * 2f * MathF.PI * WheelRadius > 2f * car.Speed);
                Assert.True(car.Speed > 0.5f);
                break;
            case SlipCase.LockedBrakes:
                // A wheel that stands still while the car moves on has a slip near -1.
                Assert.True(hit.ForwardSlip < -0.9f, $"forward slip {hit.ForwardSlip}");
                break;
            case SlipCase.CorneringRight:
                Assert.True(hit.SidewaysSlip < -0.01f, $"sideways slip {hit.SidewaysSlip}");
                Assert.True(car.Body.AngularVelocity.Y > 0f);
                break;
            default:
                Assert.True(hit.SidewaysSlip > 0.01f, $"sideways slip {hit.SidewaysSlip}");
                Assert.True(car.Body.AngularVelocity.Y < 0f);
                break;
        }
    }

    [Fact]
    public void FullThrottleToTopSpeedAndAHardTurnAtTheLimitStayBounded()
    {
        var engine = TestEngine.Create();
        TestCar car = null!;
        engine.LoadScene(s =>
        {
            // The car starts at z = -300 and needs the room: 5 s at about 70 m/s cover some 350 m.
            Ground(s, 400f, 4f);
            car = Car(s, new Vector3(0f, 0f, -300f));
        });
        engine.RunSeconds(1f);
        car.Body.Velocity = new Vector3(0f, 0f, 70f);
        foreach (var w in car.Wheels)
        {
            w.MotorTorque = 400f;
        }
        engine.RunSeconds(2f);
        Assert.InRange(car.Speed, 60f, 80f);
        Assert.True(car.Body.Position.Y is > 0.3f and < 1f, $"car at height {car.Body.Position.Y}");
        // Full lock at 250 km/h: the tyres saturate and the car slides, it does not fly.
        car.Drive(0f, 0f, 25f);
        float maxHeight = 0f;
        // Checked in each of the 180 frames, so a failure names the frame where it began. A speed
        // of NaN fails too, because a comparison with NaN is false.
        for (int i = 0; i < 180; i++)
        {
            engine.RunFrame(1f / 60f);
            maxHeight = MathF.Max(maxHeight, car.Body.Position.Y);
            Assert.True(float.IsFinite(car.Body.Position.X) && car.Speed < 80f, $"frame {i}: {car.Speed} m/s at {car.Body.Position}, spin {car.Body.AngularVelocity}");
        }
        Assert.True(maxHeight < 1.5f, $"rose to {maxHeight}");
        car.Wheels[0].GetGroundHit(out var hit);
        Assert.True(MathF.Abs(hit.SidewaysSlip) > 0.2f, $"at full lock and this speed the front should be sliding: {hit.SidewaysSlip} at {car.Speed} m/s, yaw rate {car.Body.AngularVelocity}");
    }

    [Fact]
    public void TwoRunsWithTheSameInputsGiveTheSamePoses()
    {
        // Builds a new engine and car per call, so the second run can inherit nothing from the
        // first car. The inputs depend only on the frame number: drive up to frame 199, coast to
        // 280, then brake, while the steering swings through ±20 degrees.
        static (Vector3, Quaternion, float) Run()
        {
            var (engine, car) = CarOnGround(7f);
            for (int i = 0; i < 360; i++)
            {
                car.Drive(i < 200 ? 600f : 0f, i > 280 ? 2000f : 0f, MathF.Sin(i * 0.05f) * 20f);
                engine.RunFrame(1f / 60f);
            }
            return (car.Body.Position, car.Body.Rotation, car.Wheels[2].Rpm);
        }
        var a = Run();
        var b = Run();
        // Compares exactly, without a tolerance: a difference in the last bit of a pose or of the
        // wheel's speed fails.
        Assert.Equal(a, b);
    }
}
