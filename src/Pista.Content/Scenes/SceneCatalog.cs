using Pista.Engine.Core;

namespace Pista.Content.Scenes;

/// <summary>Registers every scene the game and its developer views can load.</summary>
public static class SceneCatalog
{
    public const string StartScene = "Inicio";

    public static void RegisterAll(GameEngine engine)
    {
        engine.Scenes.Register(StartScene, PlaceholderScene.Build);
        engine.Scenes.Register(PhysicsSandboxScene.Name, PhysicsSandboxScene.Build);
        engine.Scenes.Register(UiSandboxScene.Name, UiSandboxScene.Build);
        engine.Scenes.Register(FreeDriveScene.Name, FreeDriveScene.Build);
    }
}
