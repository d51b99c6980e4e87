using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

/// <summary>The race on the small loop of <see cref="RouteProgressTests"/>: the player's car moved along it step by
/// step, reporting the line and the arming trigger as the car would.</summary>
[Collection(RaceCollection.Name)]
public class RaceSectorTests
{
    private const float Speed = 30f;
    private const float Arming = 200f;

    private sealed class Lap(RaceRig rig)
    {
        public float At { get; private set; } = -10f;

        /// <summary>Moves the car to <paramref name="to"/> along the loop, a physics step at a time, facing the way
        /// it moves; reports the line and the arming trigger when the car reaches them.</summary>
        public Lap Drive(float to, bool reversing = false)
        {
            float sign = MathF.Sign(to - At);
            while (MathF.Sign(to - At) == sign && sign != 0f)
            {
                float from = At;
                At = sign > 0f ? MathF.Min(to, At + Speed * RaceRig.Step) : MathF.Max(to, At - Speed * RaceRig.Step);
                Place(At, reversing ? -sign : sign);
                if (Passes(from, At, 0f))
                    Line();
                if (Passes(from, At, Arming))
                    rig.Race.Salida_Activar(true);
                rig.Steps(1);
            }
            return this;
        }

        public Lap Jump(float to)
        {
            At = to;
            Place(to, 1f);
            rig.Steps(1);
            return this;
        }

        private bool _crossed;

        private void Line()
        {
            if (!_crossed)
                rig.Race.Salida_primaravez(true);
            _crossed = true;
            rig.Race.vueltas_amarillo(rig.Race.IsRacing ? 61.5f : 0f, 800);
        }

        private void Place(float at, float sign)
        {
            var (p, f) = RouteProgressTests.On(at);
            rig.Race.CarAmarillo!.Transform.SetPositionAndRotation(p, MathX.LookRotation(f * sign));
        }

        // The car's front reaches the line's trigger 3 m before its middle does.
        private static bool Passes(float from, float to, float mark)
        {
            float a = Wrap(from - mark + 3f * MathF.Sign(to - from)), b = Wrap(to - mark + 3f * MathF.Sign(to - from));
            return MathF.Abs(to - from) < 100f && (a < 0f) != (b < 0f) && MathF.Abs(a - b) < 100f;
        }

        private static float Wrap(float d) => d - 400f * MathF.Round(d / 400f);
    }

    [Theory]
    // the lap -> counts, the end panel's message and note
    [InlineData("a clean lap", true, PlayingLocal.NewRecordText, "")]
    [InlineData("round backwards", false, PlayingLocal.LapNotCountedText, PlayingLocal.WrongWayLapText)]
    [InlineData("a sector skipped", false, PlayingLocal.LapNotCountedText, PlayingLocal.SectorMissedText)]
    [InlineData("round in reverse", false, PlayingLocal.LapNotCountedText, PlayingLocal.ReversedLapText)]
    public void A_finished_lap_that_did_not_pass_every_sector_in_order_stores_no_best_time_and_unlocks_nothing(string lap,
        bool counted, string message, string note)
    {
        var rig = new RaceRig(level: 3, prefs: p => p.SetFloat(PrefKeys.BestTime(3), 300f), dress: r => r.Sectors = RouteProgressTests.NewProgress());
        rig.StartRace();
        var l = new Lap(rig).Drive(0.5f);
        switch (lap)
        {
            case "a clean lap": l.Drive(400f); break;
            case "round backwards": l.Drive(-400f); break;
            case "a sector skipped": l.Drive(90f).Jump(150f).Drive(400f); break;
            case "round in reverse": l.Drive(400f, reversing: true); break;
        }
        rig.Steps(1);

        Assert.True(rig.Race.IsFinished);
        Assert.Equal(counted, rig.Race.LapCounted);
        Assert.Equal(counted ? 61.5f : 300f, rig.Prefs.GetFloat(PrefKeys.BestTime(3)));
        Assert.Equal(counted ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Unlock(4)));
        // The ghost is kept only for a new best time.
        Assert.Equal(counted ? 1 : 0, rig.Race.nuevorecord);
        Assert.Equal(message, rig.TextOf(rig.Race.Mensaje));
        Assert.Equal(note, rig.TextOf(rig.Race.LapNote!));
        // The finishing time, the points and the medals still show.
        Assert.Equal("01:01:500", rig.TextOf(rig.Race.Tiempo));
        Assert.True(rig.Race.platino.ActiveSelf);
    }

    [Fact]
    public void The_race_display_says_wrong_way_after_two_seconds_against_the_route_and_not_during_the_countdown()
    {
        var rig = new RaceRig(dress: r => r.Sectors = RouteProgressTests.NewProgress());
        var l = new Lap(rig).Drive(20f);
        Assert.False(rig.Race.IsRacing);
        l.Drive(-50f);
        Assert.False(rig.Race.WrongWay);
        rig.StartRace();
        l.Drive(0f);
        l.Drive(-55f);
        Assert.False(rig.Race.WrongWay);
        l.Drive(-62f);
        Assert.True(rig.Race.WrongWay);
        l.Drive(-58f);
        Assert.False(rig.Race.WrongWay);
    }

    [Fact]
    public void Without_sectors_every_finished_lap_counts()
    {
        var rig = new RaceRig(prefs: p => p.SetFloat(PrefKeys.BestTime(1), 300f));
        rig.StartRace();
        rig.Finish(70f, 0);
        Assert.True(rig.Race.LapCounted);
        Assert.Equal(70f, rig.Prefs.GetFloat(PrefKeys.BestTime(1)));
        Assert.False(rig.Race.WrongWay);
    }
}
