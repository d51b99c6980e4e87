using Pista.Content.Scenes.Levels;
using Pista.Content.Scenes.Shell;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Game.Common;

namespace Pista.Content.Scenes;

/// <summary>Every scene the game and its developer views can load, one entry each.</summary>
/// <remarks>The developer scenes add their entries from their own folder when this assembly loads, so nothing here
/// names them: the game's scenes are listed first, the developer scenes after them.</remarks>
public static class SceneCatalog
{
    public const string StartScene = "Inicio";

    private static readonly List<SceneEntry> s_entries = GameScenes();

    public static IReadOnlyList<SceneEntry> Entries => s_entries;

    /// <summary>The entry named <paramref name="name"/>, or null when there is none.</summary>
    public static SceneEntry? Find(string name)
    {
        foreach (var entry in s_entries)
        {
            if (entry.Name == name)
                return entry;
        }
        return null;
    }

    /// <summary>
    /// Starts making, on worker threads, the content scene <paramref name="name"/> will need, so that loading it later
    /// (once the window is open, say) only has objects left to create. Does nothing for other scenes.
    /// </summary>
    public static void Prepare(string name, int? freeDriveLevel = null) => Find(name)?.Prepare?.Invoke(freeDriveLevel);

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var entry in s_entries)
            entry.RegisterWith(engine.Scenes);
    }

    /// <summary>The hook the developer scenes join the catalogue through.</summary>
    internal static void Add(IEnumerable<SceneEntry> entries) => s_entries.AddRange(entries);

    private static List<SceneEntry> GameScenes()
    {
        var entries = new List<SceneEntry>
        {
            // The start scene goes on to the menu, so the menu's cars are started too.
            new(StartScene, InicioScene.Build) { Prepare = _ => { InicioScene.Prepare(); MenuScene.Prepare(); } },
            new(MenuScene.Name, MenuScene.Build) { Prepare = _ => MenuScene.Prepare() },
        };
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            int n = level;
            entries.Add(new SceneEntry(SceneNames.Level(n), s => LevelScene.BuildLevel(s, n)) { Prepare = _ => LevelContent.Prepare(n) });
        }
        return entries;
    }
}
