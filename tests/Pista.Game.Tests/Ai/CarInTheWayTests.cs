using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

/// <summary>A computer car on its route with another car in the way, and one put back on its route.</summary>
public class CarInTheWayTests
{
    private const float Spacing = 12f;

    /// <summary>A straight closed chain of nodes up +z at x = 0, from 12 m to 480 m.</summary>
    private static DirectWaypoint Chain(Scene scene)
    {
        var nodes = new DirectWaypoint[40];
        for (int i = 0; i < nodes.Length; i++)
            nodes[i] = AiScene.Point(scene, "Node" + i, new Vector3(0f, 0f, Spacing * (i + 1))).AddComponent<DirectWaypoint>();
        for (int i = 0; i < nodes.Length; i++)
            nodes[i].next = nodes[(i + 1) % nodes.Length];
        return nodes[0];
    }

    /// <summary>A computer car at the origin driving up its chain, and a car that is never started standing at
    /// (<paramref name="x"/>, 60) turned <paramref name="yaw"/> degrees: parked on its line, across it, beside it.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 90f)] // across the road
    [InlineData(1f, 0f)] // half a car to the right of the line
    [InlineData(-1f, 30f)]
    public void A_computer_car_drives_round_a_parked_car_on_its_line_without_touching_it(float x, float yaw)
    {
        Waypointcontrol follower = null!;
        CarControllerAI parked = null!;
        var world = new AiScene((_, scene) =>
        {
            var first = Chain(scene);
            var car = AiScene.Car(scene, "CarAi1", Vector3.Zero);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = first, dontComeCloserRange = 0.9f * Spacing });
            parked = AiScene.Car(scene, "Parked", new Vector3(x, 0f, 60f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
        });
        world.Frames(25);
        var parkedAt = parked.Transform.Position;
        follower.Setinicio(true);
        var body = follower.Car!.GetComponent<Rigidbody>()!;
        float widest = 0f;
        for (int i = 0; i < 15 * 50 && body.Position.Z < 90f; i++)
        {
            world.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(body.Position.X));
        }
        Assert.True(body.Position.Z >= 90f, $"still at {body.Position} after 15 s");
        float shoved = Vector3.Distance(parked.Transform.Position, parkedAt);
        Assert.True(shoved < 0.2f, $"the parked car was shoved {shoved:0.00} m");
        // Round it within a lane's width, not across the grass.
        Assert.InRange(widest, 1f, 6f);
    }

    /// <summary>The same car with the other one crawling up its line ahead of it: passed, not driven into.</summary>
    [Fact]
    public void A_computer_car_passes_a_slow_car_ahead_on_its_line()
    {
        Waypointcontrol follower = null!;
        CarControllerAI slow = null!;
        var world = new AiScene((_, scene) =>
        {
            var first = Chain(scene);
            var car = AiScene.Car(scene, "CarAi1", Vector3.Zero);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = first, dontComeCloserRange = 0.9f * Spacing });
            slow = AiScene.Car(scene, "Slow", new Vector3(0f, 0f, 40f));
        });
        world.Frames(25);
        follower.Setinicio(true);
        var slowBody = slow.GetComponent<Rigidbody>()!;
        var body = follower.Car!.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 20 * 50 && body.Position.Z < slowBody.Position.Z + 10f; i++)
        {
            // Rolling at 5 m/s straight up the line, whatever it is told.
            slowBody.Velocity = new Vector3(0f, slowBody.Velocity.Y, 5f);
            world.Frames(1);
        }
        Assert.True(body.Position.Z >= slowBody.Position.Z + 10f, $"at {body.Position}, the slow car at {slowBody.Position}");
        Assert.InRange(MathF.Abs(slowBody.Position.X), 0f, 0.2f);
    }

    /// <summary>A car pressed against a wall is put back at its active node, unless another car stands on it: then at
    /// the first node after it that is free.</summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)] // the two nodes after it are within reach of the car on it: the third is free
    public void A_car_put_back_on_its_route_goes_to_a_node_no_other_car_stands_on(bool occupied, int expectedNode)
    {
        Waypointcontrol follower = null!;
        RouteProgressWatch watch = null!;
        DirectWaypoint first = null!;
        var world = new AiScene((_, scene) =>
        {
            first = Chain(scene);
            AiScene.Point(scene, "Wall", new Vector3(0f, 1f, 4f)).AddComponent(new BoxCollider { Size = new Vector3(30f, 2f, 1f) });
            var car = AiScene.Car(scene, "CarAi1", Vector3.Zero);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = first.next, dontComeCloserRange = 3f });
            watch = car.GameObject.AddComponent<RouteProgressWatch>();
            if (occupied)
                AiScene.Car(scene, "Parked", first.next!.Transform.Position + new Vector3(1f, 0f, 0f));
        });
        world.Frames(25);
        follower.Setinicio(true);
        world.Seconds(6.5f);
        Assert.Equal(1, watch.Resets);
        var at = follower.Car!.Transform.Position;
        float expectedZ = Spacing * (expectedNode + 1);
        Assert.True(MathF.Abs(at.Z - expectedZ) < 3f && MathF.Abs(at.X) < 0.5f, $"put back at {at}, node at z = {expectedZ}");
    }

    /// <summary>A car driving across a stretch of grass (less grip than the road) to its node: back on its route at the
    /// node once it has had no wheel on the road for the limit, and left alone on the road.</summary>
    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(1f, 0)]
    public void A_car_with_no_wheel_on_the_road_for_a_while_is_put_back_on_its_route(float grip, int resets)
    {
        Waypointcontrol follower = null!;
        RouteProgressWatch watch = null!;
        DirectWaypoint node = null!;
        var world = new AiScene((_, scene) =>
        {
            var after = AiScene.Point(scene, "After", new Vector3(0f, 0f, 800f)).AddComponent<DirectWaypoint>();
            node = AiScene.Point(scene, "Node", new Vector3(0f, 0f, 400f)).AddComponent(new DirectWaypoint { next = after });
            after.next = node;
            var grass = AiScene.Point(scene, "Grass", new Vector3(0f, 0.02f, 0f)).AddComponent<MeshCollider>();
            grass.SetMesh(Quad(20f, -20f, 300f));
            grass.SetTriangleGrip([grip, grip]);
            var car = AiScene.Car(scene, "CarAi1", Vector3.Zero);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = node, dontComeCloserRange = 3f });
            watch = car.GameObject.AddComponent<RouteProgressWatch>();
        });
        world.Frames(25);
        follower.Setinicio(true);
        // The grace period, then a little short of the limit on the grass: still driving on.
        world.Seconds(RouteProgressWatch.OffRoadSeconds + Waypointcontrol.GracePeriod - 0.2f);
        Assert.Equal(0, watch.Resets);
        world.Seconds(0.6f);
        Assert.Equal(resets, watch.Resets);
        if (resets == 1)
        {
            Assert.True(Vector3.Distance(follower.Car!.Transform.Position, node.Transform.Position) < 3f);
            Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("no wheel on the road"));
        }
    }

    /// <summary>A flat rectangle facing up, <paramref name="halfWidth"/> either side of x = 0, from z0 to z1.</summary>
    private static MeshData Quad(float halfWidth, float z0, float z1)
    {
        var mesh = new MeshData();
        int a = mesh.AddVertex(new Vector3(-halfWidth, 0f, z0), Vector3.UnitY, Vector2.Zero);
        int b = mesh.AddVertex(new Vector3(-halfWidth, 0f, z1), Vector3.UnitY, Vector2.Zero);
        int c = mesh.AddVertex(new Vector3(halfWidth, 0f, z1), Vector3.UnitY, Vector2.Zero);
        int d = mesh.AddVertex(new Vector3(halfWidth, 0f, z0), Vector3.UnitY, Vector2.Zero);
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
        return mesh;
    }
}
