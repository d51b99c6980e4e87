/*
 * Covers the states between the main steps of the menu, where a canvas left open or a preview
 * hidden too late would show. Tests drive the rig's components directly and take care over when a
 * frame runs: what must happen at once is checked before Frames, and what the update does is
 * checked after it. Seeded preferences set the starting point, and indices away from the ends keep
 * wrap-around out of tests that are about something else.
 */
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Game.Tests.Menus;

/// <summary>The canvases of the two-step choice, the preview as the scene starts and as the stored choice is read
/// again, wrap-around one step inside the ends, the undo window and a level scene that cannot be loaded.</summary>
[Collection(MenuRig.Collection)]
public class MenuFlowEdgeTests
{
    [Fact]
    public void The_choice_moves_from_the_menu_to_the_cars_to_the_paints_and_back_to_the_menu()
    {
        var rig = new MenuRig();
        var c = rig.Cars;
        // The rig creates these objects active, so the state in which a player meets the menu is
        // set by hand first.
        c.CanvasMenu!.SetActive(true);
        c.CanvasCoches!.SetActive(false);
        c.SelectCoches!.SetActive(false);
        c.CanvasColor!.SetActive(false);

        c.Entrar();
        Assert.Equal((false, true, true, false),
            (c.CanvasMenu.ActiveSelf, c.CanvasCoches.ActiveSelf, c.SelectCoches.ActiveSelf, c.CanvasColor.ActiveSelf));
        c.Validar();
        // Validar swaps only the canvases; SelectCoches stays on through both steps until Salir.
        Assert.Equal((false, false, true, true),
            (c.CanvasMenu.ActiveSelf, c.CanvasCoches.ActiveSelf, c.SelectCoches.ActiveSelf, c.CanvasColor.ActiveSelf));
        c.Salir();
        Assert.Equal((true, false, false, false),
            (c.CanvasMenu.ActiveSelf, c.CanvasCoches.ActiveSelf, c.SelectCoches.ActiveSelf, c.CanvasColor.ActiveSelf));
    }

    [Fact]
    public void Leaving_the_paint_chooser_closes_its_canvas_and_panel_and_shows_the_menu()
    {
        var rig = new MenuRig();
        var p = rig.Paint;
        p.GameObject.SetActive(true);
        p.CanvasMenu!.SetActive(false);
        p.CanvasColor!.SetActive(true);
        p.PanelColor!.SetActive(true);
        p.Entrar();
        p.Salir();
        Assert.Equal((true, false, false), (p.CanvasMenu.ActiveSelf, p.CanvasColor.ActiveSelf, p.PanelColor.ActiveSelf));
    }

    [Fact]
    public void Entering_the_paint_chooser_hides_every_preview_at_once()
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Coches, 2));
        // The running car chooser has already left only preview 2 on. With all four forced on, the
        // check proves that Entrar hides each of them.
        foreach (var preview in rig.Previews)
            preview.SetActive(true);
        rig.Paint.GameObject.SetActive(true);
        // No frame follows, so the hiding must come from Entrar itself and not from the next
        // update.
        rig.Paint.Entrar();
        Assert.All(rig.Previews, preview => Assert.False(preview.ActiveSelf));
    }

    // A stored car or paint the game never writes reads as the first one.
    [Theory]
    [InlineData(2, 1, 2, 1)]
    [InlineData(0, 3, 0, 3)]
    [InlineData(4, 5, 0, 0)]
    public void As_the_menu_starts_only_the_stored_car_shows_in_the_stored_paint(int car, int color, int shownCar, int shownColor)
    {
        // Every preview is active in the scene as built.
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Coches, car);
            p.SetInt(PrefKeys.Color, color);
        });
        // The expected row is true only at the shown car: for car 2 it is false, false, true,
        // false.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shownCar), rig.Previews.Select(p => p.ActiveSelf));
        // The rig paints the bodies with paint 4 at first, so a match here means that the chooser
        // set the stored paint.
        Assert.Same(rig.Paints[shownColor], rig.Bodies[shownCar].Material);
        Assert.Equal((shownCar, shownColor), (rig.Cars.My_Coches, rig.Cars.My_Color));
    }

    [Fact]
    public void Entering_the_choice_again_drops_uncommitted_browsing_and_hides_the_previews_at_once()
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Coches, 1));
        var c = rig.Cars;
        rig.Frames();
        Assert.True(rig.Previews[1].ActiveSelf);
        c.Entrar();
        Assert.All(rig.Previews, p => Assert.False(p.ActiveSelf));
        c.mascoches();
        c.mascolor();
        rig.Frames();
        Assert.True(rig.Previews[2].ActiveSelf);
        // A second Entrar reads the preferences again. Browsing had reached car 2 and paint 1, but
        // neither was stored, so the choice returns to 1 and 0.
        c.Entrar();
        Assert.All(rig.Previews, p => Assert.False(p.ActiveSelf));
        Assert.Equal((1, 0), (c.My_Coches, c.My_Color));
        c.Salir();
        // Validar was not called here, so Salir has to close the car canvas itself.
        Assert.False(c.CanvasCoches!.ActiveSelf);
    }

    [Theory]
    [InlineData("menoscoches")]
    [InlineData("mascoches")]
    public void Changing_the_car_either_way_hides_the_old_preview_at_once(string op)
    {
        // Car 1 has a neighbour on both sides, so either operation lands on another car without
        // wrapping.
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Coches, 1));
        rig.Frames();
        Assert.True(rig.Previews[1].ActiveSelf);
        if (op == "menoscoches")
            rig.Cars.menoscoches();
        else
            rig.Cars.mascoches();
        Assert.All(rig.Previews, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void Reading_the_stored_choice_again_puts_back_the_stored_car_alone()
    {
        var rig = new MenuRig(p => p.SetInt(PrefKeys.Coches, 1));
        rig.Cars.mascoches();
        rig.Cars.mascolor();
        rig.Frames();
        Assert.True(rig.Previews[2].ActiveSelf);
        rig.Cars.Leer();
        rig.Frames();
        // Comparing the whole row also shows that preview 2, visible a moment ago, was switched
        // off again.
        Assert.Equal([false, true, false, false], rig.Previews.Select(p => p.ActiveSelf));
        Assert.Equal((1, 0), (rig.Cars.My_Coches, rig.Cars.My_Color));
    }

    // One step inside each end: no wrap.
    [Theory]
    [InlineData("menoscoches", 1, 0, 0, 0)]
    [InlineData("mascoches", 2, 0, 3, 0)]
    [InlineData("menoscolor", 0, 1, 0, 0)]
    [InlineData("mascolor", 0, 3, 0, 4)]
    [InlineData("menoscolor", 0, 4, 0, 3)]
    public void One_step_inside_the_ends_does_not_wrap(string op, int car, int color, int expectedCar, int expectedColor)
    {
        var rig = new MenuRig(p =>
        {
            p.SetInt(PrefKeys.Coches, car);
            p.SetInt(PrefKeys.Color, color);
        });
        var c = rig.Cars;
        // The operation is looked up by its name, so renaming one of these methods breaks the test
        // when it runs and not when it compiles.
        typeof(SetCoches).GetMethod(op)!.Invoke(c, null);
        Assert.Equal((expectedCar, expectedColor), (c.My_Coches, c.My_Color));
    }

    [Fact]
    public void A_reset_can_still_be_undone_five_seconds_later()
    {
        var rig = new MenuRig(p => p.SetFloat(PrefKeys.BestTime(3), 75f));
        rig.Records.opcion2();
        rig.Records.Record_Reset3();
        // 300 frames of 1/60 second make five seconds, so the undo window has to be longer than
        // that.
        rig.Frames(5 * 60);
        Assert.True(rig.Records.PanelDeshacer!.ActiveSelf);
        Assert.Equal(3, rig.Records.UndoLevel);
        rig.Records.Deshacer();
        Assert.Equal(75f, rig.Prefs.GetFloat(PrefKeys.BestTime(3)));
        Assert.Equal("01:15:000", rig.RecordText(3));
    }

    [Fact]
    public void Closing_the_records_screen_ends_the_chance_to_undo()
    {
        var rig = new MenuRig(p => p.SetFloat(PrefKeys.BestTime(3), 75f));
        rig.Records.opcion2();
        rig.Records.Record_Reset3();
        rig.Records.Record_salir();
        Assert.False(rig.Records.PanelDeshacer!.ActiveSelf);
        // An UndoLevel of 0 means that no reset is waiting; levels count from 1.
        Assert.Equal(0, rig.Records.UndoLevel);
        rig.Records.Deshacer();
        // Deshacer now has nothing to put back, so the time stays at the 300 seconds written by
        // the reset and the old 75 is gone.
        Assert.Equal(300f, rig.Prefs.GetFloat(PrefKeys.BestTime(3)));
    }

    [Fact]
    public void A_level_scene_that_cannot_be_loaded_leaves_the_menu_usable()
    {
        var rig = new MenuRig();
        rig.Levels.level1();
        // level1 has just set the scene name and no frame has run yet, so the waiting load picks
        // up this unregistered name.
        rig.Levels.cargar = "no such scene";
        Assert.True(rig.Loading.ActiveSelf);
        rig.Frames(3);
        Assert.Empty(rig.Loaded);
        // The loading panel must close and sw must drop after the failed load, or the player would
        // be stuck behind the panel.
        Assert.False(rig.Loading.ActiveSelf);
        Assert.False(rig.Levels.sw);
    }
}
