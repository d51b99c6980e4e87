using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Content.Scenes;

/// <summary>Stands in for the start screen until the real one exists: the game's name over a cube on the ground.</summary>
public static class PlaceholderScene
{
    public static void Build(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(20f, 0.1f, 20f);
        var cube = scene.CreateObject("Cube");
        cube.Transform.Position = new Vector3(1.5f, 0.5f, 4f);
    }
}
