/*
 * Pins the public field values a newly constructed driver, waypoint follower or nav-mesh car
 * holds, and checks the noise coordinate each driver draws. Two tables feed Defaults, which turns
 * them into rows for one theory that reads each field by reflection. The noise test takes another
 * path: it loads a scene of twenty drivers, runs a frame and compares their RandomPerlin values.
 */
using System.Reflection;
using Pista.Engine.Core;
using Pista.Game.Ai;

namespace Pista.Game.Tests.Ai;

/// <summary>What each driver and follower holds when it is created, before a scene changes anything.</summary>
public class DriverDefaultsTests
{
    /// <summary>
    /// Applied to both CarAIControl1 and CarAIControl2, so a default changed in just one of them
    /// fails here. Names are plain strings: renaming a field compiles but breaks its row.
    /// </summary>
    private static readonly (string Field, object Value)[] Cautious =
    [
        ("cautiousSpeedFactor", 0.05f),
        ("cautiousMaxAngle", 50f),
        ("cautiousMaxDistance", 100f),
        ("cautiousAngularVelocityFactor", 30f),
        ("steerSensitivity", 0.05f),
        ("accelSensitivity", 0.04f),
        ("brakeSensitivity", 1f),
        ("lateralWanderDistance", 3f),
        ("lateralWanderSpeed", 0.1f),
        ("accelWanderAmount", 0.1f),
        ("accelWanderSpeed", 0.1f),
        ("driving", false),
        ("target", null!),
        ("stopWhenTargetReached", false),
        ("reachTargetThreshold", 2f),
        ("empezar", false),
    ];

    private static readonly (Type Type, string Field, object Value)[] Others =
    [
        (typeof(CarAIControl), "m_SteerSensitivity", 0.05f),
        (typeof(CarAIControl), "m_AccelSensitivity", 0.04f),
        (typeof(CarAIControl), "m_BrakeSensitivity", 1f),
        (typeof(CarAIControl), "m_LateralWanderDistance", 3f),
        (typeof(CarAIControl), "m_LateralWanderSpeed", 0.1f),
        (typeof(CarAIControl), "m_AccelWanderAmount", 0.1f),
        (typeof(CarAIControl), "m_AccelWanderSpeed", 0.1f),
        (typeof(CarAIControl), "m_Driving", false),
        (typeof(CarAIControl), "m_Target", null!),
        (typeof(CarAIControl), "m_StopWhenTargetReached", false),
        (typeof(CarAIControl), "m_ReachTargetThreshold", 2f),
        (typeof(Waypointcontrol), "dontComeCloserRange", 2f),
        (typeof(Waypointcontrol), "empezar", false),
        (typeof(CarNavMesh), "patrolSpeed", 2f),
        (typeof(CarNavMesh), "minWaypointDistance", 0.1f),
    ];

    /// <summary>
    /// Yields 47 cases: the 16 shared rows once for each of two types, then the 15 rows that name
    /// their own type.
    /// </summary>
    public static TheoryData<Type, string, object?> Defaults()
    {
        var data = new TheoryData<Type, string, object?>();
        foreach (var type in new[] { typeof(CarAIControl1), typeof(CarAIControl2) })
        {
            foreach (var (field, value) in Cautious)
                data.Add(type, field, value);
        }
        foreach (var (type, field, value) in Others)
            data.Add(type, field, value);
        return data;
    }

    [Theory]
    [InlineData(typeof(CarAIControl1))]
    [InlineData(typeof(CarAIControl2))]
    [InlineData(typeof(CarAIControl))]
    public void Each_driver_draws_its_own_noise_coordinate_between_0_and_100(Type type)
    {
        var engine = new GameEngine(seed: 5);
        var drivers = new List<Component>();
        engine.Scenes.Register("d", scene =>
        {
            // The type is known only at run time, so reflection builds the instance and the scene
            // object receives it ready made.
            for (int i = 0; i < 20; i++)
                drivers.Add(scene.CreateObject("Car" + i).AddComponent((Component)Activator.CreateInstance(type)!));
        });
        engine.Scenes.LoadNow("d");
        engine.RunFrame(0f);
        var seen = drivers.Select(d => (float)type.GetProperty("RandomPerlin")!.GetValue(d)!).ToList();
        Assert.Equal(20, seen.Distinct().Count());
        Assert.All(seen, v => Assert.InRange(v, 0f, 100f));
        // The range check alone would also pass for draws between 0 and 1. Twenty even draws over
        // 0 to 100 all stay at or below 50 about once in a million.
        Assert.True(seen.Max() > 50f, $"the largest of 20 draws is {seen.Max()}");
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_driver_holds_its_default(Type type, string field, object? value)
    {
        // Built outside any scene, so only initialisers and the constructor have run.
        var driver = (Component)Activator.CreateInstance(type)!;
        // Finds public instance fields, inherited ones included, and gives null for a missing or
        // non-public name.
        var info = type.GetField(field, BindingFlags.Public | BindingFlags.Instance);
        Assert.NotNull(info);
        Assert.Equal(value, info.GetValue(driver));
    }
}
