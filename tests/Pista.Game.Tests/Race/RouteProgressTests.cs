using System.Numerics;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Race;

public sealed class RouteProgressTests
{
    private const float Step = 0.02f;

    /// <summary>
    /// A long narrow loop, 400 m round: up the left side (+z) for 160 m, across the top, down the right side, back
    /// along the bottom to the line at the origin. Four sectors of 100 m; the sides stand 40 m apart, so the infield
    /// can be cut across.
    /// </summary>
    public static readonly Vector3[] Loop =
        [new(0f, 0f, 0f), new(0f, 0f, 160f), new(40f, 0f, 160f), new(40f, 0f, 0f)];

    public static readonly float[] Starts = [0f, 100f, 200f, 300f];

    public static RouteProgress NewProgress() => new(new WaypointRoute(Loop), Starts);

    /// <summary>The point <paramref name="distance"/> metres along the loop and the direction of travel there.</summary>
    public static (Vector3 Position, Vector3 Forward) On(float distance)
    {
        float d = ((distance % 400f) + 400f) % 400f;
        return d switch
        {
            < 160f => (new Vector3(0f, 0f, d), Vector3.UnitZ),
            < 200f => (new Vector3(d - 160f, 0f, 160f), Vector3.UnitX),
            < 360f => (new Vector3(40f, 0f, 360f - d), -Vector3.UnitZ),
            _ => (new Vector3(400f - d, 0f, 0f), -Vector3.UnitX),
        };
    }

    /// <summary>Moves a car along the loop a physics step at a time and feeds each pose to the progress.</summary>
    public sealed class Driver(RouteProgress progress, float start = -10f)
    {
        public float At { get; private set; } = start;

        public RouteProgress Progress => progress;

        /// <summary>Round the loop to <paramref name="to"/> (metres, not wrapped: below <see cref="At"/> goes
        /// backwards), at <paramref name="speed"/>; a car <paramref name="reversing"/> faces the other way.</summary>
        public Driver Drive(float to, float speed = 30f, bool reversing = false, Action<Driver>? each = null)
        {
            float sign = MathF.Sign(to - At);
            while (sign != 0f && MathF.Sign(to - At) == sign)
            {
                At = sign > 0f ? MathF.Min(to, At + speed * Step) : MathF.Max(to, At - speed * Step);
                var (p, f) = On(At);
                var motion = f * sign;
                progress.Update(p, reversing ? -motion : motion, motion * speed, Step);
                each?.Invoke(this);
            }
            return this;
        }

        /// <summary><paramref name="steps"/> physics steps at <paramref name="speed"/> along the loop (negative: backwards).</summary>
        public Driver Steps(int steps, float speed, bool reversing = false)
        {
            for (int i = 0; i < steps; i++)
            {
                At += speed * Step;
                var (p, f) = On(At);
                var motion = f * MathF.Sign(speed);
                progress.Update(p, reversing ? -motion : motion, f * speed, Step);
            }
            return this;
        }

        /// <summary>Put down at <paramref name="to"/> at once, moving on forwards (a put-back, a projection jump).</summary>
        public Driver Jump(float to)
        {
            At = to;
            var (p, f) = On(to);
            progress.Update(p, f, f * 30f, Step);
            return this;
        }

        /// <summary>Straight across the infield from the left side at <paramref name="z"/> to the right side, facing across.</summary>
        public Driver CutAcross(float z)
        {
            for (float x = 0f; x <= 40f; x += 30f * Step)
                progress.Update(new Vector3(x, 0f, z), Vector3.UnitX, Vector3.UnitX * 30f, Step);
            At = 360f - z;
            return this;
        }

        public Driver BeginLap()
        {
            progress.BeginLap();
            return this;
        }
    }

    /// <summary>From the grid over the line, where the lap begins, then the lap as a script; the line is 2 m ahead at the end.</summary>
    public static Driver Lap(string lap)
    {
        var d = new Driver(NewProgress()).Drive(0f).BeginLap();
        switch (lap)
        {
            case "a clean lap":
                return d.Drive(398f);
            case "a clean lap, slow":
                return d.Drive(398f, speed: 3f);
            case "a clean lap with a look back over a sector's start":
                return d.Drive(130f).Drive(90f, reversing: true).Drive(398f);
            case "a clean lap after a put-back beside the road":
                return d.Drive(150f).Jump(155f).Drive(398f);
            case "a clean lap, spun round on the way":
                return d.Drive(150f).Drive(190f, reversing: true).Drive(260f).Drive(300f, reversing: true).Drive(398f);
            case "round the right way in reverse":
                return d.Drive(398f, reversing: true);
            case "a clean lap, the last stretch in reverse":
                return d.Drive(290f).Drive(398f, reversing: true);
            case "round backwards, reversing":
                return d.Drive(-398f, reversing: true);
            case "round backwards, creeping back over the line":
                return d.Drive(-390f, reversing: true).Drive(-398f, speed: 1f, reversing: true);
            case "round backwards, turned round":
                return d.Drive(-398f);
            case "a sector skipped by a jump":
                return d.Drive(90f).Jump(210f).Drive(398f);
            case "a sector's start skipped by a jump":
                return d.Drive(90f).Jump(150f).Drive(398f);
            case "the last sector only":
                return d.Jump(310f).Drive(398f);
            case "a cut across the infield":
                return d.Drive(60f).CutAcross(60f).Drive(398f);
            case "half a lap backwards, then round forwards":
                return d.Drive(-150f).Drive(-2f);
            case "all but the line, then back to it":
                return d.Drive(310f).Drive(2f, reversing: true);
            default:
                throw new ArgumentException(lap);
        }
    }

    [Theory]
    [InlineData("a clean lap", LapFault.None)]
    [InlineData("a clean lap, slow", LapFault.None)]
    [InlineData("a clean lap with a look back over a sector's start", LapFault.None)]
    [InlineData("a clean lap after a put-back beside the road", LapFault.None)]
    [InlineData("a clean lap, spun round on the way", LapFault.None)]
    [InlineData("round the right way in reverse", LapFault.Reversed)]
    [InlineData("a clean lap, the last stretch in reverse", LapFault.Reversed)]
    [InlineData("round backwards, reversing", LapFault.WrongWay)]
    [InlineData("round backwards, creeping back over the line", LapFault.WrongWay)]
    [InlineData("round backwards, turned round", LapFault.WrongWay)]
    [InlineData("a sector skipped by a jump", LapFault.SectorMissed)]
    [InlineData("a sector's start skipped by a jump", LapFault.SectorMissed)]
    [InlineData("the last sector only", LapFault.SectorMissed)]
    [InlineData("a cut across the infield", LapFault.SectorMissed)]
    [InlineData("half a lap backwards, then round forwards", LapFault.SectorMissed)]
    [InlineData("all but the line, then back to it", LapFault.WrongWay)]
    public void A_lap_counts_only_when_every_sector_was_passed_in_order_forwards(string lap, LapFault fault)
    {
        var progress = Lap(lap).Progress;
        Assert.Equal(fault, progress.Fault);
        Assert.Equal(fault is LapFault.None or LapFault.Reversed, progress.LapInOrder);
    }

    [Fact]
    public void Each_sector_is_passed_at_its_end_and_the_line_passes_the_last()
    {
        var d = new Driver(NewProgress()).Drive(0f).BeginLap();
        var seen = new List<(int Sector, int Passed)>();
        d.Drive(402f, each: x =>
        {
            var at = (x.Progress.CurrentSector, x.Progress.SectorsPassed);
            if (seen.Count == 0 || seen[^1] != at)
                seen.Add(at);
        });
        Assert.Equal([(0, 0), (1, 1), (2, 2), (3, 3), (0, 4)], seen);
        Assert.Equal(2f, d.Progress.Distance, 3);
        Assert.Equal(1f, d.Progress.Heading, 3);
        Assert.Equal(30f, d.Progress.AlongSpeed, 3);
    }

    [Fact]
    public void Before_the_lap_begins_the_line_passes_nothing_and_a_new_lap_starts_from_none()
    {
        var d = new Driver(NewProgress(), start: 350f).Drive(420f);
        Assert.Equal(0, d.Progress.SectorsPassed);
        d.Drive(520f);
        Assert.Equal(1, d.Progress.SectorsPassed);
        d.BeginLap();
        Assert.Equal(0, d.Progress.SectorsPassed);
    }

    [Fact]
    public void Projected_near_its_last_place_the_car_keeps_to_its_own_side_of_the_loop()
    {
        // 25 m out from the left side towards the right one, which is then the nearer: still on the left side.
        var progress = NewProgress();
        for (float x = 0f; x <= 25f; x += 0.5f)
            progress.Update(new Vector3(x, 0f, 80f), Vector3.UnitX, Vector3.UnitX * 25f, Step);
        Assert.Equal(80f, progress.Distance, 3);
        Assert.Equal(0, progress.CurrentSector);
        Assert.Equal(0f, progress.Heading, 3);
        // Beyond the reach of the road it was on, it is found where it is.
        progress.Update(new Vector3(39f, 0f, 80f), Vector3.UnitX, Vector3.UnitX * 25f, Step);
        Assert.Equal(280f, progress.Distance, 3);
        Assert.Equal(2, progress.CurrentSector);
    }

    [Theory]
    // steps moving the wrong way (at 10 m/s), reversing -> shown after them
    [InlineData(98, false, false)]
    [InlineData(99, false, false)]
    [InlineData(100, false, true)]
    [InlineData(100, true, true)]
    [InlineData(300, true, true)]
    public void Wrong_way_shows_after_two_seconds_of_moving_against_the_route_and_not_before(int steps, bool reversing, bool shown)
    {
        var d = new Driver(NewProgress(), start: 200f).Drive(220f);
        d.Steps(steps, -10f, reversing);
        Assert.Equal(shown, d.Progress.WrongWay);
    }

    [Theory]
    // after showing: what the car does for a second -> still shown
    [InlineData("drives the right way", false)]
    [InlineData("creeps the right way", true)]
    [InlineData("stands still, facing the wrong way", true)]
    [InlineData("drives on the wrong way", true)]
    public void Wrong_way_clears_when_the_car_drives_the_right_way_again(string then, bool shown)
    {
        var d = new Driver(NewProgress(), start: 250f).Drive(200f, speed: 10f);
        Assert.True(d.Progress.WrongWay);
        switch (then)
        {
            case "drives the right way": d.Drive(d.At + 3f, speed: 3f); break;
            case "creeps the right way": d.Drive(d.At + 1f, speed: 1f); break;
            case "stands still, facing the wrong way":
                for (int i = 0; i < 50; i++)
                    d.Progress.Update(On(d.At).Position, -On(d.At).Forward, Vector3.Zero, Step);
                break;
            case "drives on the wrong way": d.Drive(d.At - 10f, speed: 10f); break;
        }
        Assert.Equal(shown, d.Progress.WrongWay);
    }

    [Fact]
    public void Creeping_the_wrong_way_or_backing_off_for_a_moment_is_not_the_wrong_way()
    {
        var d = new Driver(NewProgress(), start: 200f).Drive(190f, speed: 1.5f, reversing: true);
        Assert.False(d.Progress.WrongWay);
        Assert.Equal(0f, d.Progress.WrongWayFor);
        // Twice 1.5 s back with a drive forwards between: the time starts again.
        d.Drive(175f, speed: 10f, reversing: true).Drive(180f, speed: 10f).Drive(165f, speed: 10f, reversing: true);
        Assert.False(d.Progress.WrongWay);
    }

    [Theory]
    [InlineData(new float[] { })]
    [InlineData(new[] { 10f, 100f })]
    [InlineData(new[] { 0f, 200f, 100f })]
    [InlineData(new[] { 0f, 100f, 100f })]
    [InlineData(new[] { 0f, 400f })]
    public void Sector_starts_that_do_not_rise_from_the_line_within_a_lap_are_refused(float[] starts)
    {
        Assert.Throws<ArgumentException>(() => new RouteProgress(new WaypointRoute(Loop), starts));
    }
}
