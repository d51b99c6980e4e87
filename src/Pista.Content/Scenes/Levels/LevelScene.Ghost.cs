/*
 * Assembles the ghost from plain renderers under one root object, with a child look for each of
 * four car models. The recorders and the `GhostCar` component all get the same `PlayingLocal`,
 * which ties them to one race. `BuildGhost` fills the component's `Models` and `FrontWheels`
 * arrays by model index, so both must keep the order of `kit.Models` and `PlayerModels`.
 */
using System.Numerics;
using Pista.Content.Cars;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    public const string GhostName = "Ghost";

    // See-through and casting no shadow: the ghost is a memory, not a car on the track.
    private static readonly Material GhostBody = new("ghost")
    {
        Color = new Vector4(0.55f, 0.9f, 1f, 0.5f), Emission = new Vector3(0.2f, 0.45f, 0.6f), Specular = 0.5f, Shininess = 32f,
        Transparent = true,
    };

    private static readonly Material GhostTrim = new("ghost trim")
    {
        Color = new Vector4(0.45f, 0.75f, 0.9f, 0.4f), Emission = new Vector3(0.1f, 0.25f, 0.35f), Specular = 0.2f, Transparent = true,
    };

    /// <summary>The recorders of the player's lap (its ghost, its place on the board of times) on the race controller,
    /// and the ghost car with a look per model.</summary>
    private static void BuildGhost(Scene scene, LevelContent content, PlayingLocal race, GameObject controller)
    {
        controller.AddComponent(new GhostRecorder { Race = race });
        controller.AddComponent(new BoardRecorder { Race = race });
        var root = scene.CreateObject(GhostName);
        var ghost = root.AddComponent(new GhostCar { Race = race });
        var kit = content.Cars;
        for (int model = 0; model < 4; model++)
        {
            var carModel = kit.Models[model];
            var look = root.CreateChild(GhostName + " " + PlayerModels[model]);
            Part(look, "Body", carModel.Body, GhostBody);
            Part(look, "Details", carModel.Details, GhostTrim);
            Part(look, "Glass", carModel.Glass, GhostTrim);
            var centres = CarTuning.Layout(carModel).WheelCentres;
            for (int w = 0; w < 4; w++)
            {
                var tyre = look.CreateChild("Tyre " + CarBuilder.WheelNames[w], centres[w]);
                // Even wheels take the left mesh and odd ones the right, so `WheelCentres` and
                // `WheelNames` must alternate left, right in the same order.
                tyre.AddComponent(new MeshRenderer { Mesh = w % 2 == 0 ? carModel.WheelLeft : carModel.WheelRight, Material = GhostTrim, CastShadows = false });
                // Only wheels 0 and 1 are handed over, two slots per model in one flat array:
                // model 2, wheel 1 lands in slot 2 * 2 + 1 = 5.
                if (w < 2)
                    ghost.FrontWheels[model * 2 + w] = tyre.Transform;
            }
            ghost.Models[model] = look;
        }
    }

    /// <summary>
    /// Shadows are switched off on each renderer, since the ghost materials do not set that.
    /// </summary>
    private static void Part(GameObject parent, string name, MeshData mesh, Material material) =>
        parent.CreateChild(name).AddComponent(new MeshRenderer { Mesh = mesh, Material = material, CastShadows = false });
}
