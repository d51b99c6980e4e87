using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Game.Tests.Menus;

/// <summary>
/// The menu's components on bare objects in an engine of their own, with an in-memory preference store, scripted
/// input, a count of the scenes loaded and of the interstitials asked for.
/// </summary>
public sealed class MenuRig
{
    /// <summary>The advert counters and the advert hook are static, as they live for a whole run: tests that use them run one at a time.</summary>
    public const string Collection = "Menu run state";

    /// <summary>
    /// The callback receives the preferences before the menu is loaded, so the components find the
    /// seeded values when they start. Passing null gives a fresh install.
    /// </summary>
    public MenuRig(Action<IPreferenceStore>? saved = null)
    {
        Engine = new GameEngine(seed: 3);
        Prefs = new MemoryPreferenceStore();
        saved?.Invoke(Prefs);
        Engine.SetService<IPreferenceStore>(Prefs);
        Engine.SetService(new Screen { Width = 1280, Height = 720 });
        Keys = new ScriptedInputBackend();
        var input = new InputService(Keys);
        input.BindClock(Engine.Time);
        Engine.SetService(input);
        // Both counters outlive a rig, so each new one sets them again. Starting from 2, the first
        // use asks for an interstitial, then the fourth and the seventh.
        BotonLevel.Partida = 2;
        BotonRecord.Rpartida = 2;
        // Replaces the hook left by the rig before it, so requests count on this rig only.
        MenuAdverts.Interstitial = () => Interstitials++;
        for (int level = 1; level <= PrefKeys.LevelCount; level++)
        {
            string name = SceneNames.Level(level);
            Engine.Scenes.Register(name, _ => Loaded.Add(name));
        }
        Engine.Scenes.Register("menu", Build);
        Engine.Scenes.LoadNow("menu");
        // The first frame lets the components start and update, so a test sees a running menu as
        // soon as it has the rig.
        Engine.RunFrame(1f / 60f);
    }

    public GameEngine Engine { get; }
    public MemoryPreferenceStore Prefs { get; }
    public ScriptedInputBackend Keys { get; }
    public List<string> Loaded { get; } = new();
    public int Interstitials { get; private set; }

    /// <summary>
    /// Build assigns this and the other components during the constructor's load, hence the null!.
    /// After BackToMenu a reference kept from before points at the old scene.
    /// </summary>
    public BotonLevel Levels { get; private set; } = null!;
    public SetCoches Cars { get; private set; } = null!;
    public SetColor Paint { get; private set; } = null!;
    public BotonRecord Records { get; private set; } = null!;
    public GameObject[] Previews { get; } = new GameObject[4];
    public MeshRenderer[] Bodies { get; } = new MeshRenderer[4];
    /// <summary>
    /// Made once per rig, so tests can compare paints by reference even after the menu is loaded
    /// again.
    /// </summary>
    public Material[] Paints { get; } = Enumerable.Range(0, 5).Select(i => new Material("paint" + i)).ToArray();
    public GameObject Help { get; private set; } = null!;
    public GameObject Loading { get; private set; } = null!;
    public TextureData Open { get; } = new(1, 1);
    public TextureData Locked { get; } = new(1, 1);

    public void Frames(int n = 1)
    {
        for (int i = 0; i < n; i++)
            Engine.RunFrame(1f / 60f);
    }

    /// <summary>Loads the menu scene again, as leaving a race does; the components are the new scene's.</summary>
    public void BackToMenu()
    {
        Engine.Scenes.LoadNow("menu");
        Frames();
    }

    /// <summary>Runs one frame in which <paramref name="press"/> happens during the update pass, as a button's would.</summary>
    public void PressDuringFrame(Action press)
    {
        // Any object active in the scene would do as host; the added component's Update makes the
        // press while the frame runs.
        var presser = Levels.GameObject.AddComponent(new Presser(press));
        Frames();
        // Removed after its frame, so presses do not pile up on the object.
        Engine.Destroy(presser);
    }

    public string RecordText(int level) => Records.Record(level)!.GetComponent<Text>()!.Value;

    private void Build(Scene scene)
    {
        var canvas = UiFactory.CreateCanvas(scene);
        string[] names = ["Mustang", "Citroen", "Lamborllini", "Nissan"];
        for (int i = 0; i < 4; i++)
        {
            Previews[i] = scene.CreateObject(names[i]);
            var body = Previews[i].CreateChild("C_" + names[i]);
            // Starts with the last paint, so a test that expects another one can tell that a
            // chooser applied it.
            Bodies[i] = body.AddComponent(new MeshRenderer { Material = Paints[4] });
        }
        var choice = scene.CreateObject("SetCoches");
        Cars = choice.AddComponent<SetCoches>();
        Cars.CanvasMenu = scene.CreateObject("CanvasMenu");
        Cars.CanvasCoches = scene.CreateObject("CanvasCoches");
        Cars.CanvasColor = scene.CreateObject("CanvasColor");
        Cars.SelectCoches = scene.CreateObject("SelectCoches");
        Cars.Mustang = Previews[0]; Cars.Citroen = Previews[1]; Cars.Lamborllini = Previews[2]; Cars.Nissan = Previews[3];
        // The painted body is the only child of its preview, hence index 0.
        Cars.C_Mustang = Previews[0].Transform.GetChild(0).GameObject;
        Cars.C_Citroen = Previews[1].Transform.GetChild(0).GameObject;
        Cars.C_Lamborllini = Previews[2].Transform.GetChild(0).GameObject;
        Cars.C_Nissan = Previews[3].Transform.GetChild(0).GameObject;
        Cars.coche = Paints;
        // Left inactive for the level screen to switch on, as it holds this object in its
        // SetCoches field.
        choice.SetActive(false);

        var paint = scene.CreateObject("SetColor");
        Paint = paint.AddComponent<SetColor>();
        Paint.CanvasMenu = Cars.CanvasMenu;
        Paint.CanvasColor = scene.CreateObject("CanvasPaint");
        Paint.PanelColor = scene.CreateObject("PanelColor");
        Paint.Mustang = Previews[0]; Paint.Citroen = Previews[1]; Paint.Lamborllini = Previews[2]; Paint.Nissan = Previews[3];
        Paint.C_Mustang = Cars.C_Mustang; Paint.C_Citroen = Cars.C_Citroen;
        Paint.C_Lamborllini = Cars.C_Lamborllini; Paint.C_Nissan = Cars.C_Nissan;
        Paint.coche = Paints;
        // Stays off unless a test turns it on, so that only one chooser at a time works on the
        // shared previews.
        paint.SetActive(false);

        Help = scene.CreateObject("PanelAyuda");
        Help.SetActive(false);
        Loading = scene.CreateObject("loading");
        var levels = scene.CreateObject("BotonLevel");
        Levels = levels.AddComponent<BotonLevel>();
        Levels.PanelAyuda = Help;
        Levels.loading = Loading;
        Levels.SetCoches = choice;
        Levels.botonon = Open;
        Levels.botonoff = Locked;
        // Level 1 gets no button object, since it has no locked picture to show.
        Levels.GLevel2 = Button(canvas, 2); Levels.GLevel3 = Button(canvas, 3); Levels.GLevel4 = Button(canvas, 4);
        Levels.GLevel5 = Button(canvas, 5); Levels.GLevel6 = Button(canvas, 6); Levels.GLevel7 = Button(canvas, 7);
        Levels.GLevel8 = Button(canvas, 8);

        var records = scene.CreateObject("BotonRecord");
        Records = records.AddComponent<BotonRecord>();
        // The records screen hides and shows the same object that the choosers use as their menu
        // canvas.
        Records.Panel = Cars.CanvasMenu;
        Records.Panelrecord = scene.CreateObject("Panelrecord");
        Records.PanelDeshacer = scene.CreateObject("PanelDeshacer");
        // Nine slots let the level number serve as the index; slot 0 stays empty.
        var texts = new GameObject[9];
        for (int level = 1; level <= 8; level++)
            texts[level] = UiFactory.CreateText(canvas.Transform, "Record" + level, "", 20f, Vector2.Zero, Vector2.Zero, Vector2.One).GameObject;
        Records.Record1 = texts[1]; Records.Record2 = texts[2]; Records.Record3 = texts[3]; Records.Record4 = texts[4];
        Records.Record5 = texts[5]; Records.Record6 = texts[6]; Records.Record7 = texts[7]; Records.Record8 = texts[8];
    }

    private sealed class Presser(Action press) : Component
    {
        /// <summary>
        /// Keeps the press to a single run, however many updates the component gets.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            press();
        }
    }

    /// <summary>
    /// The image starts without a picture; the level screen gives it the open or the locked one.
    /// </summary>
    private static GameObject Button(Canvas canvas, int level) =>
        UiFactory.CreateImage(canvas.Transform, "GLevel" + level, Vector2.Zero, Vector2.Zero, Vector2.One, null).GameObject;
}

/// <summary>
/// xUnit finds this class by the collection's name, so it needs no body. Parallel runs are off
/// because another test could change the static advert state halfway through.
/// </summary>
[CollectionDefinition(MenuRig.Collection, DisableParallelization = true)]
public sealed class MenuRunState;
