using System.Numerics;
using Pista.Content.Tests.Helpers;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>A level scene opened as the game opens it, headless, with a memory preference store and its frames
/// run as fast as they go.</summary>
internal sealed class LevelRig : IDisposable
{
    public const float Frame = 1f / 60f;

    public LevelRig(int level, bool autodrive, int coches = 0, int color = 0, Action<IPreferenceStore>? prefs = null,
        Action<HeadlessGame>? beforeLoad = null)
    {
        Level = level;
        Game = new HeadlessGame(autodrive ? ["--autodrive"] : [], seed: 11 + level);
        Prefs.SetInt(PrefKeys.Nivel, level);
        Prefs.SetInt(PrefKeys.Coches, coches);
        Prefs.SetInt(PrefKeys.Color, color);
        prefs?.Invoke(Prefs);
        GameStatics.Reset();
        beforeLoad?.Invoke(Game);
        Assert.True(Game.Load(SceneNames.Level(level)));
        Engine.RunFrame(0f);
        Race = Engine.ActiveScene.Find("PlayingLocal")!.GetComponent<PlayingLocal>()!;
    }

    public int Level { get; }
    public HeadlessGame Game { get; }
    public GameEngine Engine => Game.Engine;
    public LogCapture Log => Game.Log;
    public MemoryPreferenceStore Prefs => Game.Prefs;
    public InputService Input => Game.Input;
    public PlayingLocal Race { get; }
    public CarController Car => Race.leecar()!.GetComponent<CarController>()!;

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Engine.RunFrame(Frame);
    }

    /// <summary>Runs frames until the race has finished, at most <paramref name="limit"/> of them.</summary>
    public bool RunToFinish(int limit)
    {
        for (int i = 0; i < limit && !Race.IsFinished; i++)
            Engine.RunFrame(Frame);
        return Race.IsFinished;
    }

    /// <summary>Puts the player's car on the road <paramref name="before"/> metres short of <paramref name="point"/>,
    /// facing along the lap, still.</summary>
    public void PlaceBefore(Vector3 point, float before)
    {
        var line = TrackFixture.Get(Level).Layout.Centreline;
        int nearest = 0;
        for (int i = 0; i < line.Count; i++)
        {
            if (Vector3.DistanceSquared(line[i].Position, point) < Vector3.DistanceSquared(line[nearest].Position, point))
                nearest = i;
        }
        var s = line.At(line[nearest].Distance - before);
        var car = Race.leecar()!;
        car.Transform.SetPositionAndRotation(s.Position + Vector3.UnitY * 0.4f, MathX.LookRotation(s.Forward));
        var body = car.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    public void Dispose() => Game.Dispose();
}
