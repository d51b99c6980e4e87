using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;

namespace Pista.Content.Scenes;

/// <summary>Gives an engine the services the game's scenes look up, and the scenes themselves.</summary>
/// <remarks>The program and the headless test harness both start the game through here, so a test runs a scene
/// with the same services the player's run has.</remarks>
public static class GameServices
{
    public static void Install(GameEngine engine, AppOptions options, GameSettings settings, IPreferenceStore prefs,
        InputService input, AudioService audio)
    {
        engine.SetService(options);
        engine.SetService(settings);
        engine.SetService(prefs);
        input.BindClock(engine.Time);
        engine.SetService(input);
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
    }
}
