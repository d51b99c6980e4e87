using Pista.Content.Cars;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Game.Ai;
using Pista.Game.Vehicles;

using Pista.Content.Scenes;

namespace Pista.Content.Dev;

/// <summary>
/// A race of two computer cars on a level's circuit, wired the way a level scene wires them: each car
/// ("CarAi1", "CarAi2", collider tags "coche1", "coche2") follows its own closed chain of route nodes with a
/// <see cref="Waypointcontrol"/>, a <see cref="SelfRighting"/> that puts it back at its active node and a
/// <see cref="RouteProgressWatch"/>, and the speed zones under "ColES" know both
/// cars. An <see cref="AiRaceWatch"/> keeps lap times, stuck and off-road times. For tests, the benchmark and the
/// developer's race view.
/// </summary>
public sealed class AiRace
{
    public static readonly string[] CarNames = ["CarAi1", "CarAi2"];
    public static readonly string[] CarTags = [ColiderES.Car1Tag, ColiderES.Car2Tag];

    private AiRace(TrackSceneObjects track, CarControllerAI[] cars, Waypointcontrol[] followers,
        RouteProgressWatch[] watches, AiRaceWatch watch)
    {
        Track = track;
        Cars = cars;
        Followers = followers;
        Resets = watches;
        Watch = watch;
    }

    public TrackSceneObjects Track { get; }
    public IReadOnlyList<CarControllerAI> Cars { get; }
    public IReadOnlyList<Waypointcontrol> Followers { get; }
    public IReadOnlyList<RouteProgressWatch> Resets { get; }
    public AiRaceWatch Watch { get; }

    /// <summary>
    /// Builds the track and the two cars of models <paramref name="models"/> and paints <paramref name="paints"/>
    /// on their grid slots. Nothing moves until <see cref="Start"/>.
    /// </summary>
    public static AiRace Build(Scene scene, LevelContent content, int[] models, int[] paints)
    {
        var track = TrackScene.Build(scene, content);
        var slots = new[] { track.Car1, track.Car2 };
        var routes = new[] { track.WaypointsCar1, track.WaypointsCar2 };
        var cars = new CarControllerAI[2];
        var followers = new Waypointcontrol[2];
        var watches = new RouteProgressWatch[2];
        for (int i = 0; i < 2; i++)
        {
            var slot = slots[i].Transform;
            var car = content.Cars.Build(scene, CarNames[i], models[i], paints[i], new Placement(slot.Position, slot.Rotation));
            car.GameObject.Tag = CarTags[i];
            AiSpeedCaps.Apply(car, models[i], track.Layout.Definition);
            var first = Link(routes[i]);
            var follower = car.GameObject.AddComponent<Waypointcontrol>();
            follower.activeWaypoint = first;
            follower.dontComeCloserRange = track.Layout.WaypointReachRange;
            car.GameObject.AddComponent<SelfRighting>().Route = new ActiveNodeRoute(follower);
            watches[i] = car.GameObject.AddComponent<RouteProgressWatch>();
            cars[i] = car;
            followers[i] = follower;
        }
        foreach (var zone in track.SpeedZones)
            zone.AddComponent<ColiderES>().gamecar(cars[0].GameObject, cars[1].GameObject);
        var watch = scene.CreateObject("RaceWatch").AddComponent<AiRaceWatch>();
        watch.Watch(track.Layout.Centreline, cars);
        return new AiRace(track, cars, followers, watches, watch);
    }

    /// <summary>The start: both followers drive (the race's "GO").</summary>
    public void Start()
    {
        foreach (var f in Followers)
            f.Setinicio(true);
        Watch.Running = true;
    }

    /// <summary>Links a route's nodes into a closed chain and gives back its first node.</summary>
    public static DirectWaypoint Link(IReadOnlyList<GameObject> nodes)
    {
        var links = new DirectWaypoint[nodes.Count];
        for (int i = 0; i < links.Length; i++)
            links[i] = nodes[i].GetComponent<DirectWaypoint>() ?? nodes[i].AddComponent<DirectWaypoint>();
        for (int i = 0; i < links.Length; i++)
            links[i].next = links[(i + 1) % links.Length];
        return links[0];
    }
}
