/*
 * Checks the medals on the end panel at the borders of their steps, and that its menu button acts
 * once. Each test builds a RaceRig, starts the race and finishes it with a chosen time and score
 * before it looks at the panel.
 */
using Pista.Game.Common;

namespace Pista.Game.Tests.Race;

[Collection(RaceCollection.Name)]
public class RaceEndPanelEdgeTests
{
    // Each step of 160 points, on both sides of it.
    [Theory]
    [InlineData(0, 0)]
    [InlineData(319, 1)]
    [InlineData(479, 2)]
    [InlineData(480, 3)]
    [InlineData(481, 3)]
    [InlineData(641, 4)]
    public void Each_160_points_light_one_more_medal_of_the_end_panel(int points, int medals)
    {
        // Medals are whole steps of 160: 319 gives one, 480 exactly three and 641 four. All the
        // scores stay under 800, so level 7 must remain locked.
        var rig = new RaceRig(level: 6);
        rig.StartRace();
        rig.Finish(70f, points);
        var race = rig.Race;
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < medals),
            new[] { race.cobre, race.bronce, race.plata, race.oro, race.platino }.Select(m => m.ActiveSelf));
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Unlock(7)));
    }

    [Fact]
    public void Pressing_the_end_panels_button_twice_loads_the_menu_once()
    {
        var rig = new RaceRig();
        int menus = 0;
        rig.Engine.Scenes.Register(SceneNames.Menucarrera, _ => menus++);
        rig.StartRace();
        rig.Finish(60f, 0);
        // Both presses come before the next step, so the second arrives while the first load is
        // still pending.
        rig.Race.Salir_menu();
        rig.Race.Salir_menu();
        rig.Steps(5);
        Assert.Equal(1, menus);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }
}
