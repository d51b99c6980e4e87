/*
 * Runs through the whole level table, so that a flag, number or scene wired to the wrong button
 * fails a test. Press turns a level number into the matching method, and the flag keys are spelled
 * out here instead of being taken from the game. One test opens all the levels and starts one of
 * them; the other opens a single level and presses seven buttons.
 */
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Tests.Menus;

/// <summary>Each of the eight buttons reads its own flag and starts its own scene.</summary>
[Collection(MenuRig.Collection)]
public class LevelTableTests
{
    /// <summary>
    /// The array starts at 0, so level n sits at index n - 1.
    /// </summary>
    private static readonly Action<Pista.Game.Menus.BotonLevel>[] Press =
    [
        l => l.level1(), l => l.level2(), l => l.level3(), l => l.level4(),
        l => l.level5(), l => l.level6(), l => l.level7(), l => l.level8(),
    ];

    [Theory]
    [InlineData(1, "Oneplayer")]
    [InlineData(2, "Oneplayer1")]
    [InlineData(3, "Oneplayer2")]
    [InlineData(4, "Oneplayer3")]
    [InlineData(5, "Oneplayer4")]
    [InlineData(6, "Oneplayer5")]
    [InlineData(7, "Oneplayer6")]
    [InlineData(8, "Oneplayer7")]
    public void An_open_level_stores_its_number_and_loads_its_own_scene(int level, string scene)
    {
        var rig = new MenuRig(p =>
        {
            // Level 1 has no flag to set: it opens on a fresh install.
            for (int n = 2; n <= 8; n++)
                p.SetInt("desnivel" + n, 1);
        });
        Press[level - 1](rig.Levels);
        Assert.Equal(level, rig.Prefs.GetInt(PrefKeys.Nivel));
        Assert.True(rig.Loading.ActiveSelf);
        Assert.False(rig.Help.ActiveSelf);
        rig.Frames(3);
        Assert.Equal([scene], rig.Loaded);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Only_the_level_whose_flag_is_set_shows_open_and_starts(int open)
    {
        var rig = new MenuRig(p => p.SetInt("desnivel" + open, 1));
        for (int level = 2; level <= 8; level++)
        {
            Assert.Same(level == open ? rig.Open : rig.Locked, rig.Levels.Button(level)!.GetComponent<Image>()!.Sprite);
            Press[level - 1](rig.Levels);
            Assert.Equal(level != open, rig.Help.ActiveSelf);
            // Closes the help panel, so that the next pass sees only the effect of its own press.
            rig.Levels.ayudaSalir();
        }
        // No frame ran during the loop, so the open level's load was still waiting while others
        // were refused. With level 4 open, the presses on 5 to 8 must leave both the stored 4 and
        // that load alone.
        Assert.Equal(open, rig.Prefs.GetInt(PrefKeys.Nivel));
        rig.Frames(3);
        Assert.Single(rig.Loaded);
    }
}
