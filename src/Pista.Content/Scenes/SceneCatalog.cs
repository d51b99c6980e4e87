using Pista.Content.Dev;
using Pista.Content.Tracks;
using Pista.Engine.Core;

namespace Pista.Content.Scenes;

/// <summary>Registers every scene the game and its developer views can load.</summary>
public static class SceneCatalog
{
    public const string StartScene = "Inicio";

    /// <summary>
    /// Starts making, on worker threads, the content scene <paramref name="name"/> will need, so that loading it later
    /// (once the window is open, say) only has objects left to create. Does nothing for other scenes.
    /// </summary>
    public static void Prepare(string name, int? freeDriveLevel = null)
    {
        if (name == FreeDriveScene.Name || name == AiRaceScene.Name)
            LevelContent.Prepare(freeDriveLevel ?? 1);
        if (name == AiSandboxScene.Name)
            LevelContent.Prepare(AiSandboxScene.Level);
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            if (name == TrackInspectorScene.SceneName(level) || name == TrackInspectorScene.SceneName(level, fromAbove: true))
                LevelContent.Prepare(level);
        }
    }

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(StartScene, PlaceholderScene.Build);
        engine.Scenes.Register(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build);
        engine.Scenes.Register(UiSandboxScene.Name, UiSandboxScene.Build);
        engine.Scenes.Register(FreeDriveScene.Name, FreeDriveScene.Build);
        engine.Scenes.Register(GarageScene.Name, GarageScene.Build);
        engine.Scenes.Register(AiSandboxScene.Name, AiSandboxScene.Build);
        engine.Scenes.Register(AiRaceScene.Name, AiRaceScene.Build);
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            int n = level;
            engine.Scenes.Register(TrackInspectorScene.SceneName(n), s => TrackInspectorScene.Build(s, n, fromAbove: false));
            engine.Scenes.Register(TrackInspectorScene.SceneName(n, fromAbove: true), s => TrackInspectorScene.Build(s, n, fromAbove: true));
        }
    }
}
