using Microsoft.Extensions.Logging;
using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;

namespace Pista;

/// <summary>The program: reads the command line, builds the engine and the game's services, runs a host.</summary>
public static class Launcher
{
    /// <summary>The exit code of a run that found its data directory in use by another run.</summary>
    public const int AlreadyRunning = 3;

    /// <returns>The process exit code: 0 for a good run, 1 when the run failed, 2 for a bad command line,
    /// <see cref="AlreadyRunning"/> when another run has the data directory, 128 + the signal's number when a stop
    /// signal ended it (see <see cref="StopSignals"/>).</returns>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, stdout, stderr, AppPaths.ProcessEnvironment, AppPaths.ProcessVariableIsText);

    /// <param name="env">Looks up the environment variables that place the game's folders (HOME, XDG_…).</param>
    /// <param name="isText">False for a variable the system holds as bytes that are not UTF-8 text; all are text
    /// when null.</param>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<string, string?> env,
        Func<string, bool>? isText = null)
    {
        var commandLine = GameOptions.CreateCommandLine();
        var options = commandLine.Parse(args);
        if (options.Help)
        {
            stdout.WriteLine(commandLine.Usage);
            return 0;
        }
        if (options.Error is not null)
        {
            stderr.WriteLine($"pista: {options.Error}");
            stderr.WriteLine(commandLine.Usage);
            return 2;
        }

        if (FolderNameProblem(options, env, isText ?? (_ => true)) is { } unnamed)
        {
            // Nothing is written, not even the log: every folder made now would be the wrong one.
            using (var bare = Logging.Create(null))
                bare.CreateLogger("Pista").LogError("{Message}", unnamed);
            if (!options.Headless)
                MessageWindow.Show("Pista", unnamed, options.Frames, options.Screenshot);
            return 1;
        }

        // Level content is pure CPU work: it is made on worker threads while the settings load and the window opens.
        SceneCatalog.Prepare(options.StartScene, options.TryGet(GameOptions.Level, out int level) ? level : null);
        // So are the UI font's atlases, which the window's painter takes once the window is open.
        if (!options.Headless)
            WindowHost.Prepare();
        using var loggerFactory = Logging.Create(AppPaths.StateDir(env));
        var log = loggerFactory.CreateLogger("Pista");
        using var signals = new StopSignals(log);
        var settings = GameSettings.Load(AppContext.BaseDirectory, AppPaths.ConfigDir(env),
            options.SettingOverrides.Select(kv => $"{kv.Key}={kv.Value}"), loggerFactory.CreateLogger("Pista.Settings"),
            GameSettingRows.All);
        PreferenceStore prefs;
        try
        {
            prefs = new PreferenceStore(AppPaths.DataDir(options.DataDir, env), loggerFactory.CreateLogger("Pista.Prefs"));
        }
        catch (DataDirectoryInUseException e)
        {
            // Two runs on one directory would overwrite each other's saves: this one stops before it reads anything.
            string message = e.SharedFile is null
                ? $"Pista is already running with this data directory ({e.Directory}). Close that game first, or start this one with its own --data-dir."
                : $"Pista is already running with the saved progress {e.SharedFile}, which {PreferenceStore.FileName} in this data directory ({e.Directory}) links to. Close that game first, or start this one with its own --data-dir.";
            log.LogError("{Message}", message);
            if (!options.Headless)
                MessageWindow.Show("Pista", message, options.Frames, options.Screenshot, log);
            return AlreadyRunning;
        }
        using var prefsLock = prefs;
        if (GhostSharing.Wanted(options))
            return GhostSharing.Run(options, prefs, loggerFactory, stdout, stderr);

        var engine = new GameEngine(loggerFactory, options.Seed);
        signals.Engine = engine;
        var input = new InputService(NullInputBackend.Instance) { Script = options.Press };
        using var audio = new AudioService(new AudioOptions { Silent = options.Headless }, loggerFactory.CreateLogger("Pista.Audio"));
        // The settings' bindings set the window's start values here, as they change the open window later.
        var window = new WindowStart();
        engine.SetService<IWindowControl>(window);
        GameServices.Install(engine, options, settings, prefs, input, audio);
        using var rumble = new RumbleService(input, loggerFactory.CreateLogger("Pista.Rumble"));
        GameSettingRows.RumbleStrength.Bind(settings, strength => rumble.Strength = strength);
        engine.SetService(rumble);
        using var wheel = new WheelService(loggerFactory.CreateLogger("Pista.Wheel"));
        WheelSettings.Bind(settings, wheel);
        engine.SetService(wheel);
        // A headless run is a test or a measurement: a wheel left on the desk must not steer it.
        if (!options.Headless)
            input.SteeringWheel = wheel;
        string first = options.StartScene;
        // A level opened from the command line starts as its level button would: the race takes its number from "Nivel".
        if (SceneNames.LevelOf(first) is > 0 and int opened)
            prefs.SetInt(PrefKeys.Nivel, opened);
        if (!engine.Scenes.IsRegistered(first))
        {
            stderr.WriteLine($"pista: no scene named '{first}'; known: {string.Join(", ", engine.Scenes.Names)}");
            return 2;
        }
        log.LogInformation("Starting in scene '{Scene}' ({Host})", first, options.Headless ? "headless" : "window");
        int code = RunHost(engine, options, window.Options, log);
        if (signals.Received is { } signal)
        {
            prefs.Dispose();
            log.LogInformation("Stopped on {Signal}: the last frame was finished, the game closed and its data directory released",
                StopSignals.Name(signal));
        }
        return code;
    }

    private static int RunHost(GameEngine engine, AppOptions options, WindowOptions window, ILogger log)
    {
        string first = options.StartScene;
        if (options.Headless)
        {
            if (options.Screenshot is not null)
                log.LogWarning("--screenshot needs a window; ignored with --headless");
            if (!engine.Scenes.LoadNow(first))
                return 2;
            return new HeadlessHost(engine).Run(options.Frames);
        }
        // The game, not the tests or the benches, lets frame times choose the render scale.
        window = window with { AdaptiveScale = true };
        return new WindowHost(engine, window).Run(first, options.Frames, options.Screenshot, options.ScreenshotEvery);
    }

    private static string? FolderNameProblem(AppOptions options, Func<string, string?> env, Func<string, bool> isText)
    {
        // An argument reaches .NET as U+FFFD where its bytes are not UTF-8; only then is the command line looked at.
        if (options.DataDir is { } dir && dir.Contains('\uFFFD', StringComparison.Ordinal) && !AppPaths.ProcessArgumentsAreText())
            return $"The --data-dir folder (read as {dir}) is not named in UTF-8 text, so Pista cannot name it and would save to another folder instead. Give it a folder with a UTF-8 name.";
        return AppPaths.Problem(options.DataDir, env, isText);
    }
}
