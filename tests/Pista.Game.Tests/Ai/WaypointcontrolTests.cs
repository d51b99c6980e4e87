using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Ai;

public class WaypointcontrolTests
{
    [Theory]
    [InlineData(1.9f, "B")]
    [InlineData(2f, "A")] // exactly the range keeps the node
    [InlineData(2.1f, "A")]
    public void A_node_hands_on_to_the_next_only_closer_than_the_range(float distance, string expected)
    {
        // The node is asked directly, without a car or any frames. It sits at the origin, so the z
        // passed in is the distance.
        DirectWaypoint a = null!;
        _ = new AiScene((_, scene) =>
        {
            var b = AiScene.Point(scene, "B", new Vector3(0f, 0f, 50f)).AddComponent<DirectWaypoint>();
            a = AiScene.Point(scene, "A", Vector3.Zero).AddComponent(new DirectWaypoint { next = b });
        });
        Assert.Equal(expected, a.CalculateTargetPosition(new Vector3(0f, 0f, distance), 2f)!.Name);
    }

    [Fact]
    public void A_node_without_a_successor_is_reported_once_at_creation()
    {
        // End has no successor and Linked has one, so a single report is due. The five frames
        // would show a report repeated on every update.
        var world = new AiScene((_, scene) =>
        {
            var end = AiScene.Point(scene, "End", Vector3.Zero).AddComponent<DirectWaypoint>();
            AiScene.Point(scene, "Linked", Vector3.One).AddComponent(new DirectWaypoint { next = end });
        });
        world.Frames(5);
        var reports = world.Log.Entries.Where(l => l.Message.Contains(DirectWaypoint.UnconnectedMessage)).ToList();
        Assert.Single(reports);
        Assert.Equal(LogLevel.Debug, reports[0].Level);
        Assert.Contains("End", reports[0].Message);
    }

    /// <summary>A car facing +z at the origin, following a chain of nodes at the given points.</summary>
    private static (AiScene World, Waypointcontrol Follower, DirectWaypoint[] Nodes) Follow(float range, params Vector3[] points) =>
        FollowFrom(Vector3.Zero, range, points);

    /// <summary>A car facing +z at <paramref name="start"/>, following a chain of nodes at the given points.</summary>
    private static (AiScene World, Waypointcontrol Follower, DirectWaypoint[] Nodes) FollowFrom(Vector3 start, float range, params Vector3[] points)
    {
        Waypointcontrol follower = null!;
        var nodes = new DirectWaypoint[points.Length];
        var world = new AiScene((_, scene) =>
        {
            for (int i = points.Length - 1; i >= 0; i--)
                nodes[i] = AiScene.Point(scene, $"N{i}", points[i]).AddComponent(new DirectWaypoint { next = i + 1 < points.Length ? nodes[i + 1] : null });
            nodes[^1].next = nodes[0];
            var car = AiScene.Car(scene, "Car", start);
            follower = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = nodes[0], dontComeCloserRange = range });
        });
        world.Frames(25); // the car settles on its wheels
        return (world, follower, nodes);
    }

    [Fact]
    public void Only_one_node_is_passed_per_frame()
    {
        // The first three nodes are all within the 5 m range at the start. A follower that passed
        // every node in range would jump to the fourth in the first frame.
        var (world, follower, nodes) = Follow(5f, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 3f),
            new Vector3(0f, 0f, 60f));
        follower.Setinicio(true);
        world.Frames(1);
        Assert.Same(nodes[1], follower.activeWaypoint);
        world.Frames(1);
        Assert.Same(nodes[2], follower.activeWaypoint);
    }

    [Fact]
    public void The_follower_drives_at_full_throttle_towards_its_node()
    {
        // The x works out at about -10.05, which puts the node 10° to the left. At 0.04 per degree
        // the steering is -0.4, or -11.2° of the 28° lock.
        var (world, follower, _) = Follow(2f, new Vector3(-57f * MathF.Tan(10f * MathX.Deg2Rad), 0f, 57f),
            new Vector3(-20f, 0f, 200f));
        follower.Setinicio(true);
        world.Frames(1);
        var car = follower.Car!;
        Assert.Equal(1f, car.AccelInput);
        Assert.Equal(0f, car.BrakeInput);
        // The node lies 10° to the left: steering −0.4 of the full lock.
        Assert.InRange(car.CurrentSteerAngle, -0.4f * 28f - 0.1f, -0.4f * 28f + 0.1f);
        world.Seconds(2f);
        Assert.True(car.CurrentSpeed > 15f);
    }

    /// <summary>
    /// Each physics step must drive on a decision taken from where the car is as that step starts, however the frames
    /// fall: deciding once per frame left every other step of a 30 Hz screen steering on the pose of the step before,
    /// and the car on another line than on a 60 Hz one.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    [InlineData(240f)]
    public void The_car_drives_the_same_line_to_the_step_at_any_frame_rate(float fps)
    {
        var reference = Line(60f);
        var line = Line(fps);
        Assert.True(Vector3.Distance(reference[0], reference[^1]) > 10f, "the car hardly moved");
        Assert.Equal(reference, line);
    }

    /// <summary>Where the car is at the start of each of 200 physics steps after the start, with frames of 1/<paramref name="fps"/> s.</summary>
    private static Vector3[] Line(float fps)
    {
        // Nodes well off to the left: the car turns all the way, so a step steered on a stale pose shows.
        var (world, follower, _) = Follow(2f, new Vector3(-30f, 0f, 25f), new Vector3(-70f, 0f, 60f), new Vector3(-60f, 0f, 120f));
        var recorder = world.Engine.ActiveScene.CreateObject("Line").AddComponent(new StepLine { Body = follower.Car!.GetComponent<Rigidbody>() });
        follower.Setinicio(true);
        while (recorder.Poses.Count < 200)
            world.Engine.RunFrame(1f / fps);
        return recorder.Poses.Take(200).ToArray();
    }

    private sealed class StepLine : Component
    {
        public Rigidbody? Body;
        public readonly List<Vector3> Poses = new();

        protected override void FixedUpdate()
        {
            if (Body is not null)
                Poses.Add(Body.Position);
        }
    }

    [Theory]
    [InlineData(0f, 0f, -30f, 0f)]
    [InlineData(0f, 20f, -30f, -10f)] // away from the origin: the way from the car to the node
    public void A_stopped_car_is_turned_to_its_node_only_after_the_grace_period(float x, float z, float nodeX, float nodeZ)
    {
        var (world, follower, nodes) = FollowFrom(new Vector3(x, 0f, z), 2f, new Vector3(nodeX, 0f, nodeZ), new Vector3(-60f, 0f, 0f));
        var towards = Vector3.Normalize(new Vector3(nodeX - x, 0f, nodeZ - z));
        var car = follower.Car!;
        // No drive at all: the car stands still however it is driven.
        car.m_FullTorqueOverAllWheels = 0f;
        follower.Setinicio(true);
        world.Seconds(2.9f);
        Assert.False(follower.GraceOver);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.99f, "turned during the grace period");
        world.Seconds(0.2f);
        Assert.True(follower.GraceOver);
        world.Frames(1);
        Assert.True(Vector3.Dot(car.Transform.Forward, towards) > 0.99f, $"faces {car.Transform.Forward}");
    }

    [Fact]
    public void Stopped_the_follower_sends_nothing_and_the_car_ignores_moves()
    {
        var (world, follower, _) = Follow(2f, new Vector3(0f, 0f, 100f), new Vector3(0f, 0f, 200f));
        follower.Setinicio(true);
        world.Seconds(1f);
        // Passing false is what halts the follower, and it clears parando on the car as well.
        follower.Setparar(false);
        Assert.False(follower.Car!.parando);
        float grace = follower.Tiempo;
        world.Seconds(1f);
        Assert.Equal(grace, follower.Tiempo); // its clock stands too
        // The halted car must itself drop the call: a full-lock Move would otherwise change the
        // steering angle.
        float steer = follower.Car.CurrentSteerAngle;
        follower.Car.Move(1f, 1f, 1f, 0f);
        Assert.Equal(steer, follower.Car.CurrentSteerAngle);
    }

    /// <summary>A follower not started yet, or stopped, takes no decision in short frames or long: its car, within range
    /// of its node, keeps that node.</summary>
    [Theory]
    [InlineData(AiScene.Step / 2f)]
    [InlineData(1f / 30f)]
    public void A_held_follower_keeps_its_node_whatever_the_frames(float frame)
    {
        var (world, follower, nodes) = Follow(5f, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 60f));
        world.Frames(10, frame);
        Assert.Same(nodes[0], follower.activeWaypoint);
        follower.Setinicio(true);
        world.Frames(1, frame);
        Assert.Same(nodes[1], follower.activeWaypoint);
        follower.Setparar(false);
        follower.activeWaypoint = nodes[0];
        world.Frames(10, frame);
        Assert.Same(nodes[0], follower.activeWaypoint);
    }

    /// <summary>In frames longer than a step every enabled follower decides once a step, and a disabled one not at all.</summary>
    [Fact]
    public void In_long_frames_each_enabled_follower_decides_once_a_step()
    {
        // Every node lies within the range, so each decision takes the next one: the node counts the decisions.
        var points = Enumerable.Range(1, 40).Select(i => new Vector3(0f, 0f, 10f * i)).ToArray();
        var followers = new Waypointcontrol[2];
        var nodes = new DirectWaypoint[2][];
        var world = new AiScene((_, scene) =>
        {
            for (int c = 0; c < 2; c++)
            {
                var chain = nodes[c] = new DirectWaypoint[points.Length];
                for (int i = points.Length - 1; i >= 0; i--)
                    chain[i] = AiScene.Point(scene, $"N{c}.{i}", points[i] + new Vector3(20f * c, 0f, 0f)).AddComponent(new DirectWaypoint { next = i + 1 < points.Length ? chain[i + 1] : null });
                chain[^1].next = chain[0];
                var car = AiScene.Car(scene, "Car" + c, new Vector3(20f * c, 0f, 0f));
                followers[c] = car.GameObject.AddComponent(new Waypointcontrol { activeWaypoint = chain[0], dontComeCloserRange = 1000f });
            }
        });
        world.Frames(25);
        int Passed(int c) => Array.IndexOf(nodes[c], followers[c].activeWaypoint);
        foreach (var f in followers)
            f.Setinicio(true);
        var steps = world.Engine.ActiveScene.CreateObject("Steps").AddComponent<StepCount>();
        world.Frames(6, 1f / 30f);
        Assert.InRange(steps.Count, 9, 11);
        Assert.Equal(steps.Count, Passed(0));
        Assert.Equal(steps.Count, Passed(1));

        followers[1].Enabled = false;
        int held = Passed(1);
        world.Frames(6, 1f / 30f);
        Assert.Equal(steps.Count, Passed(0));
        Assert.Equal(held, Passed(1));
        Assert.DoesNotContain(world.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private sealed class StepCount : Component
    {
        public int Count;

        protected override void FixedUpdate() => Count++;
    }
}
