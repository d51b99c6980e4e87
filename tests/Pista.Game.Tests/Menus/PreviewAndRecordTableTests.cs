/*
 * Checks the lookups from a car to its preview and from a level to its best time, entry by entry,
 * so that two swapped entries cannot go unnoticed. The preview test runs either chooser on the
 * same seeded car and paint. The record tests give each level a different time, reset one level
 * and then read all eight texts and stored values again. Record keys are spelled out here, so a
 * changed key in the game fails the test.
 */
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Game.Tests.Menus;

/// <summary>Every car of both choosers shows its own preview, and every level of the records screen its own time.</summary>
[Collection(MenuRig.Collection)]
public class PreviewAndRecordTableTests
{
    [Theory]
    [InlineData("cars", 0)]
    [InlineData("cars", 1)]
    [InlineData("cars", 2)]
    [InlineData("cars", 3)]
    [InlineData("paint", 0)]
    [InlineData("paint", 1)]
    [InlineData("paint", 2)]
    [InlineData("paint", 3)]
    public void The_stored_car_shows_its_own_preview_in_the_stored_paint(string chooser, int car)
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Coches, car);
            p.SetInt(PrefKeys.Color, 3);
        });
        if (chooser == "cars")
            rig.Cars.Entrar();
        else
        {
            // The car chooser closed, so that only the paint chooser's own show step runs.
            rig.Cars.GameObject.SetActive(false);
            // The car chooser has already shown the stored car in the rig's first frame. Clearing
            // the previews makes the paint chooser show it by itself.
            foreach (var preview in rig.Previews)
                preview.SetActive(false);
            rig.Paint.GameObject.SetActive(true);
            rig.Paint.Entrar();
        }
        rig.Frames();
        // Checks all four, so a second preview left on fails as well as a missing one.
        for (int i = 0; i < 4; i++)
            Assert.Equal(i == car, rig.Previews[i].ActiveSelf);
        Assert.Same(rig.Paints[3], rig.Bodies[car].Material);
    }

    /// <summary>
    /// As with the level buttons, the reset for level n is at index n - 1.
    /// </summary>
    private static readonly Action<BotonRecord>[] Reset =
    [
        r => r.Record_Reset1(), r => r.Record_Reset2(), r => r.Record_Reset3(), r => r.Record_Reset4(),
        r => r.Record_Reset5(), r => r.Record_Reset6(), r => r.Record_Reset7(), r => r.Record_Reset8(),
    ];

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Each_level_lists_its_own_best_time_and_its_reset_touches_only_it(int level)
    {
        // Level n holds n minutes and n seconds.
        var rig = new MenuRig(p =>
        {
            // Level 3, for instance, holds 183 seconds, which reads as 03:03:000.
            for (int n = 1; n <= 8; n++)
                p.SetFloat("record1lavel" + n, 61f * n);
        });
        rig.Records.opcion2();
        for (int n = 1; n <= 8; n++)
            Assert.Equal($"0{n}:0{n}:000", rig.RecordText(n));

        Reset[level - 1](rig.Records);
        for (int n = 1; n <= 8; n++)
        {
            // A reset does not empty the time but sets it to 300 seconds, shown as five minutes.
            Assert.Equal(n == level ? "05:00:000" : $"0{n}:0{n}:000", rig.RecordText(n));
            Assert.Equal(n == level ? 300f : 61f * n, rig.Prefs.GetFloat("record1lavel" + n));
        }
    }

    [Fact]
    public void Before_opening_the_first_four_levels_read_0_and_leaving_goes_back_to_the_menu_panel()
    {
        var rig = new MenuRig();
        // The rig creates the texts empty, so the "0" comes from the records component as it
        // starts. It writes to the first four only, and the rest stay empty until opcion2 fills
        // them.
        for (int n = 1; n <= 4; n++)
            Assert.Equal("0", rig.RecordText(n));
        for (int n = 5; n <= 8; n++)
            Assert.Equal("", rig.RecordText(n));
        Assert.False(rig.Records.Panelrecord!.ActiveSelf);
        rig.Records.opcion2();
        rig.Records.Record_salir();
        Assert.True(rig.Records.Panel!.ActiveSelf);
        Assert.False(rig.Records.Panelrecord.ActiveSelf);
    }
}
