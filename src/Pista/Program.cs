using Microsoft.Extensions.Logging;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;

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

string stateDir = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } x
    ? Path.Combine(x, "pista")
    : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state", "pista");
using var loggerFactory = Logging.Create(stateDir);
var engine = new GameEngine(loggerFactory, options.Seed);
var input = new InputService(NullInputBackend.Instance, new InputOptions());
input.BindClock(engine.Time);
engine.SetService(input);
using var audio = new AudioService(new AudioOptions(), loggerFactory.CreateLogger("Pista.Audio"));
audio.Attach(engine);
SceneCatalog.RegisterAll(engine);
string startScene = options.Scene ?? SceneCatalog.StartScene;
if (!engine.Scenes.IsRegistered(startScene))
{
    engine.Logger.LogError("Unknown scene '{Scene}'", startScene);
    return 2;
}
if (options.Headless)
{
    if (options.Screenshot is not null)
        engine.Logger.LogWarning("--screenshot needs a window; ignored with --headless");
    if (!engine.Scenes.LoadNow(startScene))
        return 2;
    return new HeadlessHost(engine).Run(options.Frames);
}
return new WindowHost(engine, new WindowOptions()).Run(startScene, options.Frames, options.Screenshot);
