using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class RouteProgressWatchTests
{
    /// <summary>A car facing +z against a wall, its route's active node on the far side of the wall.</summary>
    private static (AiScene World, Waypointcontrol Follower, RouteProgressWatch Watch, DirectWaypoint Node) Pinned(bool righting)
    {
        Waypointcontrol follower = null!;
        RouteProgressWatch watch = null!;
        DirectWaypoint node = null!;
        var world = new AiScene((_, scene) =>
        {
            var after = AiScene.Point(scene, "After", new Vector3(0f, 0f, 400f)).AddComponent<DirectWaypoint>();
            node = AiScene.Point(scene, "Beyond", new Vector3(0f, 0f, 40f)).AddComponent(new DirectWaypoint { next = after });
            after.next = node;
            AiScene.Point(scene, "Wall", new Vector3(0f, 1f, 4f)).AddComponent(new BoxCollider { Size = new Vector3(30f, 2f, 1f) });
            var car = AiScene.Car(scene, "CarAi1", Vector3.Zero);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = node, dontComeCloserRange = 3f });
            if (righting)
                car.GameObject.AddComponent<SelfRighting>();
            watch = car.GameObject.AddComponent<RouteProgressWatch>();
        });
        world.Frames(25);
        follower.Setinicio(true);
        return (world, follower, watch, node);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // through the self-righting helper
    public void A_car_pressed_against_a_wall_goes_back_on_its_route_at_its_active_node(bool righting)
    {
        var (world, follower, watch, node) = Pinned(righting);
        // The grace period, then almost three seconds pushing against the wall: still there.
        world.Seconds(5.5f);
        Assert.Equal(0, watch.Resets);
        Assert.True(follower.Car!.Transform.Position.Z < 4f);
        world.Seconds(1f);
        Assert.Equal(1, watch.Resets);
        var at = follower.Car.Transform.Position;
        // Put down at its node (and already driving on from it, to the node after).
        Assert.True(Vector3.Distance(at, node.Transform.Position) < 3f, $"at {at}");
        Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Debug && e.Message.Contains("no progress"));
    }

    [Fact]
    public void A_car_driving_along_its_route_is_left_alone()
    {
        var (world, follower, watch, _) = Pinned(righting: false);
        world.Engine.Find("Wall")!.SetActive(false);
        world.Seconds(10f);
        Assert.Equal(0, watch.Resets);
        Assert.Equal("After", follower.activeWaypoint!.Name);
    }

    [Theory]
    [InlineData(4f, -5f, "Ahead")] // gone by on the right, close behind: make for the next node
    [InlineData(-4f, -5f, "Ahead")]
    [InlineData(4f, 5f, "Missed")] // still in front: keep it
    [InlineData(4f, -20f, "Missed")] // far behind: not passed by, the car has lost its way
    public void A_car_knocked_wide_past_its_node_makes_for_the_next_one(float x, float z, string expected)
    {
        var (world, follower, watch, _) = Pinned(righting: false);
        world.Engine.Find("Wall")!.SetActive(false);
        world.Seconds(4f);
        var car = follower.Car!.Transform.Position;
        var ahead = AiScene.Point(world.Engine.ActiveScene, "Ahead", car + new Vector3(0f, 0f, 60f)).AddComponent<DirectWaypoint>();
        var missed = AiScene.Point(world.Engine.ActiveScene, "Missed", car + new Vector3(x, 0f, z))
            .AddComponent(new DirectWaypoint { next = ahead });
        ahead.next = missed;
        follower.activeWaypoint = missed;
        world.Frames(1);
        Assert.Equal(expected, follower.activeWaypoint!.Name);
        Assert.Equal(0, watch.Resets);
    }
}
