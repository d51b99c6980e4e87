/*
 * Runs the shell's start scene in a real engine against a loopback web server, so that a test can
 * step it frame by frame and read what it did. The constructor clears the static singletons,
 * starts the server, points the settings at it, and registers the services and two scene builders.
 * Start then loads the start scene through BuildStart, which also fills Screen. From there Frames,
 * RunUntil and Decide advance the engine on the test's thread while web replies arrive in real
 * time. The small classes after the rig take the place of the data directory, link opener, log and
 * adverts, and record what reaches them. Dispose clears the statics again, which is why these
 * tests cannot overlap.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;
using Pista.Game.Shell.Ads;
using Pista.Game.Shell.Dev;
using Pista.Testing;

namespace Pista.Game.Tests.Shell;

/// <summary>The shell's singletons live in static fields, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellCollection
{
    /// <summary>
    /// A constant because the attribute above takes it as an argument; test classes join the
    /// collection by using the same string.
    /// </summary>
    public const string Name = "Shell singletons";
}

/// <summary>
/// A start scene with the five singletons and a consent screen whose panels and texts are plain objects, against a
/// loopback stub for every web service: the probe at "/probe", the echo at "/echo", services A..D under "/a" … "/d".
/// </summary>
internal sealed class ShellRig : IDisposable
{
    /// <summary>
    /// Goes into both the settings and the web client, so a test can search Requests() or Log.All
    /// for this one text.
    /// </summary>
    public const string AccessKey = "0123456789abcdef0123456789abcdef";

    private readonly TempDirectory _dir = new();

    public ShellRig(Func<string, StubReply>? services = null, bool online = true, bool probeConfigured = true,
        TimeSpan? requestTimeout = null, IPreferenceStore? prefs = null, DeviceInfo? device = null, TimeSpan probeDelay = default,
        TimeSpan? totalTimeout = null, TimeProvider? clock = null, TimeProvider? serviceClock = null)
    {
        // Comes before anything is built, or components of this rig could meet singletons left by
        // an earlier test.
        GameStatics.Reset();
        Handler = services ?? (_ => StubReply.Error(404));
        // The probe is answered here and never reaches Handler. Being offline means a 503 reply,
        // not a refused connection, and the delay applies to both outcomes. Handler is already set
        // by now, so no request can find it null.
        Server = new StubWebServer(path => path == "/probe" ? (online ? StubReply.Text("ok") : StubReply.Error(503)) with { Delay = probeDelay } : Handler(path),
            serviceClock);
        string b = Server.BaseUrl;
        Settings = new ShellSettings
        {
            AddressEchoUrl = b + "/echo",
            GeolocationUrls = [b + "/a", b + "/b", b + "/c", b + "/d"],
            GeolocationAccessKey = AccessKey,
            ConnectivityProbeUrl = probeConfigured ? b + "/probe" : "",
            AdsBannerId = "banner-unit",
            AdsInterstitialId = "interstitial-unit",
        };
        Engine = new GameEngine(Log);
        // Handing the same store to a second rig lets it start with what the first one saved.
        Prefs = prefs ?? new MemoryPreferenceStore();
        Engine.SetService(Prefs);
        Input = new InputService(Keys);
        Input.BindClock(Engine.Time);
        Engine.SetService(Input);
        // The advert factory ignores its argument and returns the one Ads object each time, so
        // adverts from every controller collect in the same lists. Opener and Log are shared with
        // the test in the same way.
        Engine.SetService(new ShellServices
        {
            Settings = Settings,
            Web = new WebRequests(Log.CreateLogger("Pista.Net"), [AccessKey]) {
                RequestTimeout = requestTimeout ?? TimeSpan.FromSeconds(3),
                TotalTimeout = totalTimeout ?? TimeSpan.FromSeconds(12),
                Clock = clock ?? TimeProvider.System,
            },
            DataDirectory = _dir.Path,
            Opener = Opener,
            AdProviderFactory = _ => Ads,
            Device = device ?? new DeviceInfo { MachineIdFiles = [], AddressFile = "", ProductNameFile = "" },
        });
        Engine.Scenes.Register(SceneNames.Inicio, BuildStart);
        // One object is enough: tests only need the active scene's name to change when the menu is
        // reached.
        Engine.Scenes.Register(SceneNames.Menucarrera, s => s.CreateObject("Menu"));
    }

    /// <summary>
    /// Read afresh for each request, so a test can swap it midway and change later replies without
    /// restarting the server.
    /// </summary>
    public Func<string, StubReply> Handler { get; set; }
    public StubWebServer Server { get; }
    public ShellSettings Settings { get; }
    public GameEngine Engine { get; }
    public IPreferenceStore Prefs { get; }
    /// <summary>
    /// Property initialisers run before the constructor body, so Log, Keys, Ads and Opener already
    /// exist when the constructor passes them on.
    /// </summary>
    public LogCapture Log { get; } = new();
    public ScriptedInputBackend Keys { get; } = new();
    public InputService Input { get; }
    public FakeAdProvider Ads { get; } = new();
    public RecordingOpener Opener { get; } = new();
    public string DataDir => _dir.Path;
    /// <summary>
    /// Null until BuildStart has run, so call Start first. Loading the start scene again replaces
    /// it with the new screen.
    /// </summary>
    public Concent Screen { get; private set; } = null!;

    public string Scene => Engine.ActiveScene.Name;
    /// <summary>
    /// Looks at the panel's own active flag and not at its parents; a null or destroyed panel
    /// counts as not shown.
    /// </summary>
    public bool Shown(GameObject? panel) => panel is { ActiveSelf: true, IsDestroyed: false };

    /// <summary>Loads the start scene; the screen's first frame runs with the next frame.</summary>
    public ShellRig Start()
    {
        Engine.Scenes.LoadNow(SceneNames.Inicio);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Engine.RunFrame(1f / 60f);
    }

    /// <summary>Runs frames (the web works on other threads meanwhile) until the condition holds; false after the patience.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 8)
    {
        // Patience is measured in real time because replies come from a real server. The condition
        // is tested before the first frame, so one that already holds runs no frame at all.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                return false;
            Engine.RunFrame(1f / 60f);
            // Gives the other threads a chance to run. Each pass adds 1/60 s of game time whatever
            // it took in reality, so game time may run well ahead of the stopwatch.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Runs until the consent screen has decided: the consent panel shows or the menu is reached.</summary>
    public void Decide()
    {
        // The screen's first frame has to run before its state says anything about this start.
        Frames(1);
        // The scene name is tested first, so once the menu is reached the screen of the scene left
        // behind is not consulted.
        Assert.True(RunUntil(() => Scene == SceneNames.Menucarrera || (!Screen.IsDeciding && Shown(Screen.PanelPolitica))),
            "the start decided within the patience");
    }

    public string[] Requests() => Server.Requests.ToArray();

    public void Dispose()
    {
        Server.Dispose();
        _dir.Dispose();
        GameStatics.Reset();
    }

    private void BuildStart(Scene scene)
    {
        scene.CreateObject("CheckInternet").AddComponent<CheckInternet>();
        scene.CreateObject("AdmobAds").AddComponent<AdmobAds>();
        scene.CreateObject("Myconsent").AddComponent<Myconsent>();
        scene.CreateObject("SonidoFondo").AddComponent<SonidoFondo>();
        scene.CreateObject("EstadoJuego").AddComponent<EstadoJuego>();
        var go = scene.CreateObject("Consent");
        // The component is added before its fields are filled. That works because its first frame
        // only runs after this builder has returned.
        var c = go.AddComponent<Concent>();
        GameObject Panel(string name) => go.CreateChild(name);
        GameObject Slot(string name)
        {
            var o = go.CreateChild(name);
            o.AddComponent<Text>();
            return o;
        }
        c.PanelPolitica = Panel("PanelPolitica");
        c.PanelIdioma = Panel("PanelIdioma");
        c.Panelacepta = Panel("Panelacepta");
        c.Panelrechaza = Panel("Panelrechaza");
        c.Panelsalir = Panel("Panelsalir");
        c.loading = Panel("loading");
        (c.b_idioma, c.titulo, c.titulo1, c.titulo2, c.continuar, c.cancelar) =
            (Slot("b_idioma"), Slot("titulo"), Slot("titulo1"), Slot("titulo2"), Slot("continuar"), Slot("cancelar"));
        (c.texto2, c.texto3, c.texto4, c.texto5, c.texto6, c.texto7, c.texto8) =
            (Slot("texto2"), Slot("texto3"), Slot("texto4"), Slot("texto5"), Slot("texto6"), Slot("texto7"), Slot("texto8"));
        (c.Salir, c.NoSalir) = (Slot("Salir"), Slot("NoSalir"));
        var toggle = go.CreateChild("inGameToggle").AddComponent<Toggle>();
        // The new value is dropped, since changetoggle takes no argument.
        toggle.OnValueChanged.AddListener(_ => c.changetoggle());
        c.inGameToggle = toggle.GameObject;
        c.UrlPolitica = "https://example.org/privacy";
        Screen = c;
    }
}

internal sealed class TempDirectory : IDisposable
{
    /// <summary>
    /// The system adds a unique suffix to the prefix, so two rigs never share a data directory.
    /// </summary>
    public string Path { get; } = Directory.CreateTempSubdirectory("pista-shell-").FullName;

    public void Dispose()
    {
        // An IOException, for instance from a file still held open, is swallowed so that cleaning
        // up cannot fail a test; the directory then stays behind.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}

internal sealed class LogCapture : ILoggerFactory
{
    /// <summary>
    /// A concurrent queue, because web code may log from other threads while the test reads.
    /// </summary>
    public ConcurrentQueue<(LogLevel Level, string Message)> Entries { get; } = new();

    public string All => string.Join("\n", Entries.Select(e => e.Message));

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Adds the exception's message after the formatted text, so "failed" with an exception
        /// saying "timeout" is stored as "failed timeout". Stack traces and inner exceptions are
        /// not kept.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.Entries.Enqueue((logLevel, formatter(state, exception) + (exception is null ? "" : " " + exception.Message)));
    }
}

/// <summary>Adverts that record what they were asked for; loads finish when the test says so.</summary>
internal sealed class FakeAdProvider : IAdProvider
{
    public string? AppId { get; private set; }
    public List<FakeAd> Banners { get; } = new();
    public List<FakeAd> Interstitials { get; } = new();

    public void Initialize(string appId) => AppId = appId;

    public IBannerAd CreateBanner(string adUnitId, AdPosition position)
    {
        var ad = new FakeAd(adUnitId);
        Banners.Add(ad);
        return ad;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var ad = new FakeAd(adUnitId);
        Interstitials.Add(ad);
        return ad;
    }
}

internal sealed class FakeAd(string unit) : IBannerAd, IInterstitialAd
{
    public string Unit { get; } = unit;
    public AdRequest? Request { get; private set; }
    /// <summary>
    /// Set by the test to finish a load; LoadAd only stores the request, and setting this raises no
    /// event.
    /// </summary>
    public bool Loaded { get; set; }
    public bool Visible { get; private set; }
    public bool Destroyed { get; private set; }
    public int Shows { get; private set; }

    public event EventHandler? OnAdLoaded;
    public event EventHandler<string>? OnAdFailedToLoad;
    public event EventHandler? OnAdOpening;
    public event EventHandler? OnAdClosed;
    public event EventHandler? OnAdLeavingApplication;

    public bool IsVisible => Visible;
    public float HeightInPixels => Visible ? 50f : 0f;

    public void LoadAd(AdRequest request) => Request = request;
    /// <summary>
    /// An advert is spent after one showing: with Loaded true it reads true at Shows 0 and false
    /// from Shows 1 on, even if Loaded is set again.
    /// </summary>
    public bool IsLoaded() => Loaded && Shows == 0 && !Destroyed;

    public void Show()
    {
        Visible = true;
        Shows++;
    }

    public void Hide() => Visible = false;
    public void Destroy() => Destroyed = true;

    // The events exist for the controller to subscribe to; these keep the compiler content that they are used.
    public int Subscribers => (OnAdLoaded is null ? 0 : 1) + (OnAdFailedToLoad is null ? 0 : 1) + (OnAdOpening is null ? 0 : 1) +
        (OnAdClosed is null ? 0 : 1) + (OnAdLeavingApplication is null ? 0 : 1);
}
