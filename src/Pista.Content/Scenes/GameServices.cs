using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;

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
        // The consent record lives beside saved progress; a run whose progress is kept in memory writes no record.
        string dataDir = prefs is PreferenceStore store ? Path.GetDirectoryName(store.FilePath) ?? "" : "";
        engine.SetService(ShellSetup.Services(settings, dataDir, engine.LoggerFactory));
        input.BindClock(engine.Time);
        engine.SetService(input);
        UiSystem.Of(engine).UiScale = settings.Get(GameSettingRows.UiScale) / 100f;
        audio.Attach(engine);
        SceneCatalog.RegisterAll(engine);
    }
}
