using System.Numerics;
using Pista.Engine.Core;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class SharedStepTests
{
    /// <summary>Where a car driven for six seconds at a far target ends, by the full driver with its caution turned
    /// off (no range, no spin limit) or by the reduced one.</summary>
    private static (Vector3 Position, Quaternion Rotation, float Speed, float Perlin) Run(bool full)
    {
        CarControllerAI car = null!;
        CarAiDriver driver = null!;
        var world = new AiScene((_, scene) =>
        {
            var goal = AiScene.Point(scene, "Target", new Vector3(60f, 0f, 200f)).Transform;
            car = AiScene.Car(scene, "Car", Vector3.Zero);
            car.m_Topspeed = 15f; // reached within the run, so throttle and brake both take turns
            driver = full
                ? new CarAIControl1 { empezar = true, driving = true, target = goal, cautiousMaxDistance = 0f, cautiousMaxAngle = 0f }
                : new CarAIControl { m_Driving = true, m_Target = goal };
            car.GameObject.AddComponent(driver);
        });
        world.Frames(25);
        car.iniciando();
        world.Seconds(6f);
        return (car.Transform.Position, car.Transform.Rotation, car.CurrentSpeed, driver.RandomPerlin);
    }

    [Fact]
    public void Without_caution_the_full_driver_drives_exactly_like_the_reduced_one()
    {
        var reduced = Run(full: false);
        Assert.InRange(reduced.Speed, 12f, 16f);
        Assert.Equal(reduced, Run(full: true));
    }
}
