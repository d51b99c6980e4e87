using System.Numerics;
using Pista.Content.Dev;
using Pista.Content.Scenes.Levels;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Testing.Ai;

/// <summary>
/// One race of a level scene, headless, as the game runs it: the scripted driver in the player's car and the two
/// computer cars the race draws, all three watched from "GO" to the end of their own laps. The race's finish is held
/// back (the line stops reporting to the player's car once its clock runs), so the computer cars are not stopped
/// where they are when the player's car gets home first. With <see cref="PlayerInTheWay"/> other than clean, the
/// player's car is parked, stood across the road or driven at the computer cars instead, and only they are watched.
/// </summary>
public static class LevelAiRace
{
    public const float Frame = 1f / 60f;

    public static LevelAiResult Run(int level, int seed, float timeoutSeconds = 300f, Action<GameEngine>? perFrame = null,
        float frame = Frame, PlayerInTheWay way = PlayerInTheWay.Clean, AiDifficulty difficulty = AiDifficulty.Normal)
    {
        using var game = new HeadlessGame(way == PlayerInTheWay.Clean ? ["--autodrive"] : [], seed: seed);
        if (!game.Settings.TrySet(GameSettingRows.Difficulty.Key, difficulty.ToString(), out string problem))
            throw new ArgumentException(problem, nameof(difficulty));
        game.Prefs.SetInt(PrefKeys.Nivel, level);
        game.Prefs.SetInt(PrefKeys.Coches, seed % 4);
        game.Prefs.SetInt(PrefKeys.Color, seed % 5);
        GameStatics.Reset();
        if (!game.Load(SceneNames.Level(level)))
            throw new InvalidOperationException($"level {level} did not load");
        var engine = game.Engine;
        engine.RunFrame(0f);
        var race = engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
        while (!race.IsRacing && engine.Time.Time < 30f)
            engine.RunFrame(frame);
        var cars = new[] { race.CarAi1!.GetComponent<CarControllerAI>()!, race.CarAi2!.GetComponent<CarControllerAI>()! };
        var player = race.leecar()!.GetComponent<CarController>()!;
        var centreline = LevelContentLine(level);
        var watch = engine.ActiveScene.CreateObject("AiWatch").AddComponent<AiRaceWatch>();
        if (way == PlayerInTheWay.Clean)
            watch.Watch(centreline, cars[0], cars[1], player);
        else
            watch.Watch(centreline, cars[0], cars[1]);
        if (way is PlayerInTheWay.Block60 or PlayerInTheWay.Block300)
            StandAcross(player.GetComponent<Rigidbody>()!, centreline, way == PlayerInTheWay.Block60 ? 60f : 300f);
        else if (way == PlayerInTheWay.Ram)
            engine.ActiveScene.CreateObject("Rammer").AddComponent(new Rammer { Race = race });
        watch.Running = true;
        var line = engine.Find(TrackObjectNames.StartFinish)!.GetComponent<Collider>()!;
        float start = engine.Time.Time;
        var scrub = player.GetComponent<WallScrub>();
        float wallSeconds = 0f;
        while (!watch.AllLapped && engine.Time.Time - start < timeoutSeconds)
        {
            if (scrub is { ContactSeconds: > 0f })
                wallSeconds += frame;
            // Once the player's clock runs, the line is taken away from it: the race goes on until every car has
            // lapped, instead of stopping the computer cars wherever they are when the player's car finishes.
            if (line.Enabled && player.RaceClock > 0f)
                line.Enabled = false;
            engine.RunFrame(frame);
            perFrame?.Invoke(engine);
        }
        var result = new AiCarResult[2];
        var resets = new int[2];
        for (int i = 0; i < 2; i++)
        {
            var s = watch[i];
            result[i] = new AiCarResult(Model(cars[i]), s.LapTime, s.StuckMax, s.OffRoadMax,
                cars[i].GetComponent<Pista.Game.Ai.RouteProgressWatch>()?.Resets ?? 0, s.StuckAt, s.OffRoadAt);
        }
        bool clean = way == PlayerInTheWay.Clean;
        var driver = clean
            ? new DriverResult(watch[2].LapTime, watch[2].OffRoadMax, wallSeconds, player.GetComponent<SelfRighting>()?.Resets ?? 0, watch[2].OffRoadAt)
            : (DriverResult?)null;
        return new LevelAiResult(result, clean ? watch[2].LapTime : null, game.Log.Problems) { Driver = driver };
    }

    /// <summary>Stands the car across the road, square to it, on the centreline <paramref name="distance"/> metres
    /// along the lap, at rest.</summary>
    private static void StandAcross(Rigidbody body, TrackCentreline line, float distance)
    {
        var at = line.At(distance);
        body.Position = at.Position + at.Up * 0.4f;
        body.Rotation = MathX.LookRotation(at.FlatRight, Vector3.UnitY);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    private static readonly Dictionary<int, TrackCentreline> Lines = new();

    /// <summary>The level's centreline (the track builder is deterministic, so one build serves every race).</summary>
    private static TrackCentreline LevelContentLine(int level)
    {
        lock (Lines)
        {
            if (!Lines.TryGetValue(level, out var line))
                Lines[level] = line = TrackBuilder.Build(TrackCatalog.Get(level)).Centreline;
            return line;
        }
    }

    private static int Model(CarControllerAI car) => Array.IndexOf(LevelScene.ComputerModels, car.GameObject.Name.TrimEnd('1', '2'));
}

/// <summary>A level race's outcome for its two computer cars, the scripted driver's lap (from its first crossing of
/// the line to the next), and the warnings and errors logged.</summary>
public readonly record struct LevelAiResult(AiCarResult[] Cars, float? DriverLap, IReadOnlyList<string> Problems)
{
    /// <summary>How cleanly the scripted driver went round, in a clean race; null otherwise.</summary>
    public DriverResult? Driver { get; init; }
}

/// <summary>The scripted driver's lap, the longest time it had all four wheels off the road, the seconds it spent
/// against a wall (all of them, from "GO" until every car had lapped), how often it was put back on the road, and
/// where along the lap its longest time off the road began, metres.</summary>
public readonly record struct DriverResult(float? LapTime, float OffRoadMax, float WallSeconds, int Resets, float OffRoadAt);
