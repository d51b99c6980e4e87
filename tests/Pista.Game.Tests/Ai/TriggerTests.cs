/*
 * Checks the components that react to a car entering a zone, and the patrol that moves a NavAgent
 * round its points. In the trigger tests the cars whose state is asserted stand 100 m to either
 * side, while a third car is placed inside the zone; a change in them therefore comes from the
 * zone and not from their own contact. Each scene is built in the AiScene callback and then run
 * for some frames so that the triggers and agents can act.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class TriggerTests
{
    /// <summary>
    /// The trigger box is centred on the given point, so a car placed at that same point overlaps
    /// it from the first step and need not be driven in.
    /// </summary>
    private static GameObject Zone(Scene scene, string name, string tag, Vector3 at)
    {
        var go = AiScene.Point(scene, name, at);
        go.Tag = tag;
        go.AddComponent(new BoxCollider { Size = new Vector3(12f, 6f, 12f), IsTrigger = true });
        return go;
    }

    [Theory]
    // the car's collider tag, the zone's tag → caps of the first and the second computer car afterwards
    [InlineData("coche1", "entrada", 40f, 200f)]
    [InlineData("coche1", "salidacurva", 90f, 200f)]
    [InlineData("coche2", "entrada", 200f, 40f)]
    [InlineData("coche2", "Untagged", 200f, 90f)]
    [InlineData("Untagged", "entrada", 200f, 200f)] // the player's car, or anything else, changes nothing
    public void A_speed_zone_switches_the_cap_of_the_car_tagged_for_it(string carTag, string zoneTag, float cap1, float cap2)
    {
        // The three speeds differ so that the result tells which was chosen: 200 means the cap was
        // not touched, 40 is TopspeedCurva and 90 is TopspeedRecta. For example, a "coche2"
        // collider in an "entrada" zone leaves car 1 at 200 and puts car 2 at 40.
        CarControllerAI car1 = null!, car2 = null!;
        var world = new AiScene((_, scene) =>
        {
            car1 = AiScene.Car(scene, "CarAi1", new Vector3(100f, 0f, 0f));
            car2 = AiScene.Car(scene, "CarAi2", new Vector3(-100f, 0f, 0f));
            foreach (var car in new[] { car1, car2 })
            {
                car.m_Topspeed = 200f;
                car.TopspeedCurva = 40f;
                car.TopspeedRecta = 90f;
            }
            // This is neither car1 nor car2: its collider tag decides which of them is switched.
            AiScene.Car(scene, "Entering", Vector3.Zero, tag: carTag);
            Zone(scene, "Zona1", zoneTag, Vector3.Zero).AddComponent<ColiderES>();
        });
        // The zone must know both cars before the first frame, because the entering car already
        // stands inside it.
        world.Engine.Find("Zona1")!.GetComponent<ColiderES>()!.gamecar(car1.GameObject, car2.GameObject);
        world.Frames(3);
        Assert.Equal(cap1, car1.MaxSpeed);
        Assert.Equal(cap2, car2.MaxSpeed);
    }

    [Theory]
    [InlineData("Runner1", true, false)]
    [InlineData("Runner2", false, true)]
    [InlineData("Someone", false, false)]
    public void A_path_trigger_retargets_the_driver_of_the_car_named_for_it(string entering, bool first, bool second)
    {
        CarAIControl driver1 = null!, driver2 = null!;
        Transform next = null!;
        _ = new AiScene((world, scene) =>
        {
            driver1 = AiScene.Car(scene, "Driven1", new Vector3(100f, 0f, 0f)).GameObject.AddComponent<CarAIControl>();
            driver2 = AiScene.Car(scene, "Driven2", new Vector3(-100f, 0f, 0f)).GameObject.AddComponent<CarAIControl>();
            next = AiScene.Point(scene, "NextPath2", new Vector3(0f, 0f, 300f)).Transform;
            // The match goes by name, not by object: this car merely shares its name with the
            // point held in CarAi1 or CarAi2. The drivers that get the new target sit on
            // NombreCar1 and NombreCar2.
            AiScene.Car(scene, entering, Vector3.Zero);
            Zone(scene, "NextPath1", "Untagged", Vector3.Zero).AddComponent(new NextPath
            {
                CarAi1 = AiScene.Point(scene, "Runner1", new Vector3(0f, -50f, 0f)),
                CarAi2 = AiScene.Point(scene, "Runner2", new Vector3(0f, -50f, 0f)),
                NombreCar1 = driver1.GameObject,
                NombreCar2 = driver2.GameObject,
                Next = next,
            });
        }).Also(w => w.Frames(3));
        // A driver that is not retargeted keeps its starting state, not driving and with a null
        // target; "Someone" leaves both like that.
        Assert.Equal(first, driver1.m_Driving);
        Assert.Equal(first ? next : null, driver1.m_Target);
        Assert.Equal(second, driver2.m_Driving);
        Assert.Equal(second ? next : null, driver2.m_Target);
    }

    [Fact]
    public void A_patrol_visits_its_points_in_order_and_starts_again_from_the_first()
    {
        CarNavMesh patrol = null!;
        NavAgent agent = null!;
        var world = new AiScene((_, scene) =>
        {
            var points = new[] { new Vector3(0f, 0f, 4f), new Vector3(4f, 0f, 4f), new Vector3(4f, 0f, 0f) }
                .Select((p, i) => AiScene.Point(scene, $"P{i}", p).Transform).ToArray();
            var walker = AiScene.Point(scene, "Walker", Vector3.Zero);
            agent = walker.AddComponent<NavAgent>();
            patrol = walker.AddComponent(new CarNavMesh { waypoints = points, patrolSpeed = 4f });
        });
        var visited = new List<int>();
        // The fifth entry needs four arrivals, over legs of 4, 4, 4 and about 5.7 m. At 4 m/s that
        // takes roughly 4.4 s, so the loop must cover more than that.
        for (int i = 0; i < 400; i++)
        {
            world.Frames(1);
            // An index is noted when it changes, so the many frames spent on one leg give one
            // entry.
            if (visited.Count == 0 || visited[^1] != patrol.CurrentWaypoint)
                visited.Add(patrol.CurrentWaypoint);
        }
        Assert.Equal(4f, agent.Speed);
        Assert.True(visited.Count >= 5, string.Join(",", visited));
        Assert.Equal([0, 1, 2, 0, 1], visited.Take(5));
    }

    [Fact]
    public void A_patrol_of_one_point_stays_at_it()
    {
        GameObject walker = null!;
        var world = new AiScene((_, scene) =>
        {
            var point = AiScene.Point(scene, "P0", new Vector3(3f, 0f, 0f)).Transform;
            walker = AiScene.Point(scene, "Walker", Vector3.Zero);
            walker.AddComponent<NavAgent>();
            // With one point the patrol's next point is the same one again. Four seconds at 3 m/s
            // is ample for the 3 m there, so the rest of the time shows whether the walker stays.
            walker.AddComponent(new CarNavMesh { waypoints = [point], patrolSpeed = 3f });
        });
        world.Seconds(4f);
        var p = walker.Transform.Position;
        Assert.True(MathF.Abs(p.X - 3f) < 0.15f && MathF.Abs(p.Z) < 0.15f, $"at {p}");
    }
}

internal static class Chain
{
    /// <summary>
    /// Returns the value it was given, so a scene can be created and run in one expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
