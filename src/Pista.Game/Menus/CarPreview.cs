using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Menus;

/// <summary>The four preview cars and their recoloured body parts, shared by the two choosers.</summary>
internal static class CarPreview
{
    public const int CarCount = 4;
    public const int ColorCount = 5;

    /// <summary>A stored index the game never writes (outside 0..count-1) is taken as 0, so the wrap-around and the
    /// paint lookup stay inside their tables.</summary>
    public static int Normalize(int index, int count) => index >= 0 && index < count ? index : 0;

    public static int Previous(int index, int count) => index - 1 < 0 ? count - 1 : index - 1;

    public static int Next(int index, int count) => index + 1 > count - 1 ? 0 : index + 1;

    public static void HideAll(GameObject? a, GameObject? b, GameObject? c, GameObject? d)
    {
        a?.SetActive(false);
        b?.SetActive(false);
        c?.SetActive(false);
        d?.SetActive(false);
    }

    /// <summary>Shows the car of <paramref name="car"/> in paint <paramref name="color"/>; other cars are left as they are.</summary>
    public static void Show(int car, int color, Material[]? paints, GameObject? preview, MeshRenderer? body)
    {
        if (preview is null)
            return;
        if (!preview.ActiveSelf)
            preview.SetActive(true);
        if (body is not null && paints is { Length: > 0 } && color >= 0 && color < paints.Length)
            body.Material = paints[color];
    }
}
