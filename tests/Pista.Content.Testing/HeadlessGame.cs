using Pista.Content.Scenes;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Engine.UI;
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

    /// <summary>Presses <paramref name="key"/> for a frame and lets it go for a frame.</summary>
    public void Tap(Key key)
    {
        Keys.Press(key);
        RunFrames(1);
        Keys.Release(key);
        RunFrames(1);
    }

    /// <summary>Presses the pad's <paramref name="button"/> for a frame and lets it go for a frame.</summary>
    public void Tap(PadButton button)
    {
        Keys.Set(button, true);
        RunFrames(1);
        Keys.Set(button, false);
        RunFrames(1);
    }

    /// <summary>Taps a key by its name, or a pad button named "Pad" and its name (<c>"PadA"</c>).</summary>
    public void Tap(string input)
    {
        if (input.StartsWith("Pad", StringComparison.Ordinal))
            Tap(Enum.Parse<PadButton>(input[3..]));
        else
            Tap(Enum.Parse<Key>(input));
    }

    /// <summary>Moves the pointer onto the middle of the active object <paramref name="name"/> and clicks it there.</summary>
    public void Click(string name)
    {
        var target = Engine.ActiveScene.Find(name);
        if (target is not { ActiveInHierarchy: true } || target.GetComponent<RectTransform>() is not { } rect)
            throw new InvalidOperationException($"nothing named {name} is showing");
        var r = rect.ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Keys.SetPointer(at, false);
        RunFrames(1);
        Keys.SetPointer(at, true);
        RunFrames(1);
        Keys.SetPointer(at, false);
        RunFrames(1);
    }

    public void Dispose() => Audio.Dispose();
}
