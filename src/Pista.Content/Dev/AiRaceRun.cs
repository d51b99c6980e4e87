using Pista.Content.Cars;
using Pista.Engine.Core;

using Pista.Content.Scenes;

namespace Pista.Content.Dev;

/// <summary>One headless race of two computer cars on a level's circuit, run to the end of both cars' laps.</summary>
public static class AiRaceRun
{
    public const string SceneName = "ai-race-run";

    /// <summary>
    /// Runs the race seeded with <paramref name="seed"/> (which also draws the cars' models and paints) at a fixed
    /// frame delta, until both cars have completed a lap from the line or <paramref name="timeoutSeconds"/> of game
    /// time have passed.
    /// </summary>
    /// <param name="perFrame">Called after every frame, for a caller that measures.</param>
    /// <param name="stopWhenLapped">False runs on to the timeout, laps or not.</param>
    public static AiRaceResult Run(LevelContent content, int seed, float frameDelta = 1f / 60f, float timeoutSeconds = 300f,
        Action<GameEngine, AiRace>? perFrame = null, bool stopWhenLapped = true)
    {
        var engine = new GameEngine(seed: seed);
        var random = new GameRandom(seed);
        int[] models = [random.Range(0, CarTuning.ModelCount), random.Range(0, CarTuning.ModelCount)];
        int[] paints = [random.Range(0, 5), random.Range(0, 5)];
        AiRace? race = null;
        engine.Scenes.Register(SceneName, scene => race = AiRace.Build(scene, content, models, paints));
        engine.Scenes.LoadNow(SceneName);
        engine.RunFrame(frameDelta);
        race!.Start();
        int frames = 0;
        while (!(stopWhenLapped && race.Watch.AllLapped) && engine.Time.Time < timeoutSeconds)
        {
            engine.RunFrame(frameDelta);
            perFrame?.Invoke(engine, race);
            frames++;
        }
        var cars = new AiCarResult[race.Cars.Count];
        for (int i = 0; i < cars.Length; i++)
        {
            var s = race.Watch[i];
            cars[i] = new AiCarResult(models[i], s.LapTime, s.StuckMax, s.OffRoadMax, race.Resets[i].Resets, s.StuckAt, s.OffRoadAt);
        }
        return new AiRaceResult(cars, frames, engine.Time.Time);
    }
}

/// <summary>How one computer car did: its model, its lap time (null when it did not complete one), the longest
/// time without headway and with all wheels off the road (and where along the lap each began), and how often it was
/// put back on its route.</summary>
public readonly record struct AiCarResult(int Model, float? LapTime, float StuckMax, float OffRoadMax, int Resets,
    float StuckAt = 0f, float OffRoadAt = 0f);

public readonly record struct AiRaceResult(AiCarResult[] Cars, int Frames, float GameSeconds);
