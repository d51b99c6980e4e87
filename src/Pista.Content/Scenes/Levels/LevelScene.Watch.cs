using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    /// <summary>Builds level <paramref name="level"/>'s scene: the race, or the saved replay the best times asked to watch.</summary>
    public static void BuildLevel(Scene scene, int level)
    {
        if (scene.Engine.GetService<ReplayWatch>()?.Take(level) is { } tape)
            BuildWatch(scene, level, tape);
        else
            Build(scene, level);
    }

    /// <summary>
    /// Level <paramref name="level"/>'s track with a saved replay playing on it and nothing else: no race, no
    /// countdown, and the three cars only drawn, as copies of models of the tape's cars in the player's paint from the
    /// tape, posed step by step. The replay's cameras and controls are the end panel's.
    /// </summary>
    public static ReplayPlayer BuildWatch(Scene scene, int level, ReplayTape tape)
    {
        RaceClockText.Prepare();
        EnsureSingletons(scene.Engine);
        var content = LevelContent.Take(level);
        var track = TrackScene.Build(scene, content);
        var layout = track.Layout;
        var rig = BuildCameraRig(scene);
        var kit = content.Cars;

        var cars = new GameObject?[ReplayTape.CarCount];
        for (int c = 0; c < cars.Length; c++)
        {
            int model = Math.Clamp(tape.Models[c], 0, kit.Models.Count - 1);
            var at = c == 0 ? layout.Car3 : c == 1 ? layout.Car1 : layout.Car2;
            string name = c == 0 ? PlayerModels[model] : ComputerModels[model] + c;
            // A model the copies are drawn from: it stays inactive, so it never gets a body in the physics.
            var car = BuildCar<CarController>(scene, kit, name, model, at, "Untagged");
            if (c > 0)
                AddRaceNumber(car.GameObject, kit.Models[model], c - 1);
            // The tape keeps the player's paint only: the computer cars take the paints after it, so the three differ.
            int paint = (tape.Paint + c) % kit.Paints.Length;
            if (BodyOf(car.GameObject).GetComponent<MeshRenderer>() is { } body)
                body.Material = kit.Paints[paint];
            cars[c] = car.GameObject;
        }

        var holder = scene.CreateObject(WatchName);
        var player = BuildReplayPlayer(scene, layout, holder);
        player.CameraRig = rig;
        player.SavedTape = tape;
        player.SavedCars = cars;
        return player;
    }

    /// <summary>The object that holds the player of a saved replay watched from the menu.</summary>
    public const string WatchName = "SavedReplay";
}
