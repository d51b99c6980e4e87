using Pista.Content.Dev;
using Pista.Content.Scenes.Shell;
using Pista.Content.Scenes.Levels;
using Pista.Content.Tracks;
using Pista.Game.Common;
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
        if (name == StartScene || name.StartsWith(ConsentPreviewScene.Name, StringComparison.Ordinal))
            InicioScene.Prepare();
        if (name == FreeDriveScene.Name || name == AiRaceScene.Name)
            LevelContent.Prepare(freeDriveLevel ?? 1);
        if (name == StartScene || name == MenuScene.Name)
            MenuScene.Prepare();
        if (SceneNames.LevelOf(name) is > 0 and int raced)
            LevelContent.Prepare(raced);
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
        engine.Scenes.Register(StartScene, InicioScene.Build);
        for (int language = 0; language < ConsentPreviewScene.Codes.Length; language++)
        {
            int n = language;
            engine.Scenes.Register(ConsentPreviewScene.SceneName(n), s => ConsentPreviewScene.Build(s, n));
        }
        engine.Scenes.Register(PromotionPreviewScene.Name, PromotionPreviewScene.Build);
        // The menu has its own privacy button; the privacy menu behind it comes with the consent screens.
        engine.SceneLoaded += scene =>
        {
            if (scene.Name == SceneNames.Menucarrera)
                PrivacyMenu.AttachTo(scene, Game.Shell.ShellServices.Of(engine).Settings);
        };
        engine.Scenes.Register(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build);
        engine.Scenes.Register(UiSandboxScene.Name, UiSandboxScene.Build);
        engine.Scenes.Register(FreeDriveScene.Name, FreeDriveScene.Build);
        engine.Scenes.Register(GarageScene.Name, GarageScene.Build);
        engine.Scenes.Register(AiSandboxScene.Name, AiSandboxScene.Build);
        engine.Scenes.Register(AiRaceScene.Name, AiRaceScene.Build);
        engine.Scenes.Register(MenuScene.Name, MenuScene.Build);
        LevelScene.Register(engine);
        for (int level = 1; level <= TrackCatalog.LevelCount; level++)
        {
            int n = level;
            engine.Scenes.Register(TrackInspectorScene.SceneName(n), s => TrackInspectorScene.Build(s, n, fromAbove: false));
            engine.Scenes.Register(TrackInspectorScene.SceneName(n, fromAbove: true), s => TrackInspectorScene.Build(s, n, fromAbove: true));
        }
    }
}
