/*
 * Assembles the consent screen's object tree in code and hands its parts to one Concent component,
 * which receives the clicks. InicioScene.Build calls Build once the singletons are made. Build
 * creates the canvas and the component first, because the panel methods that follow bind their
 * buttons to that instance's methods and store the objects they make in its fields. Panel, Label
 * and Caption are the shared helpers, so the position and look common to the panels are set in one
 * place. Nothing is shown or hidden here, and most texts are created empty.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell;
using Pista.Game.Shell.Ads;

namespace Pista.Content.Scenes.Shell;

/// <summary>
/// Builds the consent screen: a backdrop, the five panels with their fifteen text slots, the loading indicator and the
/// consent toggle, all wired to a <see cref="Concent"/>.
/// </summary>
/// <remarks>Laid out on the 1280×720 reference canvas. Every panel stays clear of the bottom
/// <see cref="Pista.Game.Shell.Ads.HouseAdProvider.BannerHeight"/> units where the banner strip goes, and every text
/// box is sized for the longest of the eleven languages, wrapped, with room to spare at 800×600 too.</remarks>
public static class ConsentScreen
{
    /// <summary>
    /// At the 28-unit lift that Panel gives, 600 units of height on a 720-unit canvas run from 88
    /// above the bottom edge to 32 below the top. A taller panel eats into both margins.
    /// </summary>
    public const float PanelWidth = 1040f;
    public const float PanelHeight = 600f;

    private static readonly Vector4 PanelColor = new(0.97f, 0.97f, 0.98f, 1f);
    private static readonly Vector4 TitleColor = Material.Rgb(20, 60, 130);
    private static readonly Vector4 BodyColor = Material.Rgb(28, 32, 44);
    /// <summary>
    /// Marks the main choice of a panel: accept, OK, and staying in the exit panel. RefuseColor
    /// serves all the other filled buttons, including language, close and exit, so changing it
    /// recolours more than the refusal.
    /// </summary>
    private static readonly Vector4 AcceptColor = Material.Rgb(96, 200, 120);
    private static readonly Vector4 RefuseColor = Material.Rgb(232, 234, 240);
    private static readonly Vector4 LinkColor = Material.Rgb(30, 90, 200);

    /// <summary>
    /// Returns the wired component; the canvas and all the panels hang below the object that
    /// carries it.
    /// </summary>
    public static Concent Build(Scene scene, ShellSettings settings)
    {
        var canvas = UiFactory.CreateCanvas(scene, "ConsentCanvas", sortOrder: 10);
        var root = canvas.Transform;
        var backdrop = UiFactory.CreateImage(root, "Backdrop", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, Backdrop());
        // The one-unit size given at creation is only a placeholder; stretching makes the image
        // cover the canvas whatever its size.
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = false;

        // Must come before the panel methods: they turn methods of this instance into click
        // handlers and fill its fields.
        var screen = canvas.GameObject.AddComponent<Concent>();
        screen.UrlPolitica = settings.PrivacyPolicyUrl;
        screen.Urladmob = settings.AdPartnerPolicyUrl1;
        screen.Urltappx = settings.AdPartnerPolicyUrl2;

        BuildConsentPanel(root, screen);
        BuildLanguagePanel(root, screen);
        BuildDecisionPanel(root, screen, accepted: true);
        BuildDecisionPanel(root, screen, accepted: false);
        BuildExitPanel(root, screen);

        // Uses the same centre and 28-unit lift as the panels, so the indicator sits in the middle
        // of where they appear.
        var loading = UiFactory.CreateRect(root, "loading", new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), new Vector2(120f, 120f));
        loading.GameObject.AddComponent<LoadingSpinner>();
        screen.loading = loading.GameObject;
        return screen;
    }

    private static RectTransform Panel(Transform root, string name, Vector2 size)
    {
        // Centred a little above the middle, so the bottom strip stays free for the banner at every screen size.
        var panel = UiFactory.CreatePanel(root, name, new Vector2(0.5f, 0.5f), new Vector2(0f, 28f), size, PanelColor);
        // A coloured strip along the panel's top edge. Its width is copied from the size once, so
        // a panel widened later would need its strip widened too.
        var edge = UiFactory.CreatePanel(panel.Transform, "Edge", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 8f), TitleColor);
        edge.RaycastTarget = false;
        return panel.RectTransform;
    }

    /// <summary>
    /// Makes an empty text centred across the parent and measured from its top, so y is negative
    /// going down. It returns the object rather than the Text because that is what the component's
    /// fields hold. The colour is nullable since a Vector4 field cannot be a default argument; null
    /// means BodyColor.
    /// </summary>
    private static GameObject Label(Transform parent, string name, float size, float y, float width, float height,
        TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, Vector4? color = null)
    {
        var t = UiFactory.CreateText(parent, name, "", size, new Vector2(0.5f, 1f), new Vector2(0f, y), new Vector2(width, height), align,
            color ?? BodyColor);
        t.Bold = bold;
        return t.GameObject;
    }

    /// <summary>
    /// The component's slots for button texts hold the caption's object, not the button's. Inactive
    /// children are searched too, and a button without any Text would fail here during the build.
    /// </summary>
    private static GameObject Caption(Button b) => b.GameObject.GetComponentInChildren<Text>(includeInactive: true)!.GameObject;

    private static void BuildConsentPanel(Transform root, Concent screen)
    {
        var panel = Panel(root, "PanelPolitica", new Vector2(PanelWidth, PanelHeight));
        var p = panel.Transform;
        screen.PanelPolitica = panel.GameObject;
        screen.titulo = Label(p, "titulo", 34f, -22f, 620f, 56f, bold: true, color: TitleColor);

        // Made in the order Tab takes them: left to right, then down the panel.
        var exit = UiFactory.CreateButton(p, "Exit", "×", new Vector2(0f, 1f), new Vector2(20f, -26f), new Vector2(46f, 46f),
            screen.salir, RefuseColor);
        exit.GameObject.GetComponentInChildren<Text>()!.FontSize = 30f;
        screen.ExitButton = exit.GameObject;
        var language = UiFactory.CreateButton(p, "b_idioma", "", new Vector2(1f, 1f), new Vector2(-20f, -26f), new Vector2(190f, 46f),
            screen.Idioma, RefuseColor);
        screen.b_idioma = Caption(language);

        screen.texto3 = Label(p, "texto3", 23f, -92f, 960f, 160f, TextAnchor.MiddleLeft);
        screen.texto2 = Label(p, "texto2", 21f, -258f, 960f, 40f, TextAnchor.MiddleLeft, bold: true);

        var toggle = UiFactory.CreateToggle(p, "inGameToggle", "", new Vector2(0.5f, 1f), new Vector2(0f, -306f), new Vector2(960f, 40f));
        // With the pivot at the top centre, y is the toggle's upper edge: it covers -306 to -346,
        // leaving 16 units before the two buttons at -362.
        toggle.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        // The new value is dropped because changetoggle takes no argument.
        toggle.OnValueChanged.AddListener(_ => screen.changetoggle());
        var toggleLabel = toggle.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        toggleLabel.Color = Concent.LabelBlack;
        toggleLabel.FontSize = 21f;
        if (toggle.TargetGraphic is Image box)
            box.Color = Material.Rgb(196, 202, 216);
        screen.inGameToggle = toggle.GameObject;
        screen.texto8 = toggleLabel.GameObject;

        // Accept and refuse mirror each other about the centre: 300 wide at -170 and 170, they
        // span -320 to -20 and 20 to 320, a gap of 40.
        var accept = UiFactory.CreateButton(p, "continuar", "", new Vector2(0.5f, 1f), new Vector2(-170f, -362f), new Vector2(300f, 60f),
            screen.acepta, AcceptColor);
        accept.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        screen.continuar = Caption(accept);
        var refuse = UiFactory.CreateButton(p, "cancelar", "", new Vector2(0.5f, 1f), new Vector2(170f, -362f), new Vector2(300f, 60f),
            screen.cancela, RefuseColor);
        refuse.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1f);
        screen.cancelar = Caption(refuse);

        screen.texto4 = Label(p, "texto4", 19f, -434f, 960f, 62f, color: Material.Rgb(70, 76, 92));

        string[] links = ["Privacy policy", "Advertising partner 1", "Advertising partner 2"];
        // Paired with the captions by index, so both arrays must keep the same order and length.
        Action[] open = [screen.politicaMyVer, screen.politicaAdm, screen.politicaTap];
        for (int i = 0; i < links.Length; i++)
        {
            // The offsets come out as -320, 0 and 320, leaving 20 units between links. A fourth
            // would land at 640, outside the panel's half width of 520. The background has zero
            // alpha, so only the caption shows.
            var link = UiFactory.CreateButton(p, $"Link{i}", links[i], new Vector2(0.5f, 0f), new Vector2((i - 1) * 320f, 24f),
                new Vector2(300f, 40f), open[i], new Vector4(1f, 1f, 1f, 0f));
            var caption = link.GameObject.GetComponentInChildren<Text>()!;
            caption.Color = LinkColor;
            caption.FontSize = 19f;
        }
    }

    /// <summary>The language list: a dialog over the consent panel (the focus and the pointer stay in it while it is
    /// open) with a title, the eleven languages named in themselves and a close button.</summary>
    private static void BuildLanguagePanel(Transform root, Concent screen)
    {
        // The dimmed cover stops above the banner strip, like every panel of the screen.
        var cover = UiFactory.CreatePanel(root, "PanelIdioma", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, new Vector4(0.01f, 0.02f, 0.05f, 0.55f));
        cover.RectTransform.Stretch();
        // For a banner of height H, the stretched cover is made H shorter and moved up by H/2: its
        // top stays on the canvas's top edge and its bottom rises by H.
        cover.RectTransform.AnchoredPosition = new Vector2(0f, HouseAdProvider.BannerHeight / 2f);
        cover.RectTransform.SizeDelta = new Vector2(0f, -HouseAdProvider.BannerHeight);
        // The scope sits on the cover, the same object stored as PanelIdioma, so the dimming, the
        // box and the scope switch on and off together.
        var modal = cover.GameObject.AddComponent<ModalScope>();
        screen.PanelIdioma = cover.GameObject;

        var box = Panel(cover.Transform, "Idiomas", new Vector2(780f, 430f));
        // The box is placed from the cover's centre, already raised by half the banner; taking
        // that half off again puts it level with the other panels.
        box.AnchoredPosition = new Vector2(0f, 28f - HouseAdProvider.BannerHeight / 2f);
        var p = box.Transform;
        screen.tituloIdioma = Label(p, "tituloIdioma", 30f, -24f, 560f, 50f, bold: true, color: TitleColor);
        var close = UiFactory.CreateButton(p, "CerrarIdioma", "×", new Vector2(1f, 1f), new Vector2(-20f, -26f), new Vector2(46f, 46f),
            screen.CloseLanguages, RefuseColor);
        close.GameObject.GetComponentInChildren<Text>()!.FontSize = 30f;
        // One handler per language, matched to Concent.Languages by index.
        var ops = screen.LanguageOperations();
        var entries = new Selectable?[Concent.Languages.Length];
        for (int i = 0; i < Concent.Languages.Length; i++)
        {
            // Fills three columns row by row: index 7 gives column 1, row 2, so x 0 and y -272.
            // Eleven languages end in row 3 at y -352; a thirteenth would start a row at -432,
            // below the 430-unit box.
            int col = i % 3, row = i / 3;
            entries[i] = UiFactory.CreateButton(p, $"Language{i}", Concent.Languages[i].NativeName, new Vector2(0.5f, 1f),
                new Vector2((col - 1) * 245f, -112f - row * 80f), new Vector2(225f, 60f), ops[i], RefuseColor);
        }
        screen.LanguageEntries = entries;
        // Needs at least one language, as an empty list would fail here.
        modal.FirstSelected = entries[0];
    }

    /// <summary>
    /// Builds either outcome's panel with one layout; the flag only picks the object names and the
    /// fields filled. OK runs the same handler in both, which is not told which panel it closes.
    /// </summary>
    private static void BuildDecisionPanel(Transform root, Concent screen, bool accepted)
    {
        var panel = Panel(root, accepted ? "Panelacepta" : "Panelrechaza", new Vector2(940f, 440f));
        var p = panel.Transform;
        var title = Label(p, accepted ? "titulo1" : "titulo2", 34f, -26f, 860f, 56f, bold: true, color: TitleColor);
        var body = Label(p, accepted ? "texto5" : "texto6", 23f, -100f, 860f, 200f);
        var close = UiFactory.CreateButton(p, "Close", "OK", new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(240f, 60f),
            screen.cerraracepta, AcceptColor);
        _ = close;
        if (accepted)
        {
            screen.Panelacepta = panel.GameObject;
            screen.titulo1 = title;
            screen.texto5 = body;
        }
        else
        {
            screen.Panelrechaza = panel.GameObject;
            screen.titulo2 = title;
            screen.texto6 = body;
        }
    }

    /// <summary>
    /// Asks before leaving: the left button runs Sisalir, the right Nosalir. Staying carries the
    /// accept colour, so it stands out as the main choice.
    /// </summary>
    private static void BuildExitPanel(Transform root, Concent screen)
    {
        var panel = Panel(root, "Panelsalir", new Vector2(640f, 280f));
        var p = panel.Transform;
        screen.Panelsalir = panel.GameObject;
        screen.texto7 = Label(p, "texto7", 30f, -40f, 580f, 90f, bold: true, color: TitleColor);
        var yes = UiFactory.CreateButton(p, "Salir", "", new Vector2(0.5f, 0f), new Vector2(-140f, 40f), new Vector2(250f, 60f),
            screen.Sisalir, RefuseColor);
        screen.Salir = Caption(yes);
        var no = UiFactory.CreateButton(p, "NoSalir", "", new Vector2(0.5f, 0f), new Vector2(140f, 40f), new Vector2(250f, 60f),
            screen.Nosalir, AcceptColor);
        screen.NoSalir = Caption(no);
    }

    /// <summary>A deep blue backdrop that lightens towards the top.</summary>
    private static TextureData Backdrop()
    {
        var t = new TextureData(64, 64);
        for (int y = 0; y < 64; y++)
        {
            // Dividing by 63, the last row's index, makes k run from exactly 0 to 1. Row 0 is then
            // the lightest at (48, 82, 150) and row 63 the darkest at (18, 32, 70), all within a
            // byte.
            float k = y / 63f;
            for (int x = 0; x < 64; x++)
            {
                byte r = (byte)(18 + 30 * (1 - k));
                byte g = (byte)(32 + 50 * (1 - k));
                byte b = (byte)(70 + 80 * (1 - k));
                t.SetPixel(x, y, r, g, b);
            }
        }
        return t;
    }
}
