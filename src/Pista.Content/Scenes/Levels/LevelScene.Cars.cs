/*
 * Builds the twelve cars a level can race and hands them to the race controller: for each of four
 * models, one car for the player and two computer cars. BuildCars makes the player's cars first
 * and wires them to the HUD and effects, then links each computer line's waypoints into a loop,
 * then makes the computer cars that follow those loops. Both kinds go through BuildCar, which
 * leaves them inactive. The model index runs through it all, so the kit's models, the name tables
 * and the controller's fields must keep the same order.
 */
using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Rendering;
using Pista.Game.Ai;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes.Levels;

public static partial class LevelScene
{
    private static void BuildCars(Scene scene, LevelContent content, TrackSceneObjects track, PlayingLocal race, Hud hud,
        Effects effects, GameObject controller, AiDifficulty difficulty)
    {
        // Reading Cars may build the whole kit here, when the content was made from a ready layout
        // and nothing has asked for the cars yet.
        var kit = content.Cars;
        var layout = track.Layout;
        var players = new GameObject[4];
        // One route serves the righting of all four player cars and the sector progress below, so
        // both measure along the same line.
        var route = layout.Centreline.ToRoute();
        for (int model = 0; model < 4; model++)
        {
            // The four player models share the grid place Car3, which works because they are
            // inactive and stand in for one another.
            var car = BuildCar<CarController>(scene, kit, PlayerModels[model], model, layout.Car3, Medallas.PlayerTag);
            WirePlayer(car, kit, kit.Models[model], hud, effects, controller);
            // R or the gamepad's Y puts the car back on the road; so does lying on its side or roof for a while.
            car.GameObject.AddComponent(new SelfRighting { Route = route, PlayerControlled = true });
            car.GameObject.AddComponent<CarRumble>();
            players[model] = car.GameObject;
        }
        // Array index is model index: 0 is M, 1 is C, 2 is L and 3 is N, and the computer cars'
        // fields below follow the same order.
        race.CarAmarilloM = players[0];
        race.CarAmarilloC = players[1];
        race.CarAmarilloL = players[2];
        race.CarAmarilloN = players[3];
        race.C_CarAmarilloM = BodyOf(players[0]);
        race.C_CarAmarilloC = BodyOf(players[1]);
        race.C_CarAmarilloL = BodyOf(players[2]);
        race.C_CarAmarilloN = BodyOf(players[3]);
        // Model 0 is the starting value here, as it is for CarAi1 and CarAi2 below, so these
        // fields hold a car from the outset.
        race.CarAmarillo = players[0];
        race.Sectors = Sectors(layout, route);

        var first = new GameObject[4];
        var second = new GameObject[4];
        // Linked once per line, before the cars: all four models of a line start from the same
        // node and share its loop.
        var route1 = Route(track.WaypointsCar1);
        var route2 = Route(track.WaypointsCar2);
        for (int model = 0; model < 4; model++)
        {
            first[model] = BuildComputer(scene, kit, model, 1, layout, route1, difficulty);
            second[model] = BuildComputer(scene, kit, model, 2, layout, route2, difficulty);
        }
        race.Mustang1 = first[0];
        race.Citroen1 = first[1];
        race.Lamborllini1 = first[2];
        race.Nissan1 = first[3];
        race.Mustang2 = second[0];
        race.Citroen2 = second[1];
        race.Lamborllini2 = second[2];
        race.Nissan2 = second[3];
        race.C_Mustang1 = BodyOf(first[0]);
        race.C_Citroen1 = BodyOf(first[1]);
        race.C_Lamborllini1 = BodyOf(first[2]);
        race.C_Nissan1 = BodyOf(first[3]);
        race.C_Mustang2 = BodyOf(second[0]);
        race.C_Citroen2 = BodyOf(second[1]);
        race.C_Lamborllini2 = BodyOf(second[2]);
        race.C_Nissan2 = BodyOf(second[3]);
        race.CarAi1 = first[0];
        race.CarAi2 = second[0];
        race.coche = kit.Paints;
    }

    /// <summary>
    /// Builds one car from the kit's shared meshes and materials, wearing paint 0. TCar decides who
    /// drives: CarController for the player, CarControllerAI for the computer.
    /// </summary>
    private static TCar BuildCar<TCar>(Scene scene, CarKit kit, string name, int model, Placement at, string tag)
        where TCar : DriveModel, new()
    {
        var carModel = kit.Models[model];
        var look = new CarLook
        {
            BodyMesh = carModel.Body,
            BodyMaterial = kit.Paints[0],
            Parts = [(carModel.Details, kit.Trim), (carModel.Glass, kit.Glass)],
            WheelMesh = carModel.WheelLeft,
            WheelMeshRight = carModel.WheelRight,
            WheelMaterial = kit.Trim,
            BrakeLightMesh = carModel.BrakeLight,
            BrakeLightMaterials = kit.BrakeLights,
            EngineClip = kit.EngineClip,
            SkidClip = kit.SkidClip,
        };
        // Kept because it is used twice: to build the car, and to set the shadow's height, which
        // is the first wheel's centre less its radius, plus 0.03 to lift it off the road.
        var layout = CarTuning.Layout(carModel);
        var car = CarBuilder.Build<TCar>(scene, name, CarTuning.For(model), layout, look, at.Position, at.Rotation);
        car.GameObject.Tag = tag;
        // The car stands on the road under any light, a low or hazy sun and shadows switched off included: a soft
        // patch where its body keeps the sky's light off the ground.
        BlobShadow.Attach(car.Transform, new Vector2(carModel.Width * 1.35f, carModel.Length * 1.15f),
            layout.WheelCentres[0].Y - layout.WheelRadius + 0.03f);
        // Every model waits inactive until the race controller picks the ones it races.
        car.GameObject.SetActive(false);
        return car;
    }

    /// <summary>
    /// The number which is 1 or 2 and picks the name's ending, the grid place and the tag; the race
    /// number's index is one less. For model 2 and which 2, the car is named ComputerModels[2]
    /// followed by 2, stands at Car2 and wears number index 1.
    /// </summary>
    private static GameObject BuildComputer(Scene scene, CarKit kit, int model, int which, TrackLayout layout, DirectWaypoint? first,
        AiDifficulty difficulty)
    {
        var car = BuildCar<CarControllerAI>(scene, kit, ComputerModels[model] + which, model, which == 1 ? layout.Car1 : layout.Car2,
            which == 1 ? ColiderES.Car1Tag : ColiderES.Car2Tag);
        AiSpeedCaps.Apply(car, model, layout.Definition, difficulty);
        var follower = car.GameObject.AddComponent<Waypointcontrol>();
        // Null when the track has no waypoints for this line, since Route then returns nothing.
        follower.activeWaypoint = first;
        follower.dontComeCloserRange = layout.WaypointReachRange;
        // A car that makes no headway for a while, or lies on its side, is put back on its route at its active node.
        car.GameObject.AddComponent<SelfRighting>();
        car.GameObject.AddComponent<RouteProgressWatch>();
        AddRaceNumber(car.GameObject, kit.Models[model], which - 1);
        return car.GameObject;
    }

    public const string PlatesName = "Dorsal";
    public const string MarkerName = "Marcador";

    /// <summary>Computer car <paramref name="index"/>'s number on its roof and doors, and the marker over it.</summary>
    private static void AddRaceNumber(GameObject car, CarModel model, int index)
    {
        var plates = car.CreateChild(PlatesName);
        plates.AddComponent(new MeshRenderer { Mesh = RaceNumbers.Plates(model, index), Material = RaceNumbers.PlateMaterial, CastShadows = false });
        // Measured from the car's own origin, so it clears taller models too: a height of 1.3 puts
        // the marker at 2.4.
        var marker = car.CreateChild(MarkerName, new Vector3(0f, model.Height + 1.1f, 0f));
        var sign = marker.AddComponent(new MeshRenderer { Mesh = s_markerPlates.Value[index], Material = RaceNumbers.MarkerMaterial, CastShadows = false });
        // The sign starts hidden; CarMarker is given the renderer itself, not the object, so
        // switching it leaves the marker object active.
        sign.Enabled = false;
        marker.AddComponent(new CarMarker { Sign = sign });
    }

    /// <summary>
    /// One mesh per race number, made when the first computer car asks and then shared by all
    /// models. Index 0 and 1 must exist, one for each computer line.
    /// </summary>
    private static readonly Lazy<MeshData[]> s_markerPlates = new(() =>
    {
        var meshes = new MeshData[RaceNumbers.Numbers.Length];
        for (int i = 0; i < meshes.Length; i++)
        {
            meshes[i] = new MeshData();
            RaceNumbers.AddPlate(meshes[i], Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 1f, i);
        }
        return meshes;
    });

    /// <summary>
    /// Gives a player car the objects its controller works with: lamps, steering wheel, sparks, hit
    /// sounds and HUD parts. The HUD must offer at least five medal slots, in the order they are
    /// assigned below.
    /// </summary>
    private static void WirePlayer(CarController car, CarKit kit, CarModel model, Hud hud, Effects effects, GameObject controller)
    {
        var root = car.GameObject;
        // The race's own brake-light logic drives these lamps.
        var lamps = root.GetComponent<BrakeLight>();
        if (lamps is not null)
            lamps.Enabled = false;
        // A car without this child gets null here, and one without the lamp component gets an
        // empty material list. Disabling the component does not stop its materials being read.
        car.m_Freno = root.Transform.Find("BrakeLight")?.GameObject;
        car.freno = lamps?.Materials ?? [];

        // The column holds the tilt and the wheel hangs from it untilted, so a turn about the
        // wheel's own axis follows the slanted column.
        var column = root.CreateChild("Columna", model.SteeringWheelPosition);
        column.Transform.LocalEulerAngles = new Vector3(model.SteeringWheelTilt, 0f, 0f);
        var wheel = column.CreateChild("Volante");
        wheel.AddComponent(new MeshRenderer { Mesh = model.SteeringWheel, Material = kit.Trim });
        car.volante = wheel;

        var sparks = root.CreateChild("Chispas");
        sparks.AddComponent(new MeshRenderer { Mesh = effects.Sparks, Material = SparkMaterial, CastShadows = false });
        car.Chispas = sparks;

        var hits = root.CreateChild("SonidoGolpe");
        // The source gets no clip here; the hit clips go to the controller separately, through
        // Golpe.
        var hitSource = hits.AddComponent<AudioSource>();
        hitSource.Group = AudioGroup.Effects;
        car.SonidoGolpe = hits;
        car.Golpe = effects.Hits;
        car.puntito = effects.Chime;

        car.playinglocal = controller;
        car.Tiempo = hud.Clock;
        car.puntospantalla = hud.Points;
        car.littleHand = hud.Needle;
        car.Medallacobre = hud.Slots[0];
        car.Medallabronce = hud.Slots[1];
        car.Medallaplata = hud.Slots[2];
        car.Medallaoro = hud.Slots[3];
        car.Medallaplatino = hud.Slots[4];
        car.medalla = RaceArt.Medals;
    }

    /// <summary>
    /// One material for the sparks of all four player cars, so changing it at run time changes them
    /// all.
    /// </summary>
    private static readonly Material SparkMaterial = new("chispas")
    {
        Color = Material.Rgb(255, 220, 120),
        Emission = new Vector3(2.2f, 1.6f, 0.6f),
        Unlit = true,
    };

    /// <summary>The player's progress along the centreline's route, with the layout's sectors in the route's own metres.</summary>
    private static RouteProgress Sectors(TrackLayout layout, WaypointRoute route)
    {
        var starts = new float[layout.SectorStarts.Count];
        // The route's length can differ from the layout's, so starts are stretched in proportion:
        // with a layout of 2000 and a route of 1980, a sector starting at 1000 moves to 990. The
        // layout's length must not be zero.
        float scale = route.Length / layout.Length;
        for (int i = 0; i < starts.Length; i++)
            starts[i] = layout.SectorStarts[i] * scale;
        return new RouteProgress(route, starts);
    }

    /// <summary>
    /// Needs a child named Body; a car without one fails here with a null reference.
    /// </summary>
    private static GameObject BodyOf(GameObject car) => car.Transform.Find("Body")!.GameObject;

    /// <summary>
    /// Links the nodes into a closed loop in list order and returns the first, or null for an empty
    /// list.
    /// </summary>
    private static DirectWaypoint? Route(IReadOnlyList<GameObject> nodes)
    {
        if (nodes.Count == 0)
            return null;
        var points = new DirectWaypoint[nodes.Count];
        // Every node gets its component before any linking, because each link needs the next
        // node's; one already there is reused, not doubled.
        for (int i = 0; i < points.Length; i++)
            points[i] = nodes[i].GetComponent<DirectWaypoint>() ?? nodes[i].AddComponent<DirectWaypoint>();
        // The remainder closes the loop: with three nodes the links run 0 to 1, 1 to 2 and 2 to 0,
        // and a single node points to itself.
        for (int i = 0; i < points.Length; i++)
            points[i].next = points[(i + 1) % points.Length];
        return points[0];
    }
}
