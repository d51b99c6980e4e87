using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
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
        RemoveLeftovers(engine, dataDir, settings.UserDirectory);
        input.BindClock(engine.Time);
        engine.SetService(input);
        audio.Attach(engine);
        // The settings reach the input, the sound and the interface here at start, and by the same bindings on a change.
        SettingBindings.EnsureBound(engine);
        SceneCatalog.RegisterAll(engine);
    }

    // The store holds the data directory's lock, so no other run is saving there: any temporary file of a save is
    // what a killed run left half-written. The settings folder has no lock, but its temporary files carry the number
    // of the process that wrote them, so only those of runs that have ended go.
    private static void RemoveLeftovers(GameEngine engine, string dataDir, string? configDir)
    {
        int removed = 0;
        if (dataDir.Length > 0)
            removed += (GhostStore.Of(engine)?.RemoveLeftovers() ?? 0) + (ReplayStore.Of(engine)?.RemoveLeftovers() ?? 0)
                + PlayerDataFile.RemoveLeftovers(dataDir)
                + DurableFile.RemoveLeftovers(dataDir, static name => name == TimesBoard.FileName)
                + DurableFile.RemoveLeftovers(Path.Combine(dataDir, SharedGhosts.FolderName),
                    static name => name.EndsWith(SharedGhosts.Extension, StringComparison.Ordinal));
        if (configDir is not null)
            removed += SettingsFile.RemoveLeftovers(configDir);
        if (removed > 0)
            engine.LoggerFactory.CreateLogger("Pista").LogInformation("Removed {Count} half-written files an earlier run left", removed);
    }
}
