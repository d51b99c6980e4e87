/*
 * Builds races through RaceRig with chosen stored values (level, car, paint, steering mode, seed)
 * and checks the state the set-up leaves behind. The set-up has already run when the rig's
 * constructor returns, so the tests read results straight from the race, the preferences and the
 * log without stepping it. Paints and board prints are recognised by looking up the renderer's
 * material in the rig's own arrays, which makes an array index the identity of a draw. Each test,
 * and each seed in the long draw test, gets a fresh rig.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Tests.Race;

[Collection(RaceCollection.Name)]
public class RaceSetUpTests
{
    [Theory]
    [InlineData(0, "CarAmarilloM")]
    [InlineData(1, "CarAmarilloC")]
    [InlineData(2, "CarAmarilloL")]
    [InlineData(3, "CarAmarilloN")]
    public void The_stored_car_picks_the_player_model_paints_it_places_it_and_the_camera_follows_it(int coches, string model)
    {
        // Paint 4 is the last valid index, so a set-up that ignored the stored colour and used
        // paint 0 would fail here.
        var rig = new RaceRig(coches: coches, color: 4);
        var race = rig.Race;
        var car = race.leecar()!;
        Assert.Equal(model, car.Name);
        Assert.True(car.ActiveSelf);
        Assert.Same(rig.Paints[4], car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        Assert.Equal(new Vector3(3, 0, 5), car.Transform.Position);
        // The turn goes through floating-point rotation, so the heading is compared by distance
        // with a small tolerance instead of exactly.
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), car.Transform.Forward) < 1e-4f, "RCar3 turns the car 90° to +x");
        Assert.Same(car.Transform, race.Camara_atras.GetComponent<FollowCamera>()!.Target);
        int active = 0;
        // The chosen car was already found active, so a total of one proves the other three models
        // are off.
        foreach (var other in new[] { race.CarAmarilloM, race.CarAmarilloC, race.CarAmarilloL, race.CarAmarilloN })
            active += other.ActiveSelf ? 1 : 0;
        Assert.Equal(1, active);
    }

    /// <summary>
    /// Index 2 is the Nissan and 3 the Lamborllini here, while the player's 2 and 3 give
    /// CarAmarilloL and CarAmarilloN. Sharing one index table between the two would swap these
    /// models.
    /// </summary>
    [Theory]
    [InlineData(0, "Mustang1", "Mustang2")]
    [InlineData(1, "Citroen1", "Citroen2")]
    [InlineData(2, "Nissan1", "Nissan2")]
    [InlineData(3, "Lamborllini1", "Lamborllini2")]
    public void The_computer_draw_maps_to_its_model_in_a_different_order_from_the_players(int index, string first, string second)
    {
        // The mapping is called directly with an index, so the result does not depend on which
        // cars this race happened to draw.
        var race = new RaceRig().Race;
        Assert.Equal(first, race.ComputerCar1(index).Model.Name);
        Assert.Equal(second, race.ComputerCar2(index).Model.Name);
        Assert.Same(race.ComputerCar1(index).Model.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>(), race.ComputerCar1(index).Paint);
    }

    [Fact]
    public void Two_computer_cars_are_active_at_their_slots_and_wear_one_of_the_paints()
    {
        var rig = new RaceRig();
        var race = rig.Race;
        // Each car is paired with its own slot, so two cars that swapped places would fail
        // although both slots were filled.
        foreach (var (car, slot) in new[] { (race.CarAi1!, race.Car1), (race.CarAi2!, race.Car2) })
        {
            Assert.True(car.ActiveSelf);
            Assert.Equal(slot, car.Transform.Position);
            Assert.Contains(car.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material, rig.Paints);
        }
    }

    /// <summary>Every draw of the set-up over many seeded races: each value of each draw turns up, the two computer
    /// cars draw apart from each other (every pair of models and of paints is seen), and the first three boards always
    /// show three prints in turn.</summary>
    [Fact]
    public void Over_many_races_every_model_paint_and_board_print_is_drawn_and_the_two_computer_cars_draw_apart()
    {
        // Pairs are collected, not single values: if both cars shared one draw, each model would
        // still turn up, but only 4 of the 16 model pairs would.
        var models = new HashSet<(string, string)>();
        var paints = new HashSet<(int, int)>();
        var firstBoard = new HashSet<int>();
        var fourthBoard = new HashSet<int>();
        // The rarest outcome is one of 25 paint pairs, which an even draw gives about 12 times in
        // 300 races. Cutting the number of seeds risks leaving a pair unseen.
        for (int seed = 1; seed <= 300; seed++)
        {
            var rig = new RaceRig(seed: seed);
            var race = rig.Race;
            models.Add((race.CarAi1!.Name, race.CarAi2!.Name));
            // IndexOf gives -1 for a material that is not in the array, which puts a pair outside
            // the expected set and fails the comparison after the loop.
            paints.Add((Array.IndexOf(rig.Paints, BodyPaint(race.CarAi1)), Array.IndexOf(rig.Paints, BodyPaint(race.CarAi2))));
            int r = Array.IndexOf(rig.Panca1, MaterialOf(race.Mpanca1));
            // The order runs board 1, board 3, board 2, wrapping at seven prints: with r = 5,
            // board 3 shows print 6 and board 2 shows print 0.
            Assert.Equal((r + 1) % 7, Array.IndexOf(rig.Panca1, MaterialOf(race.Mpanca3)));
            Assert.Equal((r + 2) % 7, Array.IndexOf(rig.Panca1, MaterialOf(race.Mpanca2)));
            firstBoard.Add(r);
            fourthBoard.Add(Array.IndexOf(rig.Panca2, MaterialOf(race.Mpanca4)));
        }
        string[] first = ["Mustang1", "Citroen1", "Nissan1", "Lamborllini1"];
        string[] second = ["Mustang2", "Citroen2", "Nissan2", "Lamborllini2"];
        // The sets must match both ways, so a missing pair and an unexpected one both fail.
        Assert.Equal(first.SelectMany(a => second.Select(b => (a, b))).ToHashSet(), models);
        Assert.Equal(Enumerable.Range(0, 5).SelectMany(a => Enumerable.Range(0, 5).Select(b => (a, b))).ToHashSet(), paints);
        Assert.Equal(Enumerable.Range(0, 7).ToHashSet(), firstBoard);
        Assert.Equal(Enumerable.Range(0, 5).ToHashSet(), fourthBoard);
    }

    /// <summary>
    /// A car's paint is on its "Body" child, whereas a board carries the renderer itself.
    /// </summary>
    private static Material? BodyPaint(GameObject car) => MaterialOf(car.Transform.Find("Body")!.GameObject);

    private static Material? MaterialOf(GameObject go) => go.GetComponent<MeshRenderer>()!.Material;

    /// <summary>
    /// The columns are in board order, not in drawing order: for r = 6, board 2 gets (6 + 2) % 7 =
    /// 1 and board 3 gets (6 + 1) % 7 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 1)]
    [InlineData(5, 5, 0, 6)]
    [InlineData(6, 6, 1, 0)]
    public void The_board_draw_rotates_the_first_three_prints(int r, int board1, int board2, int board3) =>
        Assert.Equal((board1, board2, board3), PlayingLocal.BoardPrints(r));

    [Fact]
    public void After_set_up_the_countdown_shows_3_at_half_size_and_only_the_race_panel_shows()
    {
        var rig = new RaceRig(level: 4);
        var race = rig.Race;
        Assert.Equal("3", rig.TextOf(race.Go));
        Assert.Equal(new Vector3(0.5f), race.Go.Transform.LocalScale);
        Assert.True(race.JuegoPanel.ActiveSelf);
        Assert.False(race.FinPanel.ActiveSelf);
        Assert.All(new[] { race.cobre, race.bronce, race.plata, race.oro, race.platino }, m => Assert.False(m.ActiveSelf));
        Assert.Equal("Level 4", rig.TextOf(race.Levels));
        Assert.Equal("4", rig.TextOf(race.t_nivel));
        Assert.Equal(RacePoints.Unset, rig.TextOf(race.Points));
        Assert.Equal(0f, race.Get_h());
        Assert.Equal(0f, race.Get_v());
        // The first three boards take their prints from one array and the fourth from another, so
        // they are checked apart.
        foreach (var board in new[] { race.Mpanca1, race.Mpanca2, race.Mpanca3 })
            Assert.Contains(board.GetComponent<MeshRenderer>()!.Material, rig.Panca1);
        Assert.Contains(race.Mpanca4.GetComponent<MeshRenderer>()!.Material, rig.Panca2);
    }

    /// <summary>
    /// 300 is the placeholder, so it shows as unset just as 0 does, but only 0 is overwritten. 83.5
    /// s reads as 1 minute, 23 seconds and 500 thousandths, and stays stored as it was.
    /// </summary>
    [Theory]
    [InlineData(0f, RaceTime.Unset, 300f)]
    [InlineData(300f, RaceTime.Unset, 300f)]
    [InlineData(83.5f, "01:23:500", 83.5f)]
    public void The_stored_best_time_shows_once_it_beats_the_placeholder_and_a_first_race_stores_the_placeholder(
        float stored, string shown, float after)
    {
        var rig = new RaceRig(level: 2, prefs: p => p.SetFloat(PrefKeys.BestTime(2), stored));
        Assert.Equal(shown, rig.TextOf(rig.Race.ultimotiempo));
        Assert.Equal(after, rig.Prefs.GetFloat(PrefKeys.BestTime(2)));
    }

    [Fact]
    public void A_level_outside_1_to_8_leaves_the_title_and_stores_no_best_time()
    {
        var rig = new RaceRig(level: 0);
        Assert.Equal("", rig.TextOf(rig.Race.Levels));
        Assert.Equal(RaceTime.Unset, rig.TextOf(rig.Race.ultimotiempo));
        // All eight keys are read, so a placeholder written under another level's key would be
        // caught too.
        for (int level = 1; level <= 8; level++)
            Assert.Equal(0f, rig.Prefs.GetFloat(PrefKeys.BestTime(level)));
    }

    [Fact]
    public void A_stored_car_outside_0_to_3_activates_the_scene_default_and_keeps_the_camera_target()
    {
        var race = new RaceRig(coches: 7).Race;
        Assert.Equal("SceneDefault", race.leecar()!.Name);
        Assert.True(race.leecar()!.ActiveSelf);
        // The target is still null because the set-up did not point the camera at the default car.
        Assert.Null(race.Camara_atras.GetComponent<FollowCamera>()!.Target);
    }

    /// <summary>
    /// One value past each end of the five paints.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-1)]
    public void A_stored_paint_outside_0_to_4_falls_back_to_paint_0(int color)
    {
        var rig = new RaceRig(coches: 1, color: color);
        Assert.Same(rig.Paints[0], rig.Race.leecar()!.Transform.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!.Material);
        // The fallback must also leave a warning; the match is case-sensitive, so rewording the
        // log message can break this test.
        Assert.Contains(rig.Log.Messages(Microsoft.Extensions.Logging.LogLevel.Warning), m => m.Contains("paint", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_steering_mode_shows_the_touch_steering_only_for_axis_steering(bool tipo, bool shown)
    {
        var race = new RaceRig(tipo: tipo).Race;
        // Both objects must switch together: tipo false shows them and tipo true hides them.
        Assert.Equal(shown, race.mandito!.ActiveSelf);
        Assert.Equal(shown, race.volante!.ActiveSelf);
    }
}
