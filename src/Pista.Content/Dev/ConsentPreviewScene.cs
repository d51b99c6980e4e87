using Microsoft.Extensions.Logging;
using Pista.Content.Scenes.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Shell;
using Pista.Game.Shell.Dev;

namespace Pista.Content.Dev;

/// <summary>
/// The real consent screen against stub services inside this process that answer from inside the consent region, so
/// the consent panel shows in any language and can be looked at and screenshot.
/// </summary>
/// <remarks>
/// <para><c>consent-preview</c> starts in English, <c>consent-preview-el</c> in Greek, and so on (the codes in
/// <see cref="Codes"/>). Keys: 1 consent panel, 2 language list, 3 accepted, 4 refused, 5 exit confirmation; L the next
/// language; A accepts (toggle on), C closes the accepted panel (the adverts start), I shows the interstitial. A text that does not fit its box or panel is outlined in red and logged.</para>
/// <para>The preview keeps its choices in memory and its record file in a temporary directory: the player's saved
/// progress and consent are not touched.</para>
/// </remarks>
public static class ConsentPreviewScene
{
    public const string Name = "consent-preview";

    /// <summary>Language codes in the order of <see cref="Concent.Languages"/>.</summary>
    public static readonly string[] Codes = ["en", "fr", "it", "de", "bg", "el", "es", "pt", "pl", "sv", "da"];

    private static StubWebServer? s_stub;

    public static string SceneName(int language) => language == 0 ? Name : $"{Name}-{Codes[language]}";

    public static void Build(Scene scene, int language)
    {
        var engine = scene.Engine;
        s_stub ??= new StubWebServer(Answer);
        var log = engine.LoggerFactory.CreateLogger("Pista.Preview");
        var settings = new ShellSettings
        {
            AddressEchoUrl = s_stub.BaseUrl,
            GeolocationUrls = [s_stub.BaseUrl, "", "", ""],
            ConnectivityProbeUrl = s_stub.BaseUrl + "/",
        };
        engine.SetService(new ShellServices
        {
            Settings = settings,
            Web = new WebRequests(engine.LoggerFactory.CreateLogger("Pista.Net")),
            DataDirectory = Path.Combine(Path.GetTempPath(), "pista-consent-preview"),
            Opener = new LoggingOpener(log),
        });
        engine.SetService<IPreferenceStore>(new MemoryPreferenceStore());
        InicioScene.Build(scene);
        var keys = scene.CreateObject("PreviewKeys").AddComponent<PreviewKeys>();
        keys.Language = language;
    }

    private static StubReply Answer(string target) => target switch
    {
        "/" => StubReply.Text("<html><head><title>Current IP Check</title></head><body>Current IP Address: 203.0.113.7</body></html>"),
        "/api/json" => StubReply.Json("""{"ip":"203.0.113.7","country_code":"DE","country_name":"Germany"}"""),
        _ => StubReply.Error(404),
    };

    private sealed class LoggingOpener(ILogger log) : IUrlOpener
    {
        public bool Open(string url)
        {
            log.LogInformation("Preview: would open \"{Url}\"", url);
            return false;
        }
    }

    /// <summary>Applies the chosen language after the screen's own first frame, switches panels by key, and outlines
    /// texts that do not fit.</summary>
    private sealed class PreviewKeys : Component
    {
        private Concent? _screen;
        private GameObject?[] _panels = [];
        private List<TextFit.Problem> _problems = new();
        private int _checkedVersion = -1;

        public int Language { get; set; }

        protected override void Start()
        {
            _screen = Scene.Find("ConsentCanvas")?.GetComponent<Concent>();
            if (_screen is not null)
                _panels = [_screen.PanelPolitica, _screen.PanelIdioma, _screen.Panelacepta, _screen.Panelrechaza, _screen.Panelsalir];
            Apply();
        }

        protected override void Update()
        {
            var input = Engine.GetService<InputService>();
            if (_screen is null || input is null)
                return;
            if (input.GetKeyDown(Key.L))
            {
                Language = (Language + 1) % Concent.Languages.Length;
                Apply();
            }
            if (input.GetKeyDown(Key.One)) Show(_screen.PanelPolitica);
            if (input.GetKeyDown(Key.Two)) { Show(_screen.PanelPolitica); _screen.Idioma(); }
            if (input.GetKeyDown(Key.Three)) Show(_screen.Panelacepta);
            if (input.GetKeyDown(Key.Four)) Show(_screen.Panelrechaza);
            if (input.GetKeyDown(Key.Five)) Show(_screen.Panelsalir);
            if (input.GetKeyDown(Key.A))
            {
                if (_screen.inGameToggle?.GetComponent<Toggle>() is { } toggle)
                    toggle.IsOn = true;
                _screen.acepta();
            }
            if (input.GetKeyDown(Key.C)) _screen.cerraracepta();
            if (input.GetKeyDown(Key.I)) AdmobAds.mybanner?.ShowInterstitial();
        }

        protected override void OnGUI()
        {
            if (_screen is null || Engine.GetService<IUiPainter>() is not ITextMeasurer painter)
                return;
            var canvas = _screen.GetComponent<Canvas>()!;
            int version = Stamp();
            if (version != _checkedVersion)
            {
                _checkedVersion = version;
                _problems = TextFit.Check(canvas, painter);
                foreach (var p in _problems)
                    Engine.Logger.LogWarning("Consent preview ({Language}): {Problem}", Codes[Language], p.Description);
            }
            int h = Screen.Of(Engine).Height;
            foreach (var p in _problems)
            {
                var r = p.Text.RectTransform.ScreenRect;
                var top = new Rect(r.X, h - r.Y - r.Height, r.Width, r.Height);
                Gui.DrawRect(new Rect(top.X, top.Y, top.Width, 2), new System.Numerics.Vector4(1, 0, 0, 1));
                Gui.DrawRect(new Rect(top.X, top.Y + top.Height - 2, top.Width, 2), new System.Numerics.Vector4(1, 0, 0, 1));
                Gui.DrawRect(new Rect(top.X, top.Y, 2, top.Height), new System.Numerics.Vector4(1, 0, 0, 1));
                Gui.DrawRect(new Rect(top.X + top.Width - 2, top.Y, 2, top.Height), new System.Numerics.Vector4(1, 0, 0, 1));
            }
        }

        private void Apply() => _screen?.LanguageOperations()[Language]();

        private void Show(GameObject? panel)
        {
            if (_screen is null)
                return;
            foreach (var p in _panels)
                p?.SetActive(p == panel);
            _screen.FocusShownPanel();
        }

        // Changes when the language, the visible panels or the screen size change: then the texts are checked again.
        private int Stamp()
        {
            int mask = 0, bit = 1;
            foreach (var p in _panels)
            {
                if (p is { ActiveSelf: true })
                    mask |= bit;
                bit <<= 1;
            }
            var screen = Screen.Of(Engine);
            return HashCode.Combine(Language, mask, screen.Width, screen.Height);
        }
    }
}
