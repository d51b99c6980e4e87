/*
 * Tests the promotion icon of the menu, which steps through its game pictures, stops at its turn
 * and may then open the games panel. Menu brings a rig to the menu scene with the probe answering
 * or failing, and Icon wires a fresh Boton_icono into that scene. Time passes only through
 * rig.Frames at 1/60 s a frame. The static count veces outlives each icon and decides whether a
 * stop opens the panel, so its starting value matters to the results.
 */
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;

namespace Pista.Game.Tests.Shell;

[Collection(ShellCollection.Name)]
public class PromotionIconTests
{
    private static readonly string[] Addresses = ["https://a.example/1", "https://a.example/2", "https://a.example/3", "https://a.example/4", "https://a.example/5"];

    private static Boton_icono Icon(ShellRig rig, int turno)
    {
        var scene = rig.Engine.ActiveScene;
        // The fields are filled before the first frame runs, and SetTurno comes after it. The
        // panel starts hidden, so finding it active later means the icon opened it.
        var go = scene.CreateObject("Icono");
        go.AddComponent<Image>();
        var icon = go.AddComponent<Boton_icono>();
        icon.texturasvidas = [.. Enumerable.Range(0, 5).Select(_ => new TextureData(2, 2))];
        icon.pantallajuegos = [.. Enumerable.Range(0, 5).Select(_ => new TextureData(2, 2))];
        icon.bannerjuegos = [.. Enumerable.Range(0, 4).Select(_ => new TextureData(2, 2))];
        icon.nombreEscenaParaCargar1 = Addresses;
        icon.canvasjuegos = scene.CreateObject("canvasjuegos");
        icon.imagenpanel = scene.CreateObject("imagenpanel");
        icon.imagenpanel.AddComponent<Image>();
        icon.botonbanner = scene.CreateObject("botonbanner");
        icon.botonbanner.AddComponent<Image>();
        icon.canvasbanner = scene.CreateObject("canvasbanner");
        icon.canvasjuegos.SetActive(false);
        rig.Frames(1);
        icon.SetTurno(turno);
        return icon;
    }

    private static ShellRig Menu(bool online)
    {
        var rig = new ShellRig(online: online);
        // A stored 1 lets the start scene go on to the menu without a consent answer; the rig's
        // default services all reply 404 and could not supply a country.
        rig.Prefs.SetInt(PrefKeys.Eu, 1);
        rig.Start();
        Assert.True(rig.RunUntil(() => rig.Scene == SceneNames.Menucarrera));
        return rig;
    }

    [Fact]
    public void The_icon_steps_every_0_3_s_and_rests_on_its_game_whose_address_it_opens()
    {
        using var rig = Menu(online: true);
        var icon = Icon(rig, 2);
        var image = icon.GetComponent<Image>()!;
        // 18 frames make 0.3 s; the runs of 19 below add one frame so that rounding in the summed
        // time cannot hide a step.
        rig.Frames(18);
        Assert.Same(icon.texturasvidas[0], image.Sprite);
        rig.Frames(19);
        Assert.Same(icon.texturasvidas[1], image.Sprite);
        rig.Frames(19);
        Assert.Same(icon.texturasvidas[2], image.Sprite);
        Assert.False(icon.IsStepping);
        // One more second is over three intervals, enough to show that the stepping has really
        // ended.
        rig.Frames(60);
        Assert.Same(icon.texturasvidas[2], image.Sprite);
        icon.CargarNivelJuego();
        Assert.Equal([Addresses[2]], rig.Opener.Opened);
        Assert.False(icon.canvasbanner!.ActiveSelf);
        Assert.False(icon.canvasjuegos!.ActiveSelf);
    }

    [Fact]
    public void Offline_the_panel_opens_on_the_first_stop_of_a_run_and_then_on_every_third()
    {
        using var rig = Menu(online: false);
        var opened = new List<bool>();
        // Each pass builds a new icon, so only the static veces carries over. The rig resets it to
        // 3, which opens the panel at the first stop; the next two stops leave it closed and the
        // fourth opens it again.
        for (int stop = 0; stop < 5; stop++)
        {
            var icon = Icon(rig, 0);
            rig.Frames(19);
            Assert.False(icon.IsStepping);
            Assert.True(icon.canvasbanner!.ActiveSelf);
            opened.Add(icon.canvasjuegos!.ActiveSelf);
        }
        Assert.Equal([true, false, false, true, false], opened);
    }

    [Fact]
    public void Online_the_house_banner_stays_hidden_and_a_stop_counts_three()
    {
        using var rig = Menu(online: true);
        // Starting from the rig's 3, the last check would pass even if the stop counted nothing.
        Boton_icono.veces = 0;
        var icon = Icon(rig, 0);
        rig.Frames(19);
        Assert.False(icon.canvasbanner!.ActiveSelf);
        Assert.False(icon.canvasjuegos!.ActiveSelf);
        Assert.Equal(3, Boton_icono.veces);
    }

    [Fact]
    public void Opening_the_panel_on_the_last_game_shows_it_then_moves_the_offer_back_one()
    {
        using var rig = Menu(online: true);
        var icon = Icon(rig, 4);
        // Called without waiting for the stepping. The picture is taken for turn 4 before the turn
        // drops to 3, and the banner may be any of the four.
        icon.Opcion();
        Assert.Same(icon.pantallajuegos[4], icon.imagenpanel!.GetComponent<Image>()!.Sprite);
        Assert.Equal(3, icon.Turno);
        Assert.Contains(icon.botonbanner!.GetComponent<Image>()!.Sprite, icon.bannerjuegos);
        icon.Opcionsalir();
        Assert.False(icon.canvasjuegos!.ActiveSelf);
    }
}
