using System.Numerics;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

public class ReplayControlTests
{
    private const float Step = 0.02f;

    /// <summary>Controls applied in order to a ten-second replay that starts at 4 s, and where it ends up.</summary>
    public static TheoryData<string, float, bool, float> Controls => new()
    {
        { "play 1", 5f, false, 1f },
        { "slower, play 1", 4.5f, false, 0.5f },
        { "slower, slower, play 1", 4.5f, false, 0.5f }, // half is the slowest
        { "faster, play 1", 6f, false, 2f },
        { "faster, faster, play 1", 6f, false, 2f }, // double is the fastest
        { "pause, play 1", 4f, true, 1f },
        { "pause, pause, play 1", 5f, false, 1f },
        { "step+, step+", 4.04f, true, 1f },
        { "step-", 3.98f, true, 1f },
        { "play 0.01, step-", 4f, true, 1f }, // from between two steps, back onto the one just before
        { "play 0.01, step+", 4.02f, true, 1f },
        { "scrub+ 0.5", 8f, false, 1f },
        { "faster, scrub- 0.25", 2f, false, 2f }, // the scrub's pace is its own, whatever the speed
        { "scrub- 3", 0f, false, 1f },
        { "play 20", 10f, false, 1f }, // stops at the end
        { "play 20, pause", 0f, false, 1f }, // and from there plays again from the start
        { "play 20, step-, pause", 9.98f, false, 1f }, // short of the end it plays on from where it is
        { "seek 0.25", 2.5f, false, 1f },
        { "step-, play 1", 3.98f, true, 1f }, // a step leaves the replay paused
        { "at 7.5", 7.5f, false, 1f },
        { "at NaN", 0f, false, 1f }, // a time that is no number starts it over, and stays a time
        { "at Infinity", 0f, false, 1f },
        { "at -5", 0f, false, 1f },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Pause_step_speed_and_scrub_move_the_replay_as_the_player_asks(string controls, float time, bool paused, float speed)
    {
        var clock = new ReplayClock(10f, Step);
        clock.Seek(4f);
        foreach (var control in controls.Split(", "))
        {
            var parts = control.Split(' ');
            float arg = parts.Length > 1 ? float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 0f;
            switch (parts[0])
            {
                case "play": clock.Advance(arg); break;
                case "slower": clock.ChangeSpeed(-1); break;
                case "faster": clock.ChangeSpeed(1); break;
                case "pause": clock.TogglePause(); break;
                case "step+": clock.Step(1); break;
                case "step-": clock.Step(-1); break;
                case "scrub+": clock.Scrub(1f, arg); break;
                case "scrub-": clock.Scrub(-1f, arg); break;
                case "seek": clock.SeekShare(arg); break;
                case "at": clock.Seek(arg); break;
                default: throw new ArgumentException(control);
            }
        }
        Assert.Equal(time, clock.Time, 1e-4f);
        Assert.Equal(paused, clock.Paused);
        Assert.Equal(speed, clock.Speed);
    }

    [Theory]
    [InlineData(10f, 2.5f, 0.25f)]
    [InlineData(10f, 10f, 1f)]
    [InlineData(0f, 0f, 0f)] // a replay of no length is at its start, not at a share that is no number
    public void The_timeline_shows_how_far_along_the_replay_is(float duration, float time, float share)
    {
        var clock = new ReplayClock(duration, Step);
        clock.Seek(time);
        Assert.Equal(share, clock.Share, 1e-6f);
    }

    /// <summary>Four cameras along a straight road down +z, 100 m apart, each watching the road go by it.</summary>
    private static TracksideCameras Straight() =>
        new([new(8, 3, 0), new(-8, 3, 100), new(8, 3, 200), new(-8, 3, 300)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ]);

    public static TheoryData<int, float, int> Cuts => new()
    {
        // watching now, the car's z, the camera to watch from
        { 0, -30f, 0 },  // coming up to the first camera
        { 0, 10f, 0 },   // gone by it, but not yet far enough beyond for a cut
        { 0, 60f, 1 },   // well past it, nearer the next: cut to the next one
        { 1, 60f, 1 },   // and kept
        { 1, 100f + TracksideCameras.PastBy + 1f, 2 }, // just past the second: on to the third
        { 2, 212f, 2 },  // held until the car is PastBy beyond it
        { 2, 213f, 3 },
        { -1, 150f, 2 }, // after a jump: the nearest one still to come
        { 0, 250f, 3 },  // a scrub far ahead: the nearest still to come, not the old one's neighbour
        { 3, 330f, 3 },  // past the last: the nearest there is, as nothing is still to come
        { 1, -30f, 1 },  // scrubbed back a little: the camera watching is kept while the car has still to pass it
        { 2, -40f, 2 },
        { 2, -70f, 0 },  // scrubbed back out of its reach: the nearest one still to come
        { 4, 150f, 2 },  // a camera that is not there: as after a jump
        { 99, 150f, 2 },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void The_trackside_view_cuts_to_the_next_camera_once_the_car_has_gone_by(int current, float z, int expected)
    {
        Assert.Equal(expected, Straight().Choose(current, new Vector3(0f, 0.5f, z)));
    }

    [Fact]
    public void After_a_jump_the_first_camera_is_chosen_when_it_is_the_nearest_one_still_to_come()
    {
        // The lap starts at the camera at 100 and comes round to the one at 0 last; the car has just passed that one.
        var cameras = new TracksideCameras([new(8, 3, 100), new(8, 3, 0)], [Vector3.UnitZ, Vector3.UnitZ]);
        Assert.Equal(0, cameras.Choose(-1, new Vector3(0f, 0.5f, 20f)));
        Assert.Equal(-1, new TracksideCameras([], []).Choose(-1, Vector3.Zero));
    }

    [Fact]
    public void A_lap_past_every_camera_cuts_through_them_in_turn()
    {
        var cameras = Straight();
        var seen = new List<int>();
        int current = -1;
        for (float z = -20f; z < 320f; z += 0.5f)
        {
            current = cameras.Choose(current, new Vector3(0f, 0.5f, z));
            if (seen.Count == 0 || seen[^1] != current)
                seen.Add(current);
        }
        Assert.Equal([0, 1, 2, 3], seen);
    }
}
