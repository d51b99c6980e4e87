using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell;

namespace Pista.Content.Scenes.Shell;

/// <summary>
/// Builds the privacy menu for the menu's main screen: the privacy button (tinted yellow while online), and the panel
/// it opens with the policy link, the revoke button (offered inside the consent region only) and a close button.
/// </summary>
/// <remarks>The button goes where the caller puts it; the panel is centred on the canvas and clear of the banner strip.
/// Captions are English: the consent screen's language choice is not kept.</remarks>
public static class PrivacyMenu
{
    public const string ButtonName = "botonPrivacy";
    public const string HostName = "Privacy";

    /// <summary>Builds the privacy button at <paramref name="anchor"/> + <paramref name="position"/> and its menu.</summary>
    public static Revoca Build(Transform canvas, Vector2 anchor, Vector2 position, ShellSettings settings)
    {
        var revoca = BuildMenu(canvas, settings);
        // Not in the menus' button style: its colour tells whether the game is online.
        var button = UiFactory.CreateButton(canvas, ButtonName, "Privacy", anchor, position, new Vector2(150f, 48f), revoca.politicaMy);
        button.GameObject.GetComponentInChildren<Text>()!.FontSize = 20f;
        revoca.botonPrivacy = button.GameObject;
        return revoca;
    }

    /// <summary>For the build of a menu scene that makes its own privacy button (an object named <see cref="ButtonName"/>):
    /// gives the button the privacy menu behind it, on the button's canvas; a click of the button then also opens it.
    /// Null when the scene has no such button.</summary>
    public static Revoca? AttachTo(Scene scene, ShellSettings settings)
    {
        var button = scene.Find(ButtonName, includeInactive: true);
        var canvas = button?.GetComponentInParent<Canvas>();
        if (button is null || canvas is null)
            return null;
        var existing = scene.Find(HostName, includeInactive: true)?.GetComponent<Revoca>();
        if (existing is not null)
            return existing;
        var revoca = BuildMenu(canvas.Transform, settings);
        revoca.botonPrivacy = button;
        button.GetComponent<Button>()?.OnClick.AddListener(revoca.politicaMy);
        return revoca;
    }

    private static Revoca BuildMenu(Transform canvas, ShellSettings settings)
    {
        var host = UiFactory.CreateRect(canvas, HostName, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        host.Stretch();
        var revoca = host.GameObject.AddComponent<Revoca>();
        revoca.UrlPolitica = settings.PrivacyPolicyUrl;

        var panel = UiFactory.CreatePanel(canvas, "PanelPrivacyMenu", new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(560f, 330f),
            MenuStyle.Panel);
        var p = panel.Transform;
        var bar = UiFactory.CreatePanel(p, "Accent", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(560f, 4f), MenuStyle.Accent);
        bar.RaycastTarget = false;
        var title = UiFactory.CreateText(p, "Title", "Privacy", 32f, new Vector2(0.5f, 1f), new Vector2(0f, -22f), new Vector2(500f, 50f),
            TextAnchor.MiddleCenter, MenuStyle.Ink);
        title.Bold = true;
        MenuStyle.Button(p, "Policy", "Privacy policy", new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(380f, 56f),
            revoca.politicaMyVer, 0.42f);
        var revoke = MenuStyle.Button(p, "Botonrevoxa", "Revoke consent", new Vector2(0.5f, 1f), new Vector2(0f, -166f),
            new Vector2(380f, 56f), revoca.politicaRevoca, 0.42f);
        revoca.Botonrevoxa = revoke.GameObject;
        MenuStyle.Button(p, "Close", "Close", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(200f, 52f),
            revoca.politicaExit, 0.42f);
        revoca.PanelPrivacyMenu = panel.GameObject;
        // Hidden from the start, so its buttons are never in the way of the menu's own focus.
        panel.GameObject.SetActive(false);
        return revoca;
    }
}
