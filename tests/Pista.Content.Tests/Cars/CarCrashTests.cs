using System.Numerics;
using Pista.Content.Cars;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Content.Tests.Cars;

public class CarCrashTests
{
    /// <summary>Each model, at speed along a wall, slides broadside into it: a hard hit a careless player makes
    /// all the time. The car is thrown back and may spin, but it stays on its wheels.</summary>
    public static TheoryData<int, float, float> Hits()
    {
        var hits = new TheoryData<int, float, float>();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            // speed towards the wall (m/s), yaw into the slide (degrees); all at 45 m/s (100 mph) along the wall
            hits.Add(model, 22f, 30f);
            hits.Add(model, 25f, 30f);
            hits.Add(model, 25f, 50f);
        }
        return hits;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_car_slid_broadside_into_a_wall_stays_on_its_wheels(int model, float towards, float yaw)
    {
        // A wall as high as the circuits' walls, 6 m to the car's left.
        var (engine, car) = WallScene(model, wallX: -6.25f, length: 600f, startZ: -150f);
        var body = car.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 25; i++)
            engine.RunFrame(0.02f);
        body.Rotation = MathX.Euler(0f, -yaw, 0f);
        body.Velocity = new Vector3(-towards, 0f, 45f);
        float lowestUp = 1f;
        for (int i = 0; i < 150; i++)
        {
            engine.RunFrame(0.02f);
            lowestUp = MathF.Min(lowestUp, body.Up.Y);
        }
        Assert.True(body.Position.X > -6f + 0.5f, $"through the wall: x {body.Position.X}");
        Assert.True(lowestUp > 0.5f, $"rolled: up.y fell to {lowestUp}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_car_driven_flat_out_along_a_wall_with_the_wheel_turned_into_it_stays_on_its_wheels(int model)
    {
        // The car's left side a hand's width from a wall as high as the circuits' walls.
        var (engine, car) = WallScene(model, wallX: -1.35f, length: 3000f, startZ: -1400f);
        var body = car.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 25; i++)
            engine.RunFrame(0.02f);
        body.Velocity = new Vector3(0f, 0f, car.MaxSpeed * 0.95f / DriveMath.MphPerMetrePerSecond);
        car.iniciando();
        float lowestUp = 1f;
        for (int i = 0; i < 300; i++)
        {
            // Full throttle, full left lock: the wall alone keeps the car from turning.
            car.Move(-1f, 1f, 1f, 0f);
            engine.RunFrame(0.02f);
            lowestUp = MathF.Min(lowestUp, body.Up.Y);
        }
        Assert.True(body.Position.X > -1.1f + 0.3f, $"through the wall: x {body.Position.X}");
        // The wall takes speed from a car pressed into it (see DrivingCostTests), but does not pin it.
        Assert.True(car.CurrentSpeed > 10f, $"the car stopped against the wall ({car.CurrentSpeed:0} mph)");
        Assert.True(lowestUp > 0.5f, $"rolled: up.y fell to {lowestUp}");
    }

    /// <summary>One car of the model on a flat ground, a low-friction wall of the circuits' height to its left, both
    /// running along z.</summary>
    internal static (GameEngine Engine, CarControllerAI Car) WallScene(int model, float wallX, float length, float startZ)
    {
        var engine = new GameEngine(seed: 2);
        engine.Time.FixedDeltaTime = 0.02f;
        CarControllerAI? car = null;
        engine.Scenes.Register("wall", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 2f, length);
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(wallX, 0.55f, 0f);
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 1.1f, length);
            box.Friction = 0.1f;
            var tuning = CarTuning.For(model);
            var layout = CarTuning.Layout(CarModelBuilder.Build(CarModelBuilder.ModelNames[model]));
            car = CarBuilder.Build<CarControllerAI>(scene, "Car", tuning, layout, null, new Vector3(0f, 0f, startZ),
                Quaternion.Identity);
        });
        engine.Scenes.LoadNow("wall");
        return (engine, car!);
    }
}
