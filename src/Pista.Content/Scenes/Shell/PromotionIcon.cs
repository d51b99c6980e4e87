/*
 * Assembles the promotion widgets under one canvas and hands them to a Boton_icono component,
 * which receives their clicks. Build creates the house banner, the full-canvas panel with its
 * picture and banner, and the icon, then fills the component's fields and connects the buttons.
 * The panel is left inactive, while the icon and house banner are not switched off here. The
 * picture arrays are made once and shared by every icon built.
 */
using System.Numerics;
using Pista.Content.Textures;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell;
using Pista.Game.Shell.Ads;

namespace Pista.Content.Scenes.Shell;

/// <summary>
/// Builds the promotion icon on a canvas: the stepping icon at the bottom right (above the banner strip), the
/// promotion panel it opens, and the house banner shown in place of network adverts when the run is offline.
/// </summary>
public static class PromotionIcon
{
    /// <summary>
    /// Made on the first Build and kept for later ones, so changing an array element through one
    /// icon changes it for all.
    /// </summary>
    private static readonly Lazy<(TextureData[] Icons, TextureData[] Screens, TextureData[] Banners)> Pictures =
        new(() => (PromotionPictures.Icons(), PromotionPictures.Screens(), PromotionPictures.BannerStrips()));

    public static Boton_icono Build(Transform canvas, ShellSettings settings)
    {
        var (icons, screens, banners) = Pictures.Value;

        // Index 0 is only the starting picture, but each of the three arrays needs at least one
        // entry or Build throws.
        var houseBanner = UiFactory.CreateImage(canvas, "canvasbanner", new Vector2(0.5f, 0f), Vector2.Zero,
            new Vector2(640f, HouseAdProvider.BannerHeight), banners[0]);

        var panel = UiFactory.CreatePanel(canvas, "canvasjuegos", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One,
            new Vector4(0.02f, 0.03f, 0.06f, 0.85f));
        panel.RectTransform.Stretch();
        var picture = UiFactory.CreateImage(panel.Transform, "imagenpanel", new Vector2(0.5f, 0.5f), new Vector2(0f, 60f),
            new Vector2(640f, 360f), screens[0]);
        picture.RaycastTarget = false;
        var bannerButton = UiFactory.CreateImage(panel.Transform, "botonbanner", new Vector2(0.5f, 0.5f), new Vector2(0f, -190f),
            new Vector2(512f, 96f), banners[0]);
        var play = UiFactory.CreateText(bannerButton.Transform, "Play", "Play now", 34f, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(480f, 80f), TextAnchor.MiddleLeft, Vector4.One);
        play.Bold = true;

        var iconImage = UiFactory.CreateImage(canvas, "Boton_icono", new Vector2(1f, 0f), new Vector2(-24f, HouseAdProvider.BannerHeight + 16f),
            new Vector2(96f, 96f), icons[0]);
        var icon = iconImage.GameObject.AddComponent<Boton_icono>();
        icon.texturasvidas = icons;
        icon.pantallajuegos = screens;
        icon.bannerjuegos = banners;
        // One entry per promotion index, from 0 to PromotionCount - 1, in that order.
        icon.nombreEscenaParaCargar1 = [.. Enumerable.Range(0, ShellSettings.PromotionCount).Select(settings.Promotion)];
        icon.canvasjuegos = panel.GameObject;
        icon.imagenpanel = picture.GameObject;
        icon.botonbanner = bannerButton.GameObject;
        icon.canvasbanner = houseBanner.GameObject;

        iconImage.GameObject.AddComponent<Button>().OnClick.AddListener(icon.Opcion);
        bannerButton.GameObject.AddComponent<Button>().OnClick.AddListener(icon.CargarNivelJuego);
        // Both banners call the same handler as each other, so a change to CargarNivelJuego
        // affects the panel and the house banner alike.
        houseBanner.GameObject.AddComponent<Button>().OnClick.AddListener(icon.CargarNivelJuego);
        UiFactory.CreateButton(panel.Transform, "Close", "×", new Vector2(0.5f, 0.5f), new Vector2(350f, 210f), new Vector2(56f, 56f),
            icon.Opcionsalir).GameObject.GetComponentInChildren<Text>()!.FontSize = 36f;
        panel.GameObject.SetActive(false);
        return icon;
    }
}
