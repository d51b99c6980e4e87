using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Shell;

/// <summary>
/// The privacy menu on the menu's main screen: the privacy-policy link for everybody, and for players inside the
/// consent region a revoke button that clears the stored consent and returns to the start scene.
/// </summary>
public sealed class Revoca : Component
{
    /// <summary>The privacy button's tint while online.</summary>
    public static readonly Vector4 OnlineTint = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Vector4 OfflineTint = new(1f, 1f, 1f, 1f);

    public string UrlPolitica = "";
    public GameObject? PanelPrivacyMenu;
    public GameObject? Botonrevoxa;
    public GameObject? botonPrivacy;

    protected override void Start()
    {
        PanelPrivacyMenu?.SetActive(false);
        TintButton();
        // The menu can open before the connectivity probe has answered (a stored decision leaves the start scene after
        // half a second): the colour then follows the answer when it comes.
        if (CheckInternet.HayInternet is { IsDestroyed: false, IsDecided: false } flag)
            flag.WhenDecided(TintButton);
    }

    private void TintButton()
    {
        if (!IsDestroyed && botonPrivacy is { IsDestroyed: false } button && button.GetComponent<Image>() is { } image)
            image.Color = CheckInternet.Online ? OnlineTint : OfflineTint;
    }

    public void politicaMy()
    {
        PanelPrivacyMenu?.SetActive(true);
        Botonrevoxa?.SetActive(ShellServices.Prefs(Engine).GetInt(PrefKeys.Eu) == 2);
    }

    public void politicaExit() => PanelPrivacyMenu?.SetActive(false);

    public void politicaMyVer() => ShellServices.Of(Engine).Opener.Open(UrlPolitica);

    public void politicaRevoca()
    {
        AdmobAds.mybanner?.HideBanner();
        ShellServices.Prefs(Engine).SetInt(PrefKeys.Police, 0);
        Engine.Scenes.Load(SceneNames.Inicio);
    }
}
