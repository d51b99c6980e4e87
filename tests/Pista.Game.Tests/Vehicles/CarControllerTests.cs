/*
 * Checks what the player's car does to its dashboard, medals, sparks, brake light, steering wheel,
 * engine sound and race clock. Tests that need a car build a Rig, which wires plain scene objects
 * into the car's public fields, then set a speed or the inputs on Race, run physics steps and read
 * those objects back. A step lasts 0.02 s, so 50 steps make one second. Some displays read values
 * stored by the step before, so the number of steps ahead of an assertion matters. A speed is held
 * by writing the body's velocity again before each step.
 */
using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Vehicles;

public class CarControllerTests
{
    /// <summary>
    /// Index 0 is what an unlit slot shows and index n what slot n shows once lit, counting slots
    /// from 1. SlotSprites turns textures back into these indices.
    /// </summary>
    private static readonly TextureData[] Sprites = Enumerable.Range(0, 6).Select(_ => new TextureData(2, 2)).ToArray();

    /// <summary>The player's car on flat ground with its dashboard, sparks and hit sounds wired, and no race controller
    /// (so its inputs are zero).</summary>
    private sealed class Rig
    {
        public Rig(VehicleTuning? tuning = null)
        {
            Cars = new VehicleRig<CarController>(tuning, driver: false);
            var scene = Cars.Engine.ActiveScene;
            var car = Cars.Car;
            // The array order is the order in which the medals light up, so expected sprites in
            // the tests read from Medallacobre to Medallaplatino.
            Slots = new Image[5];
            for (int i = 0; i < 5; i++)
                Slots[i] = scene.CreateObject($"Slot{i}").AddComponent<Image>();
            (car.Medallacobre, car.Medallabronce, car.Medallaplata, car.Medallaoro, car.Medallaplatino) =
                (Slots[0].GameObject, Slots[1].GameObject, Slots[2].GameObject, Slots[3].GameObject, Slots[4].GameObject);
            car.medalla = Sprites;
            Points = scene.CreateObject("Points").AddComponent<Text>();
            car.puntospantalla = Points.GameObject;
            Clock = scene.CreateObject("Clock").AddComponent<Text>();
            car.Tiempo = Clock.GameObject;
            Needle = scene.CreateObject("Needle").AddComponent<RectTransform>();
            car.littleHand = Needle;
            Sound = scene.CreateObject("SonidoGolpe").AddComponent<AudioSource>();
            car.SonidoGolpe = Sound.GameObject;
            car.Golpe = [Tone(), Tone(), Tone(), Tone()];
            car.puntito = Tone();
            Sparks = scene.CreateObject("Chispas");
            car.Chispas = Sparks;
            BrakeLight = scene.CreateObject("Freno").AddComponent<MeshRenderer>();
            car.m_Freno = BrakeLight.GameObject;
            car.freno = Lights;
            Wheel = scene.CreateObject("Volante");
            car.volante = Wheel;
            // The race controller only hands over its inputs here: on an inactive object it never sets itself up.
            var race = scene.CreateObject("PlayingLocal");
            // Done before the component is added, so that it is never attached to an active
            // object.
            race.SetActive(false);
            Race = race.AddComponent(new PlayingLocal());
            car.playinglocal = race;
            // Comes last, as the car's first step needs the fields wired above. Tests therefore
            // start from a dashboard that already shows its unset texts and empty slots.
            Cars.Steps(1);
        }

        public VehicleRig<CarController> Cars { get; }
        public CarController Car => Cars.Car;
        public Image[] Slots { get; }
        public Text Points { get; }
        public Text Clock { get; }
        public RectTransform Needle { get; }
        public AudioSource Sound { get; }
        public GameObject Sparks { get; }
        public MeshRenderer BrakeLight { get; }
        /// <summary>
        /// The order is the meaning: the car picks a material by index, and the brake light tests
        /// use the same 0, 1 and 2.
        /// </summary>
        public Material[] Lights { get; } = [new("off"), new("braking"), new("reversing")];
        public GameObject Wheel { get; }
        public PlayingLocal Race { get; }

        /// <summary>
        /// A slot holding no sprite, or one from elsewhere, gives -1, so it cannot pass for an
        /// unlit slot, which gives 0.
        /// </summary>
        public int[] SlotSprites() => Slots.Select(s => Array.IndexOf(Sprites, s.Sprite)).ToArray();

        private static AudioClip Tone() => AudioClip.Tone("t", 440f, 0.5f);
    }

    /// <summary>
    /// The number of lit slots is the total divided by 160, rounded down: 180 + 140 = 320 lights
    /// two, 799 still four, 800 all five. A single pickup of 480 lights three at once, and -50 from
    /// zero stays at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 100, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 159 }, 159, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(new[] { 160 }, 160, new[] { 1, 0, 0, 0, 0 })]
    [InlineData(new[] { 180, 140 }, 320, new[] { 1, 2, 0, 0, 0 })]
    [InlineData(new[] { 480 }, 480, new[] { 1, 2, 3, 0, 0 })]
    [InlineData(new[] { 100, 180, 180, 180 }, 640, new[] { 1, 2, 3, 4, 0 })]
    [InlineData(new[] { 799 }, 799, new[] { 1, 2, 3, 4, 0 })]
    [InlineData(new[] { 800 }, 800, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(new[] { -50 }, 0, new[] { 0, 0, 0, 0, 0 })]
    public void Medal_points_add_up_never_below_zero_and_light_a_slot_every_160(int[] pickups, int total, int[] sprites)
    {
        var rig = new Rig();
        Assert.Equal(RacePoints.Unset, rig.Points.Value);
        Assert.Equal(RaceTime.Unset, rig.Clock.Value);
        Assert.Equal(new[] { 0, 0, 0, 0, 0 }, rig.SlotSprites());
        // No step runs between the pickups and the assertions, so punto_medalla itself has to
        // update the text, the slots and the sound.
        foreach (int p in pickups)
            rig.Car.punto_medalla(p);
        Assert.Equal(total, rig.Car.MedalPoints);
        Assert.Equal(total.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Points.Value);
        Assert.Equal(sprites, rig.SlotSprites());
        Assert.True(rig.Sound.IsPlaying, "the chime plays");
    }

    /// <summary>
    /// The fraction is cut off before multiplying: 5.9 gives 5 × 8 = 40 and 39.99 gives 39 × 8 =
    /// 312. At 41 the product would be 328, so the cap of 320 applies.
    /// </summary>
    [Theory]
    [InlineData(5.9f, 40)]
    [InlineData(6.0f, 48)]
    [InlineData(0.5f, 0)]
    [InlineData(39.99f, 312)]
    [InlineData(41f, 320)]
    [InlineData(200f, 320)]
    public void The_impact_value_is_eight_times_the_whole_metres_per_second_up_to_320(float metresPerSecond, int value)
    {
        Assert.Equal(value, CarController.ImpactValue(metresPerSecond));
        // Ties the spark threshold to 6 m/s: the value 48 at 6.0 must reach it, while 40 at 5.9
        // must not.
        Assert.Equal(value >= CarController.SparkThreshold, metresPerSecond >= 6f);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(10f, true)]
    public void A_hit_fast_enough_shows_sparks_at_the_contact_and_plays_a_hit_sound(float metresPerSecond, bool sparks)
    {
        var rig = new Rig();
        var wall = rig.Cars.Engine.ActiveScene.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 4f);
        // Half the depth is 0.25, so the face towards the car lies at z = 3.75, inside the 3 to
        // 4.5 range expected for the sparks.
        wall.AddComponent(new BoxCollider { Size = new Vector3(8f, 2f, 0.5f) });
        bool seen = false;
        // Stops at the first sight of sparks, because they go out again about 0.3 s later and a
        // check after all 40 steps could miss them.
        for (int i = 0; i < 40 && !seen; i++)
        {
            // Held at the test speed up to the wall, so the stored speed is the test's when they touch.
            if (rig.Cars.Body.Position.Z < 1.0f)
                rig.Cars.Body.Velocity = new Vector3(0f, 0f, metresPerSecond);
            rig.Cars.Steps(1);
            seen = rig.Sparks.ActiveSelf;
        }
        Assert.Equal(sparks, seen);
        Assert.Equal(sparks, rig.Sound.IsPlaying);
        if (sparks)
            Assert.InRange(rig.Sparks.Transform.Position.Z, 3f, 4.5f);
    }

    [Fact]
    public void The_needle_turns_two_degrees_per_mph_and_freezes_above_104()
    {
        var rig = new Rig();
        var body = rig.Cars.Body;
        // Twice the half-angle of a turn about Z. Atan2 covers ±180 degrees, so the result covers
        // ±360 and -208 is not folded round to 152.
        float Angle() => 2f * MathF.Atan2(rig.Needle.Transform.Rotation.Z, rig.Needle.Transform.Rotation.W) * MathX.Rad2Deg;
        // 103.5 mph should read -207 degrees. The accepted range equals 100 to 104 mph, which
        // leaves room for a little speed lost during the steps.
        body.Velocity = new Vector3(0f, 0f, 103.5f / DriveMath.MphPerMetrePerSecond);
        rig.Cars.Steps(2);
        Assert.InRange(Angle(), -208f, -200f);
        // The needle reads the speed of the step before: one step after the jump it still shows the last speed below 104.
        body.Velocity = new Vector3(0f, 0f, 130f / DriveMath.MphPerMetrePerSecond);
        rig.Cars.Steps(1);
        float last = Angle();
        Assert.InRange(last, -208f, -200f);
        for (int i = 0; i < 5; i++)
        {
            // Written before every step so that drag cannot bring the car back under 104 mph,
            // where the needle would move again.
            body.Velocity = new Vector3(0f, 0f, 130f / DriveMath.MphPerMetrePerSecond);
            rig.Cars.Steps(1);
            // Compared without tolerance: a frozen needle is not written at all, so its angle must
            // be identical.
            Assert.Equal(last, Angle());
        }
        Assert.Equal(-208f, 2f * MathF.Atan2(CarController.NeedleRotation(104f).Z, CarController.NeedleRotation(104f).W) * MathX.Rad2Deg, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0)] // standing, no input: off
    [InlineData(1f, 10f, 0)] // throttle: off
    [InlineData(-1f, 15f, 1)] // braking while moving forwards
    [InlineData(-1f, 0f, 2)] // from standing the brake pedal reverses
    public void The_brake_light_shows_off_braking_or_reversing(float v, float forward, int light)
    {
        var rig = new Rig();
        rig.Race.v = v;
        for (int i = 0; i < 10; i++)
        {
            // Renewing the speed keeps a braking car from slowing to a stop and going into
            // reverse. With forward 0 the body is left alone, so the pedal acts on a standing car.
            if (forward > 0f)
                rig.Cars.Body.Velocity = new Vector3(0f, 0f, forward);
            rig.Cars.Steps(1);
        }
        Assert.Same(rig.Lights[light], rig.BrakeLight.Material);
    }

    [Fact]
    public void The_brake_light_goes_out_when_the_pedal_is_let_go_and_reads_the_torque_of_the_step_before()
    {
        var rig = new Rig();
        // Works on the same rig each time, so a phase starts with the speed and wheel torque the
        // one before left behind. That carry-over is what this test is about.
        void Phase(float v, float forward, int light, int steps = 10)
        {
            rig.Race.v = v;
            for (int i = 0; i < steps; i++)
            {
                if (forward > 0f)
                    rig.Cars.Body.Velocity = new Vector3(0f, 0f, forward);
                rig.Cars.Steps(1);
            }
            Assert.Same(rig.Lights[light], rig.BrakeLight.Material);
        }
        Phase(-1f, 15f, 1);
        // Without this the car would still be doing about 15 m/s, and the same pedal would brake
        // instead of reversing.
        rig.Cars.Body.Velocity = Vector3.Zero;
        Phase(-1f, 0f, 2);
        // On the throttle out of reverse: the light reads the torque of the step before, so it shows reversing once more.
        Phase(1f, 0f, 2, steps: 1);
        Phase(1f, 0f, 0, steps: 50);
        // Shows that the light is off because the car drives forwards, and not merely because no
        // torque is applied.
        Assert.True(rig.Car.m_WheelColliders[0].MotorTorque > 0f, "driving forwards");
        rig.Cars.Body.Velocity = Vector3.Zero;
        Phase(-1f, 0f, 2);
        rig.Cars.Body.Velocity = Vector3.Zero;
        Phase(0f, 0f, 0); // the pedal let go
    }

    [Fact]
    public void The_sparks_of_a_hit_go_out_once_their_timer_passes_0_3_seconds()
    {
        var rig = new Rig();
        // As a hard hit leaves them, with the contact still going on.
        rig.Sparks.SetActive(true);
        // The flag, the timer and the visible object together make up a running spark; the test
        // sets all three by hand to skip the crash.
        rig.Car.swchispa = true;
        rig.Car.tiempoChispa = 0f;
        // 14 steps make 0.28 s and three more make 0.34 s. Both stay clear of step 15, where a sum
        // of about 0.30 could fall on either side of the limit through rounding.
        rig.Cars.Steps(14);
        Assert.True(rig.Sparks.ActiveSelf, "0.28 s after the hit");
        rig.Cars.Steps(3);
        Assert.False(rig.Sparks.ActiveSelf, "0.34 s after the hit");
        Assert.False(rig.Car.swchispa);
        Assert.Equal(0f, rig.Car.tiempoChispa);
    }

    /// <summary>A car whose front wheels turn up to 60 degrees, so the wheel model's own limit shows.</summary>
    [Theory]
    [InlineData(1f, -45f)]
    [InlineData(-1f, 45f)]
    [InlineData(0.75f, -45f)]
    [InlineData(0.5f, -30f)]
    [InlineData(-0.25f, 15f)]
    public void The_steering_wheel_turns_against_the_steer_angle_up_to_45_degrees(float h, float degrees)
    {
        // With a 60 degree limit, h = 1 asks for 60 and is held at 45, 0.75 asks for exactly 45,
        // and 0.5 gives 30. The sign is reversed, so -0.25 turns the wheel by +15.
        var rig = new Rig(new VehicleTuning { MaximumSteerAngle = 60f });
        rig.Race.h = h;
        rig.Cars.Steps(2);
        var q = rig.Wheel.Transform.LocalRotation;
        // With X and Y at zero the turn is purely about Z, which the angle formula two lines on
        // relies on.
        Assert.Equal(0f, q.X, 5);
        Assert.Equal(0f, q.Y, 5);
        Assert.Equal(degrees, 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg, 2);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(79f, true)]
    [InlineData(81f, false)]
    [InlineData(95f, false)]
    public void Within_20_mph_of_the_top_speed_the_engine_keeps_its_last_pitch(float mph, bool follows)
    {
        var rig = new Rig();
        // Puts the limit at 100 - 20 = 80 mph, so the rows at 79 and 81 sit just either side of
        // it.
        rig.Car.m_Topspeed = 100f;
        var source = rig.Car.GetComponent<AudioSource>()!;
        // Keeps the listener on the car as well as holding the speed; otherwise the car could
        // drive out of earshot and its sound would stop.
        void Hold()
        {
            rig.Cars.Body.Velocity = new Vector3(0f, 0f, mph / DriveMath.MphPerMetrePerSecond);
            rig.Cars.Listener.Transform.Position = rig.Cars.Body.Position;
        }
        Hold();
        rig.Cars.Steps(3, Hold);
        Assert.True(rig.Car.EngineSound.m_StartedSound);
        // A marker: if the next step sets the pitch the 7 is overwritten, and if the pitch is held
        // it stays exactly 7.
        source.Pitch = 7f;
        rig.Cars.Steps(1);
        Assert.Equal(follows, source.Pitch != 7f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(52f, -104f)]
    [InlineData(104f, -208f)]
    public void The_needle_follows_the_dashboard_speed_up_to_and_at_104(float mph, float degrees)
    {
        var rig = new Rig();
        // Turns the needle away from zero first, so the 0 mph row passes only if the car really
        // writes the needle.
        rig.Needle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // The dashboard reads the speed stored by the step before.
        rig.Car.speed = mph;
        rig.Cars.Steps(1);
        var q = rig.Needle.Transform.Rotation;
        Assert.Equal(degrees, 2f * MathF.Atan2(q.Z, q.W) * MathX.Rad2Deg, 2);
    }

    [Fact]
    public void The_first_crossing_of_the_line_starts_the_clock_and_the_stop_freezes_it()
    {
        var rig = new Rig();
        rig.Cars.Steps(10);
        Assert.Equal(0f, rig.Car.RaceClock);
        // The line drawn across where the car stands: it is crossed in the next physics step.
        var line = rig.Cars.Engine.ActiveScene.CreateObject(CarController.StartFinishName);
        line.Transform.Position = rig.Cars.Body.Position;
        // A trigger reports the overlap without pushing the car. The box is centred on the car, so
        // the very next step counts as crossing the line.
        line.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 3f, 6f) });
        rig.Cars.Steps(1);
        float start = rig.Car.RaceClock;
        // Allows up to two steps of 0.02 s, plus a little for rounding, so the test does not fix
        // whether the crossing step itself is counted.
        Assert.InRange(start, 0f, 0.041f);
        rig.Cars.Steps(50);
        // Measured from the first reading, so 50 steps must add exactly one second whatever that
        // reading was.
        Assert.Equal(start + 1f, rig.Car.RaceClock, 3);
        string shown = rig.Clock.Value;
        Assert.Equal(RaceTime.Format(rig.Car.RaceClock), shown);
        rig.Car.SetPararCoche();
        float stopped = rig.Car.RaceClock;
        rig.Cars.Steps(20);
        Assert.Equal(stopped, rig.Car.RaceClock);
        Assert.Equal(shown, rig.Clock.Value);
        Assert.False(rig.Car.IsLive);
        // Height is left out because the car may still move on its suspension; only motion along
        // the ground has to be gone, to within 0.05 m/s.
        Assert.Equal(Vector3.Zero, rig.Cars.Body.Velocity with { Y = 0f }, new Vector3EqualityComparer(0.05f));
    }

    private sealed class Vector3EqualityComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance no hash of the
        /// coordinates can promise that, so a constant is used.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
