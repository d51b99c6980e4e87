/*
 * Checks who may take a pickup and who gets its points, decided by the tag of the body that enters
 * its trigger. Pass does the driving for each test: it sets up the scene, sends one tagged body
 * through the pickup and back, and returns the player's car and the pickup. The tests then compare
 * the car's medal points with the pickup's active flag. The collector is a body separate from the
 * car, so points on the car show that the pickup found it through the race controller.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Race;
using Pista.Game.Vehicles;
using Pista.Testing.Vehicles;

namespace Pista.Game.Tests.Race;

public class PickupCollectTests
{
    /// <summary>A player's car, a race controller that names it, one 180-point pickup at x 50 and a collector body tagged
    /// <paramref name="tag"/> that passes through the pickup twice.</summary>
    private static (CarController Car, Medallas Pickup) Pass(string tag)
    {
        var rig = new VehicleRig<CarController>(driver: false);
        var scene = rig.Engine.ActiveScene;
        // Only its answer to leecar() matters here, so its own set-up never runs.
        var race = scene.CreateObject("Playing").AddComponent(new PlayingLocal { CarAmarillo = rig.Car.GameObject });
        race.Enabled = false;

        var pickupObject = scene.CreateObject("Medalla");
        pickupObject.Transform.Position = new Vector3(50f, 1f, 0f);
        // A trigger reports the contact without blocking the body, so the collector can go right
        // through.
        pickupObject.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f) });
        var pickup = pickupObject.AddComponent(new Medallas { Playing = race.GameObject, puntos = 180 });

        var collector = scene.CreateObject("Collector");
        collector.Tag = tag;
        collector.Transform.Position = new Vector3(50f, 1f, -5f);
        var body = collector.AddComponent<Rigidbody>();
        body.UseGravity = false;
        collector.AddComponent(new BoxCollider { Size = new Vector3(1f) });
        // The way back is a second chance to collect: a pickup that counted twice would leave 360
        // points instead of 180.
        foreach (float direction in new[] { 1f, -1f })
        {
            for (int i = 0; i < 60; i++)
            {
                // Set before each step so that the collector keeps its speed and direction
                // whatever the physics did in the last one.
                body.Velocity = new Vector3(0f, 0f, 10f * direction);
                rig.Steps(1);
            }
        }
        return (rig.Car, pickup);
    }

    [Fact]
    public void The_players_collector_takes_the_points_once_and_the_pickup_vanishes()
    {
        var (car, pickup) = Pass(Medallas.PlayerTag);
        // Pass does not set the pickup's car. It was filled in from the controller named by
        // Playing.
        Assert.Same(car.GameObject, pickup.CarAmarillo);
        Assert.False(pickup.sw);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.Equal(180, car.MedalPoints);
    }

    [Theory]
    [InlineData(Pista.Game.Ai.ColiderES.Car1Tag)]
    [InlineData(Pista.Game.Ai.ColiderES.Car2Tag)]
    public void A_computer_car_takes_the_pickup_away_and_the_player_gets_nothing(string tag)
    {
        // The car's total staying at 0 is the point here: the pickup is worth 180 and does vanish,
        // but the points go nowhere.
        var (car, pickup) = Pass(tag);
        Assert.False(pickup.GameObject.ActiveSelf);
        Assert.Equal(0, car.MedalPoints);
    }

    [Fact]
    public void Any_other_collider_leaves_the_pickup_in_place()
    {
        var (car, pickup) = Pass("Untagged");
        Assert.True(pickup.GameObject.ActiveSelf);
        Assert.Equal(0, car.MedalPoints);
    }
}
