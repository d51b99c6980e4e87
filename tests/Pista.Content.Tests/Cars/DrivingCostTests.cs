using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Scenes;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Content.Tests.Cars;

/// <summary>What leaving the clean line costs each model: walls, grass, reverse, and what the brakes give back.</summary>
public class DrivingCostTests
{
    public static TheoryData<int> Models => [0, 1, 2, 3];

    private static VehicleTuning Tuning(int model) => CarTuning.For(model);

    private static VehicleLayout Layout(int model) => CarTuning.Layout(CarModelBuilder.Build(CarModelBuilder.ModelNames[model]));

    private static float GrassGrip => TrackCollision.GripOf(TrackSurfaceKind.RunOff);
    private static float GrassDrag => TrackCollision.DragOf(TrackSurfaceKind.RunOff);

    [Theory]
    [MemberData(nameof(Models))]
    public void A_car_scraping_along_a_wall_slows_clearly_against_one_running_free(int model)
    {
        // Both coast from 35 m/s; one has its wheel turned a little into a wall it already touches.
        float Coast(float wallX, float steer)
        {
            var (engine, car) = CarCrashTests.WallScene(model, wallX, length: 3000f, startZ: -1400f);
            var body = car.GetComponent<Rigidbody>()!;
            for (int i = 0; i < 25; i++)
                engine.RunFrame(0.02f);
            body.Velocity = new Vector3(0f, 0f, 35f);
            car.iniciando();
            for (int i = 0; i < 150; i++)
            {
                car.Move(steer, 0f, 0f, 0f);
                engine.RunFrame(0.02f);
            }
            Assert.True(body.Up.Y > 0.9f, $"the car tipped: up.y {body.Up.Y}");
            return body.Velocity.Length();
        }
        float free = Coast(-60f, 0f);
        float scraping = Coast(-1.2f, -0.06f);
        Assert.True(scraping < free * 0.5f, $"scraping {scraping:0.0} m/s, running free {free:0.0} m/s after 3 s");
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_hit_costs_speed_the_squarer_it_is_the_more_and_a_glancing_touch_next_to_nothing(int model)
    {
        // The angle between the car's path and the wall, degrees, at 35 m/s.
        float[] angles = [4f, 25f, 40f, 60f];
        var kept = angles.Select(a => KeptAfterHit(model, a)).ToArray();
        string all = string.Join(", ", angles.Select((a, i) => $"{a:0}°: {kept[i]:0.00}"));
        Assert.True(kept[0] >= 0.95f, $"a glancing touch costs too much ({all})");
        Assert.True(kept[1] <= 0.92f, $"a hit at 25° is as good as free ({all})");
        Assert.True(kept[3] <= 0.35f, $"a hit at 60° keeps too much ({all})");
        for (int i = 1; i < kept.Length; i++)
            Assert.True(kept[i] < kept[i - 1], $"a squarer hit cost less ({all})");
    }

    /// <summary>The share of its speed a coasting car keeps just after it hits a wall at <paramref name="angle"/> degrees.</summary>
    private static float KeptAfterHit(int model, float angle)
    {
        var (engine, car) = CarCrashTests.WallScene(model, wallX: -6.25f, length: 600f, startZ: -150f);
        var body = car.GetComponent<Rigidbody>()!;
        var wall = car.GetComponent<WallScrub>()!;
        for (int i = 0; i < 25; i++)
            engine.RunFrame(0.02f);
        // Pointed along its path, its nearest corner well short of the wall's face (x = -6), coasting.
        const float speed = 35f;
        float a = angle * MathX.Deg2Rad;
        body.Position = new Vector3(-6f + 1.5f + 3f * MathF.Sin(a), body.Position.Y, body.Position.Z);
        body.Rotation = MathX.Euler(0f, -angle, 0f);
        body.Velocity = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a)) * speed;
        car.iniciando();
        // The speed just before the touch (the tyres take a little on the way) against the speed a few steps after.
        int after = -1;
        float before = speed;
        for (int i = 0; i < 150 && after < 5; i++)
        {
            if (after < 0)
                before = body.Velocity.Length();
            car.Move(0f, 0f, 0f, 0f);
            engine.RunFrame(0.02f);
            if (after >= 0 || wall.ContactSeconds > 0f)
                after++;
        }
        Assert.True(after >= 0, $"the car never reached the wall at {angle}°");
        return body.Velocity.Length() / before;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Reverse_tops_out_at_about_20_mph_whatever_the_model(int model)
    {
        float top = HandlingRuns.ReverseTopSpeed(Tuning(model), Layout(model), seconds: 10f);
        // The figure itself, not the code's constant: a cap raised by mistake must show here.
        Assert.InRange(top, 17f, 20.5f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void The_brakes_stop_from_60_mph_in_a_sports_car_s_distance_and_the_grass_sooner_than_its_grip_alone_would(int model)
    {
        float road = HandlingRuns.StopFrom60(Tuning(model), Layout(model));
        Assert.InRange(road, 28f, 36f);
        // On the grass the tyres grip 0.6 of the road: alone they would stop the car in about road / 0.6.
        float grass = HandlingRuns.StopFrom60On(Tuning(model), Layout(model), GrassGrip, GrassDrag);
        Assert.InRange(grass, road, road / GrassGrip * 0.75f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Flat_out_on_grass_a_car_stays_far_below_its_road_speed(int model)
    {
        float top = HandlingRuns.TopSpeedOn(Tuning(model), Layout(model), GrassGrip, GrassDrag, seconds: 30f);
        Assert.InRange(top, 30f, 65f);
    }
}
