using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

/// <summary>The set-up does not rely on how the scene was saved: a scene left with the end panel up, every car model
/// showing and old texts still comes up as a fresh race.</summary>
[Collection(RaceCollection.Name)]
public class RaceSetUpFromAnyStateTests
{
    private static void LeftOver(PlayingLocal race)
    {
        race.JuegoPanel.SetActive(false);
        race.Go.SetActive(false);
        race.FinPanel.SetActive(true);
        foreach (var medal in new[] { race.cobre, race.bronce, race.plata, race.oro, race.platino })
            medal.SetActive(true);
        foreach (var text in new[] { race.Tiempo, race.Record, race.Mensaje, race.Points, race.ultimotiempo, race.t_nivel })
            text.GetComponent<Text>()!.Value = "old";
    }

    [Fact]
    public void A_scene_saved_in_its_finished_state_starts_as_a_fresh_countdown()
    {
        var rig = new RaceRig(level: 3, dress: LeftOver);
        var race = rig.Race;
        Assert.True(race.JuegoPanel.ActiveSelf);
        Assert.True(race.Go.ActiveSelf);
        Assert.False(race.FinPanel.ActiveSelf);
        Assert.All(new[] { race.cobre, race.bronce, race.plata, race.oro, race.platino }, m => Assert.False(m.ActiveSelf));
        Assert.Equal(RaceTime.Unset, rig.TextOf(race.Tiempo));
        Assert.Equal(RaceTime.Unset, rig.TextOf(race.Record));
        Assert.Equal(RaceTime.Unset, rig.TextOf(race.ultimotiempo));
        Assert.Equal("", rig.TextOf(race.Mensaje));
        Assert.Equal(RacePoints.Unset, rig.TextOf(race.Points));
        Assert.Equal("3", rig.TextOf(race.t_nivel));
    }

    // Several seeds, so that every computer model is left out by some draw.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(7, 3)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(0, 6)]
    [InlineData(3, 7)]
    [InlineData(1, 8)]
    public void Of_the_twelve_car_models_only_the_two_drawn_computer_cars_and_the_players_stay(int coches, int seed)
    {
        // The scene holds every model active; the set-up keeps one of each computer set and the player's.
        var race = new RaceRig(coches: coches, seed: seed, dress: r => r.CarAmarillo!.SetActive(false)).Race;
        var first = new[] { race.Mustang1, race.Citroen1, race.Nissan1, race.Lamborllini1 };
        var second = new[] { race.Mustang2, race.Citroen2, race.Nissan2, race.Lamborllini2 };
        var player = new[] { race.CarAmarilloM, race.CarAmarilloC, race.CarAmarilloL, race.CarAmarilloN };
        Assert.Equal([race.CarAi1!], first.Where(c => c.ActiveSelf));
        Assert.Equal([race.CarAi2!], second.Where(c => c.ActiveSelf));
        Assert.Equal(coches <= 3 ? 1 : 0, player.Count(c => c.ActiveSelf));
        // A stored car outside the four models leaves the scene's own player car, which the set-up shows.
        Assert.True(race.leecar()!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, "Level 1", "1")]
    [InlineData(2, "Level 2", "2")]
    [InlineData(3, "Level 3", "3")]
    [InlineData(5, "Level 5", "5")]
    [InlineData(6, "Level 6", "6")]
    [InlineData(7, "Level 7", "7")]
    [InlineData(8, "Level 8", "8")]
    [InlineData(9, "", "9")]
    [InlineData(10, "", "10")]
    [InlineData(12, "", "12")]
    [InlineData(-2, "", "-2")]
    public void Each_level_shows_its_title_and_number_and_a_first_race_of_levels_1_to_8_stores_the_placeholder(
        int level, string title, string number)
    {
        var rig = new RaceRig(level: level);
        Assert.Equal(title, rig.TextOf(rig.Race.Levels));
        Assert.Equal(number, rig.TextOf(rig.Race.t_nivel));
        Assert.Equal(title == "" ? 0f : 300f, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
    }

    [Fact]
    public void A_step_that_brings_the_countdown_text_exactly_to_full_size_counts_as_full_size()
    {
        // A 6 s step grows the text by exactly one half in one step: every number lasts one step.
        var rig = new RaceRig();
        var race = rig.Race;
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            race.CountdownStep(6f);
            shown.Add(rig.TextOf(race.Go));
        }
        Assert.Equal(["2", "1", "GO", "GO"], shown);
        Assert.True(race.IsRacing);
    }
}
