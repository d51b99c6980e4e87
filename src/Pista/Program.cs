using Microsoft.Extensions.Logging;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;

var options = AppOptions.Parse(args);
if (options.Help)
{
    Console.Out.WriteLine(AppOptions.Usage);
    return 0;
}
if (options.Error is not null)
{
    Console.Error.WriteLine($"pista: {options.Error}");
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}

// Level content is pure CPU work: it is made on worker threads while the settings load and the window opens.
SceneCatalog.Prepare(options.Scene ?? SceneCatalog.StartScene, options.Level);
var env = AppPaths.ProcessEnvironment;
using var loggerFactory = Logging.Create(AppPaths.StateDir(env));
var log = loggerFactory.CreateLogger("Pista");
var settings = GameSettings.Load(AppContext.BaseDirectory, AppPaths.ConfigDir(env),
    options.SettingOverrides.Select(kv => $"{kv.Key}={kv.Value}"), loggerFactory.CreateLogger("Pista.Settings"));
var prefs = new PreferenceStore(AppPaths.DataDir(options.DataDir, env), loggerFactory.CreateLogger("Pista.Prefs"));

var engine = new GameEngine(loggerFactory, options.Seed);
engine.SetService(settings);
engine.SetService<IPreferenceStore>(prefs);
engine.SetService(options);
static Key[] Keys(IReadOnlyList<Raylib_cs.KeyboardKey> keys) => keys.Select(k => (Key)(int)k).ToArray();
var inputOptions = new InputOptions
{
    Left = Keys(settings.LeftKeys),
    Right = Keys(settings.RightKeys),
    Up = Keys(settings.ThrottleKeys),
    Down = Keys(settings.BrakeKeys),
    Back = Keys(settings.BackKeys),
    StickDeadZone = settings.StickDeadZone,
};
var input = new InputService(NullInputBackend.Instance, inputOptions) { Script = options.Press };
input.BindClock(engine.Time);
engine.SetService(input);
var audioOptions = new AudioOptions
{
    MasterVolume = settings.MasterVolume,
    MusicVolume = settings.MusicVolume,
    EffectsVolume = settings.EffectsVolume,
    Silent = options.Headless,
};
using var audio = new AudioService(audioOptions, loggerFactory.CreateLogger("Pista.Audio"));
audio.Attach(engine);
SceneCatalog.RegisterAll(engine);
string first = options.Scene ?? SceneCatalog.StartScene;
if (!engine.Scenes.IsRegistered(first))
{
    Console.Error.WriteLine($"pista: no scene named '{first}'; known: {string.Join(", ", engine.Scenes.Names)}");
    return 2;
}
log.LogInformation("Starting in scene '{Scene}' ({Host})", first, options.Headless ? "headless" : "window");
if (options.Headless)
{
    if (options.Screenshot is not null)
        log.LogWarning("--screenshot needs a window; ignored with --headless");
    if (!engine.Scenes.LoadNow(first))
        return 2;
    return new HeadlessHost(engine).Run(options.Frames);
}
var window = new WindowOptions
{
    Width = settings.WindowWidth,
    Height = settings.WindowHeight,
    Fullscreen = settings.Fullscreen,
    VSync = settings.VSync,
    Msaa = settings.Msaa,
};
return new WindowHost(engine, window).Run(first, options.Frames, options.Screenshot);
