/*
 * Checks that a finish halts real drive models, which the rig's plain cars do not have. The dress
 * callback swaps in cars from CarBuilder before set-up, so the cars that set-up picks carry a
 * CarController or CarControllerAI. The test then starts the race, finishes it, and compares the
 * drives' flags before and after.
 */
using Pista.Engine.Core;
using Pista.Game.Vehicles;

namespace Pista.Game.Tests.Race;

[Collection(RaceCollection.Name)]
public class RaceStopsItsCarsTests
{
    [Fact]
    public void The_finish_stops_the_players_car_and_both_computer_cars_for_good()
    {
        // Real drives for the player's model and for every computer model the draws may pick.
        static GameObject Car<T>(Scene scene, string name) where T : DriveModel, new() =>
            CarBuilder.Build<T>(scene, name, new VehicleTuning(),
                new VehicleLayout(), null, System.Numerics.Vector3.Zero,
                System.Numerics.Quaternion.Identity).GameObject;

        // Car 0 makes CarAmarilloM the player's, so the other three player models can stay plain
        // objects.
        var rig = new RaceRig(coches: 0, dress: race =>
        {
            var scene = race.GameObject.Scene;
            race.CarAmarilloM = Car<CarController>(scene, "CarAmarilloM");
            (race.Mustang1, race.Citroen1, race.Nissan1, race.Lamborllini1) = (Car<CarControllerAI>(scene, "Mustang1"),
                Car<CarControllerAI>(scene, "Citroen1"), Car<CarControllerAI>(scene, "Nissan1"),
                Car<CarControllerAI>(scene, "Lamborllini1"));
            (race.Mustang2, race.Citroen2, race.Nissan2, race.Lamborllini2) = (Car<CarControllerAI>(scene, "Mustang2"),
                Car<CarControllerAI>(scene, "Citroen2"), Car<CarControllerAI>(scene, "Nissan2"),
                Car<CarControllerAI>(scene, "Lamborllini2"));
        });
        var player = rig.Race.leecar()!.GetComponent<CarController>()!;
        var computers = new[] { rig.Race.CarAi1!, rig.Race.CarAi2! }.Select(c => c.GetComponent<CarControllerAI>()!).ToArray();
        rig.StartRace();
        // The race's own start hands the computer cars to their followers; here they are started by hand.
        foreach (var ai in computers)
            ai.iniciando();
        // Both flags must be true first, or their being false after the finish would prove
        // nothing. parando turns true through iniciando and false at the finish.
        Assert.True(player.IsLive);
        Assert.All(computers, ai => Assert.True(ai.parando));
        rig.Finish(60f, 0);
        Assert.False(player.IsLive);
        Assert.All(computers, ai => Assert.False(ai.parando));
    }
}
