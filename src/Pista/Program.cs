using Pista.Content.Scenes;
using Pista.Engine.Core;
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
SceneCatalog.RegisterAll(engine);
if (!engine.Scenes.LoadNow(options.Scene ?? SceneCatalog.StartScene))
    return 2;
return new HeadlessHost(engine).Run(options.Frames);
