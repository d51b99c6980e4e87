namespace Pista.Game.Tests.Menus;

[Collection(MenuRig.Collection)]
public class AdvertPacingTests
{
    // The level screen and the records screen each ask for an interstitial on their 1st, 4th and 7th use of a run.
    [Theory]
    [InlineData("levels")]
    [InlineData("records")]
    public void The_first_and_every_third_use_after_it_asks_for_an_interstitial(string screen)
    {
        var rig = new MenuRig();
        var asked = new List<int>();
        for (int use = 1; use <= 7; use++)
        {
            int before = rig.Interstitials;
            if (screen == "levels")
            {
                rig.Levels.level1();
                rig.Frames(2);
                rig.BackToMenu();
            }
            else
            {
                rig.Records.opcion2();
                rig.Records.Record_salir();
            }
            if (rig.Interstitials > before)
                asked.Add(use);
        }
        Assert.Equal([1, 4, 7], asked);
    }

    [Fact]
    public void The_two_screens_count_apart()
    {
        var rig = new MenuRig();
        rig.Records.opcion2();
        rig.Levels.level1();
        rig.Frames(2);
        Assert.Equal(2, rig.Interstitials);
    }
}
