using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Sounds;
using Pista.Content.Tracks;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Game.Ai;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;
using Pista.Game.Vehicles;

namespace Pista.Content.Scenes.Levels;

/// <summary>
/// The level scenes "Oneplayer" … "Oneplayer7": a track with every object the race controller wires — the four
/// player models and the four models of each computer car, the cameras and the mirror, the speed zones, both
/// medal sets, the boards and lamps, the clips, the in-race panel and the end panel.
/// </summary>
/// <remarks>
/// <para>The scene does not know the level it races: the race takes it from "Nivel". The builder knows it only to
/// pick the track and the level's steering mode from the settings.</para>
/// <para>A level opened on its own (straight from the command line) makes whichever long-lived singleton — the
/// music, the advertising controller — is missing, so every level runs alone.</para>
/// </remarks>
public static partial class LevelScene
{
    public const string ControllerName = "PlayingLocal";
    public const string CameraRigName = "Camara_atras";
    public const string MirrorCameraName = "Camarasegunda";

    /// <summary>The player's models in the order of the stored car ("Coches").</summary>
    public static readonly string[] PlayerModels = ["CarAmarilloM", "CarAmarilloC", "CarAmarilloL", "CarAmarilloN"];

    /// <summary>The computer models' base names in the order of the stored car, with 1 or 2 after them.</summary>
    public static readonly string[] ComputerModels = ["Mustang", "Citroen", "Lamborllini", "Nissan"];

    private static readonly Lazy<(AudioClip Race, AudioClip Menu)> s_music = new(() => (GameSounds.RaceMusic(), GameSounds.MenuMusic()));
    private static readonly Lazy<Effects> s_effects = new(() => new Effects());

    /// <summary>Builds level <paramref name="level"/>'s race into <paramref name="scene"/>.</summary>
    public static PlayingLocal Build(Scene scene, int level)
    {
        var engine = scene.Engine;
        var settings = RaceSettings.Of(engine);
        bool autodrive = engine.GetService<AppOptions>()?.Get(GameOptions.AutoDrive, false) ?? false;
        RaceClockText.Prepare();
        EnsureSingletons(engine);

        var content = LevelContent.Take(level);
        var track = TrackScene.Build(scene, content);
        var layout = track.Layout;
        var effects = s_effects.Value;

        var controllerObject = scene.CreateObject(ControllerName);
        var finishSound = controllerObject.AddComponent<AudioSource>();
        finishSound.Group = AudioGroup.Effects;
        var race = new PlayingLocal
        {
            tipo = TiltSteers(settings.TiltSteering, level) && !autodrive,
            MySonido = [effects.FinishPlayer, effects.FinishOther],
        };

        // The rig first: every car's engine sound listens for the race camera by its name.
        race.Camara_atras = BuildCameraRig(scene);
        race.ColES = track.SpeedZoneParent;
        foreach (var zone in track.SpeedZones)
            zone.AddComponent<ColiderES>();

        var hud = BuildHud(scene, race, settings, level);
        BuildCars(scene, content, track, race, hud, effects, controllerObject, settings.Difficulty);
        BuildGhost(scene, content, race, controllerObject);
        BuildStanding(scene, layout, race, controllerObject);
        BuildSplits(scene, race);
        BuildControlsHelp(scene, race);
        BuildBannerLift(race);
        var mirror = BuildMirror(scene, race);
        // The race display goes too: at a large interface size the overlay would lie over its clock and speedometer,
        // and a stopped clock has nothing to tell.
        scene.Find("Pausa")!.GetComponent<RacePause>()!.HiddenWhilePaused = [mirror, race.JuegoPanel];
        BuildTrackProps(track, race, controllerObject);

        race.Car1 = layout.Car1.Position;
        race.Car2 = layout.Car2.Position;
        race.Car3 = layout.Car3.Position;
        race.RCar1 = MathX.ToEuler(layout.Car1.Rotation);
        race.RCar2 = MathX.ToEuler(layout.Car2.Rotation);
        race.RCar3 = MathX.ToEuler(layout.Car3.Rotation);

        if (autodrive)
        {
            var driver = controllerObject.AddComponent<AutoDriver>();
            driver.Race = race;
            var line = DrivingLine.Build(layout.Centreline);
            driver.Path = line.Points;
            driver.RoomLeft = line.RoomLeft;
            driver.RoomRight = line.RoomRight;
            driver.Pickups = [.. track.MedalsPares, .. track.MedalsImpares];
        }
        controllerObject.AddComponent(race);
        var finish = controllerObject.AddComponent(new FinishView { Race = race });
        BuildReplay(scene, layout, race, controllerObject, finish);
        return race;
    }

    /// <summary>The race camera on its follow rig, behind the car it is given.</summary>
    private static GameObject BuildCameraRig(Scene scene)
    {
        var rig = scene.CreateObject(CameraRigName);
        var follow = rig.AddComponent<FollowCamera>();
        follow.Distance = 6.8f;
        follow.Height = 2.4f;
        follow.LookHeight = 1.1f;
        var cameraObject = rig.CreateChild(SingleClipEngineSound.ListenerName);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 1500f;
        cameraObject.AddComponent<AudioListener>();
        return rig;
    }

    /// <summary>Whether <paramref name="level"/> steers by tilt under the setting <paramref name="tiltLevels"/>
    /// ("all", or level numbers separated by commas or spaces; anything else steers by the axis).</summary>
    public static bool TiltSteers(string tiltLevels, int level)
    {
        if (string.IsNullOrWhiteSpace(tiltLevels))
            return false;
        foreach (var part in tiltLevels.Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.Equals("all", StringComparison.OrdinalIgnoreCase))
                return true;
            if (int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) && n == level)
                return true;
        }
        return false;
    }

    private static void EnsureSingletons(GameEngine engine)
    {
        if (SonidoFondo.estadoJuego is not { IsDestroyed: false } music || music.GameObject.Engine != engine)
        {
            var go = engine.Persistent.CreateObject("SonidoFondo");
            var source = go.AddComponent<AudioSource>();
            source.Loop = true;
            source.Group = AudioGroup.Music;
            var clips = s_music.Value;
            go.AddComponent(new SonidoFondo { fondo06 = clips.Race, fondo05 = clips.Menu });
        }
        if (AdmobAds.mybanner is not { IsDestroyed: false } ads || ads.GameObject.Engine != engine)
            engine.Persistent.CreateObject("AdmobAds").AddComponent<AdmobAds>();
    }

    /// <summary>The rear-view camera and its frame, under the race panel: they go with it when the race ends.
    /// Returns the object that holds both.</summary>
    private static GameObject BuildMirror(Scene scene, PlayingLocal race)
    {
        var holder = scene.CreateObject("Espejo", race.JuegoPanel.Transform);
        var panel = holder.Transform;
        var mirror = scene.CreateObject(MirrorCameraName, panel);
        var cam = mirror.AddComponent<Camera>();
        cam.Depth = 1f;
        cam.FieldOfView = 38f;
        // A small strip: what lies behind within a few hundred metres, on the cheaper per-vertex shading.
        cam.FarClipPlane = 250f;
        cam.SimpleShading = true;
        // At half its size across and up: a quarter of the pixels, and the strip is too small on screen to show it.
        cam.ResolutionScale = 0.5f;
        cam.FlipHorizontal = true;
        cam.Rect = new Rect(1f / 6f, 1f / 1.28f, 1f / 3f, 1f / 4.5f);
        mirror.AddComponent<RearViewMount>().Race = race;
        var retro = scene.CreateObject("Retrovisor", panel).AddComponent<Retrovisor>();
        retro.Camarasegunda = mirror;
        retro.espejo = s_effects.Value.MirrorFrame;
        return holder;
    }

    private static void BuildTrackProps(TrackSceneObjects track, PlayingLocal race, GameObject controller)
    {
        var shapes = RaceArt.PickupMeshes(track.MedalsPares.Count > 0
            ? track.MedalsPares[0].GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Mesh!
            : new MeshData());
        foreach (var set in new[] { track.MedalsPares, track.MedalsImpares })
        {
            foreach (var pickup in set)
            {
                pickup.AddComponent(new Medallas { Playing = controller });
                var coin = pickup.GetComponentInChildren<MeshRenderer>(includeInactive: true);
                if (coin is not null)
                    coin.GameObject.AddComponent(new PickupShape { Renderer = coin, Materials = track.MedalMaterials, Meshes = shapes });
            }
        }
        var select = track.Root.CreateChild("MedallasSelect").AddComponent<MedallasSelect>();
        select.pares = [.. track.MedalsPares];
        select.impares = [.. track.MedalsImpares];
        select.My_color = track.MedalMaterials;

        race.panca1 = track.Panca1;
        race.panca2 = track.Panca2;
        race.Mpanca1 = track.Boards[0].GameObject;
        race.Mpanca2 = track.Boards[1].GameObject;
        race.Mpanca3 = track.Boards[2].GameObject;
        race.Mpanca4 = track.Boards[3].GameObject;

        foreach (var lamp in track.Lights)
            lamp.GameObject.AddComponent(new Interluces { luces = lamp.GameObject, myluces = track.LightMaterials });
    }

    /// <summary>Clips and pictures every level shares, made once.</summary>
    private sealed class Effects
    {
        public AudioClip FinishPlayer { get; } = GameSounds.FinishPlayer();
        public AudioClip FinishOther { get; } = GameSounds.FinishOther();
        public AudioClip[] Hits { get; } = GameSounds.BodyHits();
        public AudioClip Chime { get; } = GameSounds.MedalChime();
        public AudioClip Click { get; } = GameSounds.ButtonClick();
        public TextureData MirrorFrame { get; } = Textures.UiTextures.MirrorFrame();
        public MeshData Sparks { get; } = RaceArt.Sparks();
        public TextureData Dial { get; } = RaceArt.Dial();
        public TextureData Needle { get; } = RaceArt.Needle();
    }
}
