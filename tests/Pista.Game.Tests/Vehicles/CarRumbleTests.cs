using System.Numerics;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Game.Vehicles;
using Pista.Testing;
using Pista.Testing.Input;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

/// <summary>What the player's hands feel through the pad: the car runs on a plain road, on grass, over a kerb or into
/// a wall, and a stand-in motor records every rumble the pad is sent.</summary>
public class CarRumbleTests
{
    public static TheoryData<string, float, float, string> Rides => new()
    {
        // ground, speed (m/s), strength (NaN: no pad service at all), what the pad feels
        { "road", 20f, 1f, "nothing" },
        { "grass", 20f, 1f, "full buzz" },
        { "grass", 10f, 1f, "buzz at 22 mph" },
        { "grass", 10f, 0.5f, "half the buzz at 22 mph" },
        { "grass", 0.5f, 1f, "nothing" }, // creeping: too slow to feel the ground
        { "grass", 20f, 0f, "nothing" }, // rumble turned off
        { "grass", 20f, float.NaN, "nothing" },
        { "kerb", 10f, 1f, "knock at 22 mph" },
        { "wall", 20f, 1f, "full kick" },
        { "wall", 8f, 1f, "kick at 8 m/s" },
        { "wall", 20f, 0f, "nothing" },
        { "wall", 20f, float.NaN, "nothing" },
        { "wall", 1f, 1f, "touch" }, // driven up to the wall at walking pace
    };

    [Theory]
    [MemberData(nameof(Rides))]
    public void The_pad_buzzes_off_the_road_and_over_a_kerb_and_kicks_on_a_hit_as_hard_as_it_was(string ground, float speed, float strength, string felt)
    {
        using var ride = new Ride(ground, strength);
        ride.Settle();
        ride.Run(speed, seconds: 1.5f);
        var sent = ride.Motor.Sent;
        // At 22 mph the buzz is at 0.55 of its strength at 40 mph and more; every wheel off the road adds to it.
        switch (felt)
        {
            case "nothing":
                Assert.Empty(sent);
                break;
            case "touch":
                Assert.True(ride.Touched, "the car never reached the wall");
                Assert.Empty(sent);
                break;
            case "full buzz" or "buzz at 22 mph" or "half the buzz at 22 mph": // the light motor only, sent again as each buzz runs half out
                Assert.InRange(sent.Count, 10, 40);
                Assert.All(sent, s => Assert.Equal(0, s.Strong));
                Assert.All(sent, s => Assert.Equal(120, s.Ms));
                // Once all four wheels are on the grass (as the car pitches off, one or two may be in the air).
                var (low, high) = felt switch { "full buzz" => (0.39, 0.41), "buzz at 22 mph" => (0.2, 0.23), _ => (0.1, 0.115) };
                Assert.InRange(sent[^1].Weak, low * Full, high * Full);
                Assert.All(sent, s => Assert.InRange(s.Weak, low / 2 * Full, high * Full));
                break;
            case "knock at 22 mph": // each wheel's edge, front then back: a short knock on both motors
                Assert.InRange(sent.Count, 1, 6);
                Assert.All(sent, s => Assert.InRange(s.Strong, 0.075 * Full, 0.086 * Full));
                Assert.All(sent, s => Assert.InRange(s.Weak, 0.25 * Full, 0.29 * Full));
                Assert.All(sent, s => Assert.InRange(s.Ms, 50, 100));
                break;
            case "full kick":
                Assert.Contains(sent, s => s.Strong == Full && s.Ms == 350);
                break;
            case "kick at 8 m/s": // met at some 7.5 m/s: nearly half the way from a nudge (1.5) to a crash (15)
                var kick = Assert.Single(sent, s => s.Ms > 150);
                Assert.InRange(kick.Strong, 0.57 * Full, 0.62 * Full);
                Assert.InRange(kick.Weak, 0.13 * Full, 0.145 * Full);
                Assert.InRange(kick.Ms, 208, 221);
                break;
            default:
                throw new ArgumentException(felt);
        }
        Assert.Empty(ride.Log.Problems);
    }

    public static TheoryData<string, float, float, string> WheelRides => new()
    {
        // ground, speed (m/s), force-feedback strength (NaN: no wheel service), what the rim feels
        { "road", 0f, 1f, "resting spring" },
        { "road", 20f, 1f, "spring at speed" },
        { "road", 40f, 1f, "spring at speed" },
        { "road", 20f, 0.5f, "spring at speed" },
        { "grass", 20f, 1f, "shakes" },
        { "kerb", 10f, 1f, "shakes" },
        { "wall", 20f, 1f, "kick" },
        { "wall", 20f, 0f, "nothing" },
        { "wall", 20f, float.NaN, "nothing" },
    };

    [Theory]
    [MemberData(nameof(WheelRides))]
    public void A_steering_wheel_centres_harder_with_speed_shakes_off_the_road_and_kicks_on_a_hit(string ground, float speed, float strength, string felt)
    {
        using var ride = new Ride(ground, float.NaN, wheelStrength: strength);
        ride.Settle();
        ride.Run(speed, seconds: 1.5f);
        var calls = ride.WheelNode?.Calls ?? [];
        var springs = calls.Where(c => c.StartsWith("upload spring", StringComparison.Ordinal)).ToList();
        int Coefficient(string call) => int.Parse(call.Split(' ')[6], System.Globalization.CultureInfo.InvariantCulture);
        // The coefficient for a stiffness: in 32 steps, scaled by the strength.
        int Expected(float stiffness) => Math.Min(short.MaxValue, (int)MathF.Round(stiffness * strength * 32) * 1024);
        var rumble = new CarRumble();
        switch (felt)
        {
            case "nothing":
                Assert.DoesNotContain(calls, c => c.Contains("constant") || c.Contains("sine"));
                break;
            case "resting spring":
                Assert.Equal(Expected(rumble.CentringAtRest), Coefficient(springs[^1]));
                Assert.DoesNotContain(calls, c => c.Contains("constant") || c.Contains("sine"));
                break;
            case "spring at speed": // stiffer as the car rolls faster, softer as it slows
                float mph = ride.Mph;
                Assert.InRange(Coefficient(springs[^1]), Expected(rumble.Centring(mph)) - 1024, Expected(rumble.Centring(mph)) + 1024);
                Assert.True(Coefficient(springs[^1]) > Expected(rumble.CentringAtRest), "no stiffer than at rest");
                Assert.InRange(springs.Count, 2, 40); // stepped, not sent on every physics step
                Assert.DoesNotContain(calls, c => c.Contains("constant") || c.Contains("sine"));
                break;
            case "shakes":
                Assert.Contains(calls, c => c.StartsWith("upload sine", StringComparison.Ordinal));
                Assert.DoesNotContain(calls, c => c.Contains("constant"));
                break;
            case "kick": // square on: the rim is jolted, hardly turned
                var kick = Assert.Single(calls, c => c.StartsWith("upload constant", StringComparison.Ordinal));
                Assert.Contains(" ms", kick);
                Assert.Contains(calls, c => c.StartsWith("upload sine", StringComparison.Ordinal) && c.Contains("350 ms"));
                break;
            default:
                throw new ArgumentException(felt);
        }
        Assert.Empty(ride.Log.Problems);
    }

    [Theory]
    [InlineData(8f, -1)] // sliding right into the wall: the right front takes it and the rim is pushed left
    [InlineData(-8f, 1)]
    public void A_hit_on_one_side_pushes_the_rim_the_other_way(float sideways, int sign)
    {
        using var ride = new Ride("wall", float.NaN, wheelStrength: 1f);
        ride.Settle();
        ride.RunAt(forward: 14f, sideways, seconds: 1.5f);
        string kick = Assert.Single(ride.WheelNode!.Calls, c => c.StartsWith("upload constant", StringComparison.Ordinal));
        int level = int.Parse(kick.Split(' ')[6], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(sign, Math.Sign(level));
        Assert.InRange(Math.Abs(level), 0.3 * short.MaxValue, short.MaxValue); // a clear push, not a twitch
    }

    [Theory]
    [InlineData(0f, 0.15f)]
    [InlineData(50f, 0.575f)] // half way from its rest to its stiffest
    [InlineData(-50f, 0.575f)] // reversing pulls the same
    [InlineData(100f, 1f)]
    [InlineData(250f, 1f)]
    public void The_rim_centres_from_its_resting_pull_to_its_stiffest_as_the_car_reaches_full_centring_speed(float mph, float centring)
    {
        Assert.Equal(centring, new CarRumble().Centring(mph), 1e-5f);
    }

    [Fact]
    public void A_slow_hit_square_on_shakes_the_rim_as_lightly_as_it_was_slow_and_hardly_turns_it()
    {
        using var ride = new Ride("wall", float.NaN, wheelStrength: 1f);
        ride.Settle();
        ride.Run(8f, seconds: 1.5f);
        var calls = ride.WheelNode!.Calls;
        int Number(string call, int at) => int.Parse(call.Split(' ')[at], System.Globalization.CultureInfo.InvariantCulture);

        // Met at some 7.5 m/s, nearly half the way from a nudge to a crash: a shake of half that at full strength.
        var shake = Assert.Single(calls, c => c.StartsWith("upload sine", StringComparison.Ordinal));
        Assert.InRange(Number(shake, 6), 0.2 * short.MaxValue, 0.25 * short.MaxValue);
        Assert.InRange(Number(shake, 7), 200, 225);
        var kick = Assert.Single(calls, c => c.StartsWith("upload constant", StringComparison.Ordinal));
        Assert.InRange(Math.Abs(Number(kick, 6)), 0, 0.05 * short.MaxValue);
    }

    public static TheoryData<string> CarsMissing => ["an object without a car", "a car whose drive is taken off"];

    [Theory]
    [MemberData(nameof(CarsMissing))]
    public void Rumble_on_something_that_is_not_a_whole_car_stays_quiet_and_says_so_once(string what)
    {
        using var ride = new Ride("grass", 1f, wheelStrength: 1f, rumbleOnCar: what != "an object without a car");
        ride.Settle();
        ride.Break(what);

        ride.Run(20f, seconds: 1.5f);

        Assert.Empty(ride.Motor.Sent);
        Assert.DoesNotContain(ride.WheelNode!.Calls, c => c.StartsWith("upload sine", StringComparison.Ordinal));
        Assert.Contains("no car to feel", Assert.Single(ride.Log.Problems), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(1f, float.NaN)]
    [InlineData(float.NaN, 1f)]
    public void A_car_rolling_from_its_very_first_step_feels_no_kerb_on_a_plain_road(float strength, float wheelStrength)
    {
        // Before their first step the wheels report their springs fully compressed: the first true reading is no edge.
        using var ride = new Ride("road", strength, wheelStrength);

        ride.Run(20f, seconds: 1f);

        Assert.Empty(ride.Motor.Sent);
        Assert.DoesNotContain(ride.WheelNode?.Calls ?? [], c => c.StartsWith("upload sine", StringComparison.Ordinal));
        Assert.Empty(ride.Log.Problems);
    }

    private const int Full = ushort.MaxValue;
    private const string Pad = "Xbox Wireless Controller";

    /// <summary>The rig's car on its flat ground, with grass laid over the ground, a kerb across the way or a wall
    /// ahead.</summary>
    private sealed class Ride : IDisposable
    {
        private readonly TempDir _sys = new();
        private readonly VehicleRig<TestCar> _rig;
        private readonly FakeWheelBench _wheels = new();

        public Ride(string ground, float strength, float wheelStrength = float.NaN, bool rumbleOnCar = true)
        {
            _rig = new(driver: false, log: Log);
            // One pad with a rumble motor, as the system lists it.
            string device = Path.Combine(_sys.Path, "event3", "device");
            Directory.CreateDirectory(Path.Combine(device, "capabilities"));
            File.WriteAllText(Path.Combine(device, "name"), Pad + "\n");
            File.WriteAllText(Path.Combine(device, "capabilities", "ev"), "20001b\n");
            File.WriteAllText(Path.Combine(device, "capabilities", "ff"), "107030000 0\n");
            var input = new InputService(new ScriptedInputBackend { GamepadConnected = true, GamepadName = Pad });
            input.Update(0f);
            var engine = _rig.Engine;
            if (!float.IsNaN(strength))
            {
                engine.SetService(new RumbleService(input, NullLogger.Instance, _sys.Path, "/dev/input", _ => (Motor, null),
                    () => engine.Time.TimeAsDouble) { Strength = strength });
            }
            if (!float.IsNaN(wheelStrength))
            {
                _wheels.Wheel(ff: [FakeWheelBench.FfSpring, FakeWheelBench.FfConstant, FakeWheelBench.FfPeriodic, FakeWheelBench.FfSine]);
                var wheel = new WheelService(Log, _wheels.Sys, _wheels.Dev, _wheels.Open, () => engine.Time.TimeAsDouble) { Strength = wheelStrength };
                wheel.Poll();
                engine.SetService(wheel);
            }

            var scene = engine.ActiveScene;
            switch (ground)
            {
                case "grass":
                    var grass = scene.CreateObject("Grass").AddComponent<MeshCollider>();
                    grass.SetMesh(Primitives.Plane(400f, 400f));
                    grass.SetTriangleGrip(Enumerable.Repeat(0.6f, grass.TriangleCount).ToArray());
                    break;
                case "kerb":
                    Box(scene, new Vector3(0f, 0.04f, 12f), new Vector3(20f, 0.08f, 0.4f));
                    break;
                case "wall":
                    Box(scene, new Vector3(0f, 1.5f, 8f), new Vector3(20f, 3f, 1f));
                    break;
            }
            (rumbleOnCar ? _rig.Car.GameObject : scene.CreateObject("Sign")).AddComponent<CarRumble>();
        }

        /// <summary>Leaves the rumble without the car it feels: the car's drive is taken off.</summary>
        public void Break(string what)
        {
            if (what != "a car whose drive is taken off")
                return;
            _rig.Engine.Destroy(_rig.Car);
            _rig.Steps(1); // taken off at the end of the frame
        }

        public FakeMotor Motor { get; } = new();
        public FakeWheelNode? WheelNode => _wheels.Node;
        public float Mph => _rig.Car.CurrentSpeed;
        public LogCapture Log { get; } = new();

        /// <summary>Lets the car land on its springs, standing still: nothing is felt yet.</summary>
        public void Settle()
        {
            _rig.Steps(50);
            Assert.Empty(Motor.Sent);
        }

        public void Run(float speed, float seconds)
        {
            _rig.Body.Velocity = _rig.Body.Forward * speed;
            if (speed >= 2f)
            {
                _rig.Seconds(seconds);
                return;
            }
            // Too slow to coast there: held at that pace for 8 s, which ends it against the wall (free, it would be 8 m on).
            for (int i = 0; i < 400; i++)
            {
                _rig.Body.Velocity = _rig.Body.Forward * speed;
                _rig.Steps(1);
            }
            Touched = _rig.Body.Position.Z is > 4f and < 7f;
        }

        public bool Touched { get; private set; }

        /// <summary>Sets the car going <paramref name="forward"/> and <paramref name="sideways"/> (m/s, + to its right) and
        /// lets it coast.</summary>
        public void RunAt(float forward, float sideways, float seconds)
        {
            _rig.Body.Velocity = _rig.Body.Forward * forward + _rig.Car.Transform.Right * sideways;
            _rig.Seconds(seconds);
        }

        private static void Box(Scene scene, Vector3 centre, Vector3 size)
        {
            var box = scene.CreateObject("Obstacle");
            box.Transform.Position = centre;
            box.AddComponent(new BoxCollider { Size = size });
        }

        public void Dispose()
        {
            _sys.Dispose();
            _wheels.Dispose();
        }
    }

    private sealed class FakeMotor : IRumbleMotor
    {
        public List<(int Strong, int Weak, int Ms)> Sent { get; } = [];

        public bool Rumble(ushort strong, ushort weak, ushort lengthMs, out string? error)
        {
            error = null;
            Sent.Add((strong, weak, lengthMs));
            return true;
        }

        public void Stop() { }

        public void Dispose() { }
    }
}
