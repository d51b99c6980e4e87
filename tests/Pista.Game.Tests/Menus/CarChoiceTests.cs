/*
 * Checks how a car and a paint are picked in SetCoches and SetColor, and which part of the choice
 * reaches the preferences. A test builds a MenuRig, seeds the stored car and colour through its
 * callback where it needs them, and calls the chooser's methods as the buttons would. Browsing
 * moves only the indices the chooser holds, and the matching preview appears when a frame runs, so
 * tests call Frames before they look at it. Validar stores the car and Salir stores the colour.
 */
using Pista.Game.Common;

namespace Pista.Game.Tests.Menus;

[Collection(MenuRig.Collection)]
public class CarChoiceTests
{
    // Operation, stored car, stored colour → car and colour being chosen.
    [Theory]
    [InlineData("menoscoches", 0, 0, 3, 0)]
    [InlineData("mascoches", 3, 0, 0, 0)]
    [InlineData("mascoches", 1, 2, 2, 2)]
    [InlineData("menoscolor", 0, 0, 0, 4)]
    [InlineData("mascolor", 0, 4, 0, 0)]
    [InlineData("mascolor", 2, 1, 2, 2)]
    // Indices the game never writes read as 0, so browsing stays inside the tables.
    [InlineData("mascoches", 7, 0, 1, 0)]
    [InlineData("mascolor", 0, -3, 0, 1)]
    public void Browsing_wraps_round_at_both_ends(string op, int car, int color, int expectedCar, int expectedColor)
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Coches, car);
            p.SetInt(PrefKeys.Color, color);
        });
        var c = rig.Cars;
        c.Entrar();
        Action act = op switch
        {
            "menoscoches" => c.menoscoches,
            "mascoches" => c.mascoches,
            "menoscolor" => c.menoscolor,
            _ => c.mascolor,
        };
        // For a stored car of 7, Entrar has already read it as 0, so one mascoches gives 1 and not
        // 8.
        act();
        Assert.Equal((expectedCar, expectedColor), (c.My_Coches, c.My_Color));
        // Browsing writes nothing back: the preferences still hold what was seeded, even a 7 or a
        // -3.
        Assert.Equal(car, rig.Prefs.GetInt(PrefKeys.Coches));
        Assert.Equal(color, rig.Prefs.GetInt(PrefKeys.Color));
    }

    [Fact]
    public void Fresh_install_shows_the_first_car_in_the_first_paint_and_a_new_car_replaces_it_in_the_current_paint()
    {
        var rig = new MenuRig();
        rig.Frames();
        Assert.True(rig.Previews[0].ActiveSelf);
        Assert.Same(rig.Paints[0], rig.Bodies[0].Material);
        rig.Cars.mascolor();
        rig.Cars.mascoches();
        // A change of car hides all four previews at once; the new one waits for the next frame.
        Assert.All(rig.Previews, p => Assert.False(p.ActiveSelf));
        rig.Frames();
        Assert.True(rig.Previews[1].ActiveSelf);
        Assert.False(rig.Previews[0].ActiveSelf);
        Assert.Same(rig.Paints[1], rig.Bodies[1].Material);
    }

    [Fact]
    public void Validar_commits_the_car_and_Salir_the_colour()
    {
        var rig = new MenuRig();
        var c = rig.Cars;
        c.Entrar();
        c.mascoches();
        c.mascoches();
        c.Validar();
        Assert.True(c.CanvasColor!.ActiveSelf);
        Assert.False(c.CanvasCoches!.ActiveSelf);
        // Two steps from paint 0 give 2, which is written only by Salir below.
        c.mascolor();
        c.mascolor();
        c.Salir();
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Coches));
        Assert.Equal(2, rig.Prefs.GetInt(PrefKeys.Color));
        Assert.True(c.CanvasMenu!.ActiveSelf);
        Assert.False(c.SelectCoches!.ActiveSelf);
    }

    [Fact]
    public void Salir_without_Validar_stores_only_the_colour()
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Coches, 1));
        var c = rig.Cars;
        c.Entrar();
        c.mascoches();
        // From paint 0 this wraps to 4, the last of five, and Salir stores that. The car was
        // browsed to 2 but stays stored as 1.
        c.menoscolor();
        c.Salir();
        Assert.Equal(1, rig.Prefs.GetInt(PrefKeys.Coches));
        Assert.Equal(4, rig.Prefs.GetInt(PrefKeys.Color));
    }

    [Fact]
    public void The_paint_chooser_reads_the_stored_car_on_entry_and_commits_only_the_colour()
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Coches, 3);
            p.SetInt(PrefKeys.Color, 1);
        });
        // The rig leaves the paint chooser inactive, so it has to be switched on before its frames
        // can show a preview.
        rig.Paint.GameObject.SetActive(true);
        rig.Paint.Entrar();
        rig.Paint.mascolor();
        rig.Frames();
        Assert.True(rig.Previews[3].ActiveSelf);
        Assert.Same(rig.Paints[2], rig.Bodies[3].Material);
        rig.Paint.Salir();
        // The paint went from 1 to 2 and was stored; the car is still the seeded 3.
        Assert.Equal((3, 2), (rig.Prefs.GetInt(PrefKeys.Coches), rig.Prefs.GetInt(PrefKeys.Color)));
    }

    [Fact]
    public void Quitting_ends_the_run_with_exit_code_zero()
    {
        var rig = new MenuRig();
        rig.Cars.SalirJuego();
        Assert.True(rig.Engine.QuitRequested);
        Assert.Equal(0, rig.Engine.ExitCode);
    }
}
