/*
 * Builds a race that tests can step by hand, without a track or a window. The constructor fills
 * the preferences, starts an engine with its services, resets the game's singletons, loads a scene
 * made by Build and runs one frame of zero length so that the controller's set-up is over when it
 * returns. After that a test normally calls StartRace, then Finish, and reads the outcome from
 * Race, Prefs, Ads and Log. The order inside the constructor matters: preferences and services
 * have to be in place before the scene loads.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;
using Pista.Game.Shell;
using Pista.Testing;

namespace Pista.Game.Tests.Race;

/// <summary>
/// A race controller with every field wired to plain objects (no track, no real cars) in an engine of its own,
/// stepped one 0.02 s physics step per frame, with a memory preference store.
/// </summary>
public sealed class RaceRig
{
    /// <summary>
    /// Used both as the engine's fixed step and as the frame time in Steps, so one frame runs one
    /// physics step and the countdown of 100 steps takes 2 s.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// prefs runs on the store before the engine exists, and dress on the built scene before the
    /// set-up. newRun set to false keeps the advert counter of the rig before, for tests that play
    /// several races in a row.
    /// </summary>
    public RaceRig(int level = 1, int coches = 0, int color = 0, Action<IPreferenceStore>? prefs = null, bool tipo = false, int seed = 3, bool newRun = true,
        Action<PlayingLocal>? dress = null)
    {
        Prefs = new MemoryPreferenceStore();
        Prefs.SetInt(PrefKeys.Nivel, level);
        Prefs.SetInt(PrefKeys.Coches, coches);
        Prefs.SetInt(PrefKeys.Color, color);
        // Comes after the defaults, so a test can override the level, car or colour as well as add
        // keys of its own.
        prefs?.Invoke(Prefs);
        Engine = new GameEngine(Log, seed: seed);
        Engine.Time.FixedDeltaTime = Step;
        Engine.SetService<IPreferenceStore>(Prefs);
        Input = new InputService();
        Input.BindClock(Engine.Time);
        Engine.SetService(Input);
        // Each rig has singletons of its own; a new run also starts the advert counter afresh.
        GameStatics.Reset();
        // The counter is static and outlives the rig. Starting from 2, the first finish without a
        // record asks for an advert, and then every third one after it.
        if (newRun)
            PlayingLocal.rpartida = 2;
        // A persistent object stays when the scene changes, so the banner count can still be read
        // after the race has left for the menu.
        Ads = Engine.Persistent.CreateObject("AdmobAds").AddComponent<AdmobAds>();
        // Set by the scene builder below, which has run by the time LoadNow returns; that is why
        // Race can be assigned without a null check.
        PlayingLocal? race = null;
        // dress: changes to the scene as built, before the set-up runs.
        Engine.Scenes.Register("race", scene =>
        {
            race = Build(scene, tipo);
            dress?.Invoke(race);
        });
        Engine.Scenes.LoadNow("race");
        // A frame without a physics step: the scene starts, so the set-up has run.
        Engine.RunFrame(0f);
        Race = race!;
    }

    public GameEngine Engine { get; }
    public Pista.Testing.LogCapture Log { get; } = new();
    public MemoryPreferenceStore Prefs { get; }
    public InputService Input { get; }
    public AdmobAds Ads { get; }
    public PlayingLocal Race { get; }
    /// <summary>
    /// Every material is named by its prefix and index, such as paint0 to paint4, so a test can
    /// tell which one a car or board was given.
    /// </summary>
    public Material[] Paints { get; } = Materials("paint", 5);
    public Material[] Panca1 { get; } = Materials("panca1_", 7);
    public Material[] Panca2 { get; } = Materials("panca2_", 5);

    /// <summary>
    /// Works only for objects that carry a Text, such as those made by TextObject; any other fails
    /// on the null component.
    /// </summary>
    public string TextOf(GameObject go) => go.GetComponent<Text>()!.Value;

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
            Engine.RunFrame(Step);
    }

    /// <summary>Runs the countdown out: the race starts on its 100th step.</summary>
    public void StartRace() => Steps(100);

    /// <summary>A crossing of the line after the arming trigger, then the step that acts on it.</summary>
    public void Finish(float time, int points)
    {
        // The order is part of the rule: the arming trigger counts only after the first crossing
        // of the line, so swapping these two calls would leave the finish unarmed. The third call
        // only reports the result, and the step below makes the race act on it.
        Race.Salida_primaravez(true);
        Race.Salida_Activar(true);
        Race.vueltas_amarillo(time, points);
        Steps(1);
    }

    /// <summary>
    /// Creates the objects the controller refers to and hands them over through its fields. A new
    /// field that the set-up reads needs an object here, or it stays null in every test that uses
    /// the rig.
    /// </summary>
    private PlayingLocal Build(Scene scene, bool tipo)
    {
        var controller = scene.CreateObject("PlayingLocal");
        controller.AddComponent<Engine.Audio.AudioSource>();
        // Made with new and not yet attached, so that all its fields can be filled before the
        // engine knows it.
        var r = new PlayingLocal { tipo = tipo, coche = Paints, panca1 = Panca1, panca2 = Panca2 };
        r.Camara_atras = scene.CreateObject("Camara_atras");
        r.Camara_atras.AddComponent<FollowCamera>();
        r.ColES = scene.CreateObject("ColES").Transform;
        (r.Mustang1, r.C_Mustang1) = Car(scene, "Mustang1");
        (r.Citroen1, r.C_Citroen1) = Car(scene, "Citroen1");
        (r.Nissan1, r.C_Nissan1) = Car(scene, "Nissan1");
        (r.Lamborllini1, r.C_Lamborllini1) = Car(scene, "Lamborllini1");
        (r.Mustang2, r.C_Mustang2) = Car(scene, "Mustang2");
        (r.Citroen2, r.C_Citroen2) = Car(scene, "Citroen2");
        (r.Nissan2, r.C_Nissan2) = Car(scene, "Nissan2");
        (r.Lamborllini2, r.C_Lamborllini2) = Car(scene, "Lamborllini2");
        (r.CarAmarilloM, r.C_CarAmarilloM) = Car(scene, "CarAmarilloM");
        (r.CarAmarilloC, r.C_CarAmarilloC) = Car(scene, "CarAmarilloC");
        (r.CarAmarilloL, r.C_CarAmarilloL) = Car(scene, "CarAmarilloL");
        (r.CarAmarilloN, r.C_CarAmarilloN) = Car(scene, "CarAmarilloN");
        r.CarAmarillo = scene.CreateObject("SceneDefault");
        r.FinPanel = scene.CreateObject("FinPanel");
        r.JuegoPanel = scene.CreateObject("JuegoPanel");
        r.mandito = scene.CreateObject("mandito");
        r.volante = scene.CreateObject("volante");
        r.Tiempo = TextObject(scene, "Tiempo");
        r.Levels = TextObject(scene, "Levels");
        r.Points = TextObject(scene, "Points");
        r.Record = TextObject(scene, "Record");
        r.Mensaje = TextObject(scene, "Mensaje");
        r.LapNote = TextObject(scene, "LapNote");
        r.ultimotiempo = TextObject(scene, "ultimotiempo");
        r.Go = TextObject(scene, "Go");
        r.t_nivel = TextObject(scene, "t_nivel");
        r.cobre = scene.CreateObject("cobre");
        r.bronce = scene.CreateObject("bronce");
        r.plata = scene.CreateObject("plata");
        r.oro = scene.CreateObject("oro");
        r.platino = scene.CreateObject("platino");
        r.Mpanca1 = Board(scene, "Mpanca1");
        r.Mpanca2 = Board(scene, "Mpanca2");
        r.Mpanca3 = Board(scene, "Mpanca3");
        r.Mpanca4 = Board(scene, "Mpanca4");
        // Grid places as plain vectors, no two alike. The third also has a turn of its own, 90
        // about Y, so its handling differs visibly from the others.
        r.Car1 = new Vector3(1, 0, 0);
        r.Car2 = new Vector3(2, 0, 0);
        r.Car3 = new Vector3(3, 0, 5);
        r.RCar3 = new Vector3(0, 90, 0);
        // Attached last, when every reference above is in place; the caller's dress step still
        // comes before the set-up.
        controller.AddComponent(r);
        return r;
    }

    /// <summary>
    /// Returns the car and its Body child as a pair because the controller keeps a field for each.
    /// The renderer sits on the body, not on the car itself.
    /// </summary>
    private static (GameObject Car, GameObject Body) Car(Scene scene, string name)
    {
        var car = scene.CreateObject(name);
        var body = car.CreateChild("Body");
        body.AddComponent<MeshRenderer>();
        return (car, body);
    }

    /// <summary>
    /// An interface text with its RectTransform; TextOf reads what the race writes into it.
    /// </summary>
    private static GameObject TextObject(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AddComponent<Text>();
        return go;
    }

    /// <summary>
    /// An advertising board reduced to the one part that can take a material, its renderer.
    /// </summary>
    private static GameObject Board(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<MeshRenderer>();
        return go;
    }

    private static Material[] Materials(string prefix, int n)
    {
        var list = new Material[n];
        for (int i = 0; i < n; i++)
            list[i] = new Material(prefix + i);
        return list;
    }
}
