/*
 * Follows a press on a level button from the stored "desnivel" flag to the loaded scene. The flag
 * is seeded before the rig builds the menu, because the button pictures are chosen as the menu
 * starts. An accepted press stores the level number, shows the loading panel and raises sw; a
 * later frame does the load, so tests run frames before they read Loaded. A refused press opens
 * the help panel instead.
 */
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Tests.Menus;

[Collection(MenuRig.Collection)]
public class LevelSelectTests
{
    // Flag stored under "desnivel3" → the button's picture, and whether pressing it starts level 3.
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, true)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void A_level_shows_open_for_any_non_zero_flag_but_starts_only_for_a_flag_of_one(int flag, bool showsOpen, bool starts)
    {
        var rig = new MenuRig(p => p.SetInt("desnivel3", flag));
        var image = rig.Levels.GLevel3!.GetComponent<Image>()!;
        Assert.Same(showsOpen ? rig.Open : rig.Locked, image.Sprite);

        rig.Levels.level3();
        Assert.Equal(!starts, rig.Help.ActiveSelf);
        Assert.Equal(starts ? 3 : 0, rig.Prefs.GetInt(PrefKeys.Nivel));
        Assert.Equal(starts, rig.Loading.ActiveSelf);
        rig.Frames(3);
        // The rig's level scenes only note their names, so an empty list means that no load took
        // place.
        Assert.Equal(starts ? ["Oneplayer2"] : [], rig.Loaded);
    }

    [Fact]
    public void Fresh_install_opens_only_level_one_which_loads_in_the_frame_after_the_press()
    {
        var rig = new MenuRig();
        for (int level = 2; level <= 8; level++)
            Assert.Same(rig.Locked, rig.Levels.Button(level)!.GetComponent<Image>()!.Sprite);
        rig.Levels.level8();
        Assert.True(rig.Help.ActiveSelf);
        // The refused press on level 8 must leave no level number behind.
        Assert.Equal(0, rig.Prefs.GetInt(PrefKeys.Nivel));
        rig.Levels.ayudaSalir();

        rig.PressDuringFrame(rig.Levels.level1);
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Nivel));
        Assert.True(rig.Levels.sw, "the load waits for the next frame");
        // This frame sees sw, clears it and asks for the load; the name is checked one frame
        // later.
        rig.Frames();
        Assert.False(rig.Levels.sw);
        rig.Frames();
        Assert.Equal(["Oneplayer"], rig.Loaded);
    }

    // Between two frames (two clicks), or both inside one frame's update pass (as two widgets would).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_presses_in_one_frame_the_last_decides_and_one_load_follows(bool duringUpdate)
    {
        var rig = new MenuRig(p => p.SetInt("desnivel5", 1));
        if (duringUpdate)
        {
            rig.PressDuringFrame(() =>
            {
                rig.Levels.level5();
                rig.Levels.level1();
            });
        }
        else
        {
            rig.Levels.level5();
            rig.Levels.level1();
        }
        rig.Frames(3);
        // Level 5 is open and was pressed first, yet the later press on level 1 replaces both its
        // number and its scene.
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Nivel));
        Assert.Equal(["Oneplayer"], rig.Loaded);
        Assert.Equal(1, rig.Interstitials);
    }

    [Fact]
    public void Entering_the_level_screen_activates_the_car_chooser()
    {
        var rig = new MenuRig();
        // The rig builds the chooser inactive, so finding it active shows that the level screen
        // switched it on.
        Assert.True(rig.Cars.GameObject.ActiveSelf);
        Assert.True(rig.Previews[0].ActiveSelf);
    }
}
