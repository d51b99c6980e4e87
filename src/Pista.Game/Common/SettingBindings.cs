using Pista.Engine.Core;
using Pista.Engine.Platform;

namespace Pista.Game.Common;

/// <summary>Binds every setting that reaches the running game, the engine's and the game's, to the engine's settings:
/// once, whoever asks first (the game's services at start, or a settings screen on an engine set up without them).</summary>
public static class SettingBindings
{
    /// <summary>Binds the engine's settings service unless it is bound already; nothing without one.</summary>
    public static void EnsureBound(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<GameSettings>() is not { } settings || engine.GetService<Bound>()?.Settings == settings)
            return;
        engine.SetService(new Bound(settings));
        // The engine's rows, then every row, the game's too, that says what it changes (SettingRow<T>.Applies).
        EngineSettingBindings.Bind(engine, settings);
    }

    /// <summary>Marks the settings an engine's bindings serve, so a second call binds nothing twice.</summary>
    private sealed record Bound(GameSettings Settings);
}
