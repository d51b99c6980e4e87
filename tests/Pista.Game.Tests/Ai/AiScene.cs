using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing;

namespace Pista.Game.Tests.Ai;

/// <summary>A flat ground in an engine of its own, 50 Hz physics and 50 Hz frames, with what a test builds on it.</summary>
public sealed class AiScene
{
    public const float Step = 0.02f;

    public AiScene(Action<AiScene, Scene> build)
    {
        Engine = new GameEngine(Log, seed: 11);
        Engine.Time.FixedDeltaTime = Step;
        Engine.Scenes.Register("ai", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 2000f);
            build(this, scene);
        });
        Engine.Scenes.LoadNow("ai");
    }

    public GameEngine Engine { get; }
    public LogCapture Log { get; } = new();

    /// <summary>A computer car with a box body standing at <paramref name="position"/>, facing +z (or <paramref name="rotation"/>).</summary>
    public static CarControllerAI Car(Scene scene, string name, Vector3 position, Quaternion? rotation = null, string tag = "Untagged")
    {
        var car = CarBuilder.Build<CarControllerAI>(scene, name, new VehicleTuning(), new VehicleLayout(), null, position,
            rotation ?? Quaternion.Identity);
        car.GameObject.Tag = tag;
        return car;
    }

    public static GameObject Point(Scene scene, string name, Vector3 position)
    {
        var go = scene.CreateObject(name);
        go.Transform.Position = position;
        return go;
    }

    public void Frames(int n, float delta = Step)
    {
        for (int i = 0; i < n; i++)
            Engine.RunFrame(delta);
    }

    public void Seconds(float s) => Frames((int)MathF.Round(s / Step));
}
