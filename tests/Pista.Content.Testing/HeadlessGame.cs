using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;

namespace Pista.Testing;

/// <summary>The whole game without a window: engine, scripted keys, silent audio and every scene of the catalogue.</summary>
/// <remarks>Two instances made with the same seed, command line and key presses run identically.</remarks>
public sealed class HeadlessGame : IDisposable
{
    /// <param name="args">The game's command line (<c>--level 3 --car 1</c>); the engine's options are read too.</param>
    /// <param name="rows">Rows a test adds to the game's settings table.</param>
    public HeadlessGame(IReadOnlyList<string>? args = null, int seed = 1, LogCapture? log = null, IEnumerable<SettingRow>? rows = null)
    {
        Log = log ?? new LogCapture();
        Engine = new GameEngine(Log, seed);
        var options = GameOptions.CreateCommandLine().Parse(args ?? []);
        if (options.Error is not null)
            throw new ArgumentException(options.Error, nameof(args));
        Options = options;
        Settings = GameSettings.Defaults([.. GameSettingRows.All, .. rows ?? []]);
        Input = new InputService(Keys) { Script = options.Press };
        Audio = new AudioService(new AudioOptions { Silent = true });
        GameServices.Install(Engine, options, Settings, Prefs, Input, Audio);
    }

    public AppOptions Options { get; }

    /// <summary>The settings table's defaults, the game's rows included.</summary>
    public GameSettings Settings { get; }

    /// <summary>Saved progress, in memory only.</summary>
    public MemoryPreferenceStore Prefs { get; } = new();

    public GameEngine Engine { get; }

    /// <summary>The keys the test holds down: <c>Keys.Press(Key.Up)</c>.</summary>
    public ScriptedInputBackend Keys { get; } = new();

    public InputService Input { get; }

    public AudioService Audio { get; }

    public LogCapture Log { get; }

    /// <summary>Loads scene <paramref name="name"/> at once; false (and a logged error) when it cannot be loaded.</summary>
    public bool Load(string name) => Engine.Scenes.LoadNow(name);

    public void RunFrames(int frames) => Engine.RunFrames(frames);

    public void RunSeconds(float seconds) => Engine.RunSeconds(seconds);

    public void Dispose() => Audio.Dispose();
}
