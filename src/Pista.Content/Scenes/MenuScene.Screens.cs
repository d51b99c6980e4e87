using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Textures;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Game.Shell;
using Pista.Content.Scenes.Shell;

namespace Pista.Content.Scenes;

public static partial class MenuScene
{
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Builds the menu's canvases and wires the menu components to them.</summary>
    private sealed partial class Screens(Scene scene, Transform canvas, GameObject click, CarKit kit, Preview[] previews)
    {
        private readonly MenuScreens _menu = new();
        private readonly TextureData _open = MenuTextures.LevelOpen();
        private readonly TextureData _locked = MenuTextures.LevelLocked();
        private SetCoches _cars = null!;
        private SetColor _paint = null!;
        private BotonLevel _levels = null!;
        private BotonRecord _records = null!;
        private readonly List<RectTransform> _carColumns = [];
        private readonly List<RectTransform> _mainParts = [];
        private Text? _caption;

        public void Build()
        {
            var root = canvas.GameObject;
            var shade = UiFactory.CreateImage(canvas, "Sombra", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(640f, 4000f), MenuTextures.SideShade());
            shade.RectTransform.Pivot = new Vector2(0f, 0.5f);
            shade.RaycastTarget = false;
            // Under every screen, so the panels cover it.
            Caption();

            var main = BuildMain();
            var choice = BuildCarChoice(out var carPanel, out var colorPanel, out var select);
            var paintPanel = BuildPaint();
            var levelsPanel = BuildLevels(out var help, out var loading);
            var records = BuildRecords(main);
            var settings = BuildSettings();
            var quit = BuildQuit();
            // The car's name and paint, under the car: clear of the car and paint columns beside it.
            // Over the main screen's choices and hints where a large interface size packs them across the window: there
            // it gives way, since the car it names is hidden behind them anyway.
            var fit = _caption!.GetComponent<FitUiScale>()!;
            fit.RightOf = [.. _carColumns];
            fit.Avoid = [.. _mainParts];

            _cars = choice.AddComponent<SetCoches>();
            _cars.CanvasMenu = main;
            _cars.CanvasCoches = carPanel;
            _cars.CanvasColor = colorPanel;
            _cars.SelectCoches = select;
            WirePreviews(_cars);
            choice.SetActive(false);

            var paintObject = root.CreateChild("SetColor");
            _paint = paintObject.AddComponent<SetColor>();
            _paint.CanvasMenu = main;
            _paint.CanvasColor = paintPanel;
            _paint.PanelColor = paintPanel.Transform.GetChild(0).GameObject;
            _paint.Mustang = previews[0].Car; _paint.Citroen = previews[1].Car; _paint.Lamborllini = previews[2].Car; _paint.Nissan = previews[3].Car;
            _paint.C_Mustang = previews[0].Body; _paint.C_Citroen = previews[1].Body;
            _paint.C_Lamborllini = previews[2].Body; _paint.C_Nissan = previews[3].Body;
            _paint.coche = kit.Paints;

            _levels.SetCoches = choice;
            _levels.PanelAyuda = help;
            _levels.loading = loading;
            _levels.sonidopulsar = click;
            _levels.botonon = _open;
            _levels.botonoff = _locked;

            _menu.Levels = _levels;
            _menu.Cars = _cars;
            _menu.Paint = _paint;
            _menu.Records = _records;
            _menu.MainPanel = main;
            _menu.LevelsPanel = levelsPanel;
            _menu.CarPanel = carPanel;
            _menu.ColorPanel = colorPanel;
            _menu.PaintPanel = paintPanel;
            _menu.RecordsPanel = records;
            _menu.SettingsPanel = settings;
            _menu.QuitDialog = quit;
            _menu.HelpPanel = help;
            _menu.CarNames = CarModelBuilder.DisplayNames;
            _menu.PaintNames = CarPaints.Names;
            root.AddComponent(_menu);
            // The level screen's own start reads the flags and activates the car chooser.
            levelsPanel.SetActive(false);
        }

        private void WirePreviews(SetCoches c)
        {
            c.Mustang = previews[0].Car; c.Citroen = previews[1].Car; c.Lamborllini = previews[2].Car; c.Nissan = previews[3].Car;
            c.C_Mustang = previews[0].Body; c.C_Citroen = previews[1].Body; c.C_Lamborllini = previews[2].Body; c.C_Nissan = previews[3].Body;
            c.coche = kit.Paints;
        }

        /// <summary>The side column: the game's name, the six choices, the privacy button and the key hints; packed
        /// two choices to a row where a large interface size leaves the window too short for one column.</summary>
        private GameObject BuildMain()
        {
            var panel = UiFactory.CreateRect(canvas, "CanvasMenu", Centre, Vector2.Zero, Vector2.One).Stretch().GameObject;
            var layer = panel.CreateChild("Escala");
            layer.AddComponent<RectTransform>();
            // The packed column and the banner strip below it at the least.
            layer.AddComponent(new UiScaleLayer { LayoutSize = MainColumnLayout.PackedSize + new Vector2(0f, MenuStyle.BannerClear / 2f + 2f) });
            var column = UiFactory.CreateRect(layer.Transform, "Columna", TopLeft, Vector2.Zero, MainColumnLayout.TallSize);
            column.Pivot = TopLeft;
            var c = column.Transform;
            var (title, subtitle) = Title(c, "PISTA", "one lap against the clock");
            var size = new Vector2(320f, 54f);
            float y = -214f;
            _menu.RaceButton = Column(c, "Race", "Race", ref y, size, () => _menu.OpenLevels());
            _menu.CarButton = Column(c, "Car", "Car and paint", ref y, size, () => _menu.OpenCar());
            _menu.PaintButton = Column(c, "Paint", "Paint only", ref y, size, () => _menu.OpenPaint());
            _menu.RecordsButton = Column(c, "Records", "Best times", ref y, size, () => _menu.OpenRecords());
            _menu.SettingsButton = Column(c, "Settings", "Settings", ref y, size, () => _menu.OpenSettings());
            var quit = Column(c, "Quit", "Quit", ref y, size, () => _menu.AskQuit());

            // The privacy menu (policy link, and the revoke button inside the consent region): its button sits at the
            // foot of the column, its panel is a dialog over the whole menu.
            var revoca = PrivacyMenu.Build(c, Vector2.Zero, new Vector2(64f, 16f),
                ShellServices.Of(scene.Engine).Settings);
            var privacy = revoca.botonPrivacy!.GetComponent<RectTransform>()!;
            privacy.SizeDelta = new Vector2(150f, 44f);
            // The privacy panel is shown on a dimmed backdrop, like the menu's other dialogs: the backdrop becomes the
            // object the privacy menu shows and hides.
            if (revoca.PanelPrivacyMenu is { } privacyPanel)
            {
                var dim = MenuStyle.Modal(canvas, "PrivacyDim");
                privacyPanel.Transform.SetParent(dim.Transform);
                privacyPanel.AddComponent(new FitUiScale { Left = 12f, Right = 12f, Top = 12f, Bottom = MenuStyle.BannerClear + 12f });
                privacyPanel.SetActive(true);
                dim.GetComponent<ModalScope>()!.FirstSelected = privacyPanel.Transform.Find("Close")?.GameObject.GetComponent<Selectable>();
                dim.SetActive(false);
                revoca.PanelPrivacyMenu = dim;
            }
            _menu.Privacy = revoca;
            const string tallHint = "↑ ↓  move     Enter / A  choose     Esc / B  back";
            var hints = PlainHints(layer.Transform, tallHint);
            RectTransform[] choices = [.. new Selectable[] { _menu.RaceButton, _menu.CarButton, _menu.PaintButton, _menu.RecordsButton, _menu.SettingsButton, quit }
                .Select(b => b.GetComponent<RectTransform>()!)];
            _mainParts.AddRange(choices);
            _mainParts.Add(privacy);
            _mainParts.Add(hints);
            panel.AddComponent(new MainColumnLayout
            {
                ScreenBottom = MenuStyle.BannerClear,
                Column = column,
                Title = title,
                Subtitle = subtitle,
                Choices = choices,
                Privacy = privacy,
                Hints = hints,
                TallHint = tallHint,
                PackedHint = "↑ ↓ ← →  move     Enter / A  choose     Esc / B  back",
                Framing = scene.Find("Camara")?.GetComponent<PreviewFraming>(),
                Caption = _caption?.RectTransform,
            });
            return panel;
        }

        private Button Column(Transform panel, string name, string caption, ref float y, Vector2 size, Action onClick)
        {
            var b = MenuStyle.Button(panel, name, caption, TopLeft, new Vector2(64f, y), size, onClick, 0.4f, TextAnchor.MiddleLeft);
            b.GetComponent<RectTransform>()!.Pivot = TopLeft;
            y -= size.Y + 10f;
            return b;
        }

        /// <param name="width">The boxes' width: within the column, which a large interface size makes fill the window.</param>
        private static (RectTransform Title, RectTransform Subtitle) Title(Transform parent, string title, string subtitle, float width = 520f)
        {
            var t = MenuStyle.Label(parent, "Title", title, 84f, TopLeft, new Vector2(60f, -48f), new Vector2(width, 100f), TextAnchor.MiddleLeft,
                MenuStyle.Ink, bold: true);
            t.RectTransform.Pivot = TopLeft;
            var s = MenuStyle.Label(parent, "Subtitle", subtitle, 22f, TopLeft, new Vector2(64f, -146f), new Vector2(width, 30f),
                TextAnchor.MiddleLeft, MenuStyle.Accent);
            s.RectTransform.Pivot = TopLeft;
            return (t.RectTransform, s.RectTransform);
        }

        /// <summary>The keys of the screen on a plate that its screen's own layout places.</summary>
        private static RectTransform PlainHints(Transform parent, string text)
        {
            var plate = UiFactory.CreatePanel(parent, "Hints", TopLeft, Vector2.Zero, new Vector2(560f, 36f),
                new Vector4(0.02f, 0.03f, 0.07f, 0.72f));
            plate.RectTransform.Pivot = TopLeft;
            plate.RaycastTarget = false;
            MenuStyle.Label(plate.Transform, "Texto", text, 18f, Centre, Vector2.Zero, new Vector2(540f, 30f), TextAnchor.MiddleCenter,
                MenuStyle.Ink);
            return plate.RectTransform;
        }

        /// <summary>The left column of a screen, <paramref name="height"/> canvas units from the top: it shrinks to fit
        /// a canvas the UI scale has made short, and the car beside it gets the rest of the width.</summary>
        private static RectTransform SideColumn(Transform parent, float width, float height)
        {
            var column = UiFactory.CreateRect(parent, "Columna", TopLeft, Vector2.Zero, new Vector2(width, height));
            column.Pivot = TopLeft;
            column.GameObject.AddComponent(new FitUiScale { Bottom = MenuStyle.BannerClear });
            return column;
        }

        /// <summary>The keys of the screen, in the top right corner: the bottom strip is the banner's.</summary>
        private static void Hints(Transform parent, RectTransform[] columns, string text)
        {
            var plate = PlainHints(parent, text);
            plate.AnchorMin = plate.AnchorMax = plate.Pivot = Vector2.One;
            plate.AnchoredPosition = new Vector2(-24f, -24f);
            plate.GameObject.AddComponent(new FitUiScale { Left = 24f, RightOf = columns, HideBelow = CaptionLeast });
        }

        /// <summary>The least scale the caption and the key hints are drawn at: the choosers show the same names and the
        /// screens work without the hints, so smaller than this they are left out rather than shown too small to read.</summary>
        private const float CaptionLeast = 0.6f;

        /// <summary>The car and paint under the preview.</summary>
        private void Caption()
        {
            var cap = MenuStyle.Label(canvas, "Caption", "", 30f, new Vector2(0.66f, 0f), new Vector2(0f, MenuStyle.BannerClear + 40f), new Vector2(560f, 44f),
                TextAnchor.MiddleCenter, MenuStyle.Ink, bold: true);
            cap.GameObject.AddComponent(new FitUiScale { Left = 12f, Right = 12f, Bottom = MenuStyle.BannerClear, HideBelow = CaptionLeast });
            _caption = cap;
            _menu.Caption = cap;
        }
    }
}
