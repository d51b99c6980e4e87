/*
 * Drives whole races through RaceRig and checks what the finish leaves behind: the end panel, the
 * stored best time, the unlock of the next level, the log line, the finishing clip and the advert
 * request. A test seeds the preferences before the rig builds its race, runs the countdown out
 * with StartRace, then reports a time and points with Finish, which also runs the physics step
 * that acts on them. The results are read back from the controller's objects, the preference store
 * and the log. The advert counter is static and outlives a rig, so the test that counts adverts
 * builds its rigs in order and starts a new run just for the first.
 */
using Pista.Engine.Audio;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

[Collection(RaceCollection.Name)]
public class RaceFinishTests
{
    /// <summary>
    /// Equal times set no record: 83.5 against a stored 83.5 leaves the message empty, while 83.499
    /// beats it by a thousandth and is stored. Times show as minutes, seconds and thousandths, so
    /// 301.5 reads 05:01:500.
    /// </summary>
    [Theory]
    [InlineData(300f, 83.5f, true, 83.5f, "05:00:000", "01:23:500")]
    [InlineData(83.5f, 83.5f, false, 83.5f, "01:23:500", "01:23:500")]
    [InlineData(83.5f, 83.499f, true, 83.499f, "01:23:500", "01:23:499")]
    [InlineData(300f, 300f, false, 300f, "05:00:000", "05:00:000")]
    [InlineData(300f, 301.5f, false, 300f, "05:00:000", "05:01:500")]
    public void Only_a_strictly_faster_time_becomes_the_best_time(float stored, float time, bool record, float after,
        string previousShown, string timeShown)
    {
        var rig = new RaceRig(level: 5, prefs: p => p.SetFloat(PrefKeys.BestTime(5), stored));
        rig.StartRace();
        rig.Finish(time, 0);
        var race = rig.Race;
        Assert.True(race.IsFinished);
        Assert.Equal(after, rig.Prefs.GetFloat(PrefKeys.BestTime(5)));
        // The end panel shows the best time as it stood before this race, even when the race has
        // just beaten it: a stored 300 still reads 05:00:000 after a finish in 83.5.
        Assert.Equal(previousShown, rig.TextOf(race.Record));
        Assert.Equal(timeShown, rig.TextOf(race.Tiempo));
        Assert.Equal(record ? PlayingLocal.NewRecordText : "", rig.TextOf(race.Mensaje));
        Assert.False(race.JuegoPanel.ActiveSelf);
        Assert.True(race.FinPanel.ActiveSelf);
        // The finish takes the player's car and both computer cars off the track.
        Assert.False(race.leecar()!.ActiveSelf);
        Assert.False(race.CarAi1!.ActiveSelf);
        Assert.False(race.CarAi2!.ActiveSelf);
    }

    // A read-only or full data folder: what the end panel says about what was kept.
    [Theory]
    [InlineData(300f, 0, 0, false, PlayingLocal.NewRecordText)]
    [InlineData(300f, 0, 0, true, PlayingLocal.RecordNotSavedText)]
    [InlineData(300f, 800, 0, true, PlayingLocal.RecordNotSavedText)]
    [InlineData(60f, 800, 0, true, PlayingLocal.ProgressNotSavedText)]
    [InlineData(60f, 800, 1, true, "")] // the next level was opened, and kept, by an earlier race
    [InlineData(60f, 0, 0, true, "")]
    [InlineData(60f, 800, 0, false, "")]
    public void A_best_time_or_an_unlock_that_could_not_be_saved_is_not_shown_as_kept(float stored, int points, int unlocked, bool refused,
        string message)
    {
        // With a fixed finish of 70 s, a stored 300 makes the race a record and a stored 60 does
        // not. The race is on level 2, so the unlock at stake is level 3.
        var rig = new RaceRig(level: 2, prefs: p =>
        {
            p.SetFloat(PrefKeys.BestTime(2), stored);
            p.SetInt(PrefKeys.Unlock(3), unlocked);
        });
        // Refusal starts after the rig is built, so the values seeded above are already in the
        // store.
        rig.Prefs.RefusesWrites = refused;
        rig.StartRace();
        rig.Finish(70f, points);
        Assert.Equal(message, rig.TextOf(rig.Race.Mensaje));
        // The run goes on with what it won; only the next start will not have it.
        Assert.Equal(MathF.Min(stored, 70f), rig.Prefs.GetFloat(PrefKeys.BestTime(2)));
        // 800 points open level 3 in memory even when the write is refused; with fewer points the
        // flag stays as it was seeded.
        Assert.Equal(points >= 800 ? 1 : unlocked, rig.Prefs.GetInt(PrefKeys.Unlock(3)));
        // The log must report a failed save exactly when the panel does. A refused write with
        // nothing new to keep, such as 60 s stored and 0 points, stays silent in both places.
        bool lost = message is PlayingLocal.RecordNotSavedText or PlayingLocal.ProgressNotSavedText;
        Assert.Equal(lost, rig.Log.Entries.Any(e => e.Message.Contains("could not be saved", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The rows sit on the edges of the medal steps: 159 points give none, 160 one, 320 two, 640
    /// four and 800 all five. 799 still gives four and unlocks nothing, so the fifth medal and the
    /// next level come together. Level 8 still unlocks a ninth.
    /// </summary>
    [Theory]
    [InlineData(3, 800, 5, "desnivel4")]
    [InlineData(3, 1340, 5, "desnivel4")]
    [InlineData(3, 799, 4, null)]
    [InlineData(3, 640, 4, null)]
    [InlineData(3, 639, 3, null)]
    [InlineData(3, 320, 2, null)]
    [InlineData(3, 160, 1, null)]
    [InlineData(3, 159, 0, null)]
    [InlineData(8, 800, 5, "desnivel9")]
    [InlineData(1, 800, 5, "desnivel2")]
    public void The_points_light_the_end_panel_medals_and_800_unlock_the_next_level(int level, int points, int medals, string? unlocked)
    {
        var rig = new RaceRig(level: level);
        rig.StartRace();
        rig.Finish(70f, points);
        var race = rig.Race;
        // The medals are listed from lowest to highest, so a count of n must light the first n and
        // leave the rest dark.
        var shown = new[] { race.cobre, race.bronce, race.plata, race.oro, race.platino }.Select(m => m.ActiveSelf).ToArray();
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < medals).ToArray(), shown);
        Assert.Equal(points.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.TextOf(race.Points));
        // Goes through the unlocks of levels 2 to 9, so an unlock written for the wrong level
        // fails too.
        for (int next = 2; next <= 9; next++)
            Assert.Equal(PrefKeys.Unlock(next) == unlocked ? 1 : 0, rig.Prefs.GetInt(PrefKeys.Unlock(next)));
    }

    [Theory]
    [InlineData("the player, a record", 2, "win", "Race of level 5 finished: 01:10:000 with 480 points, a new record")]
    [InlineData("the player", 2, "win", "Race of level 5 finished: 01:20:000 with 480 points")]
    [InlineData("a rival", 2, "lose", "Race of level 5 finished: 00:00:000 with 0 points")]
    [InlineData("a rival", 1, null, "Race of level 5 finished: 00:00:000 with 0 points")] // no clip for it: silence
    public void The_finish_plays_the_clip_of_whoever_won_and_says_how_it_ended(string who, int clips, string? clip, string said)
    {
        // The stored 75 s lies between the two player times, so 70 is a record and 80 is not. The
        // slice keeps the first one or two clips; with one, the rival's clip at index 1 does not
        // exist and the source must be left without a clip.
        var rig = new RaceRig(level: 5, prefs: p => p.SetFloat(PrefKeys.BestTime(5), 75f),
            dress: r => r.MySonido = new AudioClip?[] { new AudioClip("win", new float[100], 1000), new AudioClip("lose", new float[100], 1000) }[..clips]);
        rig.StartRace();
        if (who.StartsWith("a rival", StringComparison.Ordinal))
        {
            // A rival's finish counts only once the player's lap is armed, so the first crossing
            // and then the arming trigger are reported before it. It brings no time or points,
            // hence the zeros in the expected line.
            rig.Race.Salida_primaravez(true);
            rig.Race.Salida_Activar(true);
            rig.Race.vueltas_otro();
            rig.Steps(1);
        }
        else
        {
            rig.Finish(who.EndsWith("a record", StringComparison.Ordinal) ? 70f : 80f, 480);
        }

        Assert.True(rig.Race.IsFinished);
        Assert.Equal(clip, rig.Race.GetComponent<AudioSource>()!.Clip?.Name);
        var line = Assert.Single(rig.Log.Entries, e => e.Message.StartsWith("Race of level", StringComparison.Ordinal)).Message;
        Assert.Equal(said, line);
        Assert.Empty(rig.Log.Problems);
    }

    /// <summary>
    /// Numbering only the finishes without a record, the 1st, 4th and 7th fall on races 1, 5 and 8,
    /// because the record in race 3 does not move the counter.
    /// </summary>
    [Fact]
    public void The_first_fourth_and_seventh_finish_without_a_record_ask_for_an_interstitial_and_a_record_moves_nothing()
    {
        var asked = new List<bool>();
        // One run of the game: the counter lives across races; every race but the third sets no record.
        for (int race = 1; race <= 8; race++)
        {
            // Each race has a fresh rig and store, so the best time is 50 again every time: 40
            // beats it and 60 does not. Passing newRun only for race 1 lets the static counter
            // carry on through the other seven.
            var rig = new RaceRig(level: 2, prefs: p => p.SetFloat(PrefKeys.BestTime(2), 50f), newRun: race == 1);
            rig.StartRace();
            rig.Finish(race == 3 ? 40f : 60f, 0);
            asked.Add(rig.Race.swfin1);
            // Without a sound device the finishing clip never plays, so the advert follows in the next step.
            rig.Steps(1);
            if (asked[^1])
                Assert.Equal(1, rig.Ads.InterstitialShows);
        }
        // Finishes without a record: 1, 2, 4, 5, 6, 7, 8 (the 3rd race set a record and is skipped by the counter).
        Assert.Equal([true, false, false, false, true, false, false, true], asked);
    }

    /// <summary>
    /// Finish already runs the step that acts on the crossing; the five steps after it would raise
    /// the event again if the finished state did not hold.
    /// </summary>
    [Fact]
    public void The_finish_sequence_runs_once()
    {
        var rig = new RaceRig();
        rig.StartRace();
        int finishes = 0;
        rig.Race.RaceFinished += () => finishes++;
        rig.Finish(55f, 100);
        rig.Steps(5);
        Assert.Equal(1, finishes);
    }
}
