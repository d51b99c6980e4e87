using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Shell;

namespace Pista.Game.Race;

/// <summary>
/// The race controller of a level scene: sets the race up when the scene starts (the stored level, car and paint,
/// two random computer cars, the boards, the texts, the music), then on every physics step runs the countdown, the
/// driver input for the player's car, the finish and the way back to the menu.
/// </summary>
/// <remarks>
/// <para>The scene wires every public field. The player's car reports the start/finish line and the arming trigger
/// between physics steps; the controller only records the reports there and acts on them in its next step.</para>
/// <para>With <see cref="Sectors"/> set, a lap counts only when the car passed every sector of it in order, the
/// right way round and not in reverse: one that skipped a sector, went round backwards or was driven in reverse still
/// finishes, but keeps no best time and unlocks nothing (and so leaves no ghost), and the end panel says why.</para>
/// <para>The arming trigger counts only after the car's first crossing of the line: a car that reached it first
/// (backwards from the grid, say) would otherwise finish at that first crossing with the clock at zero, and that
/// zero would stand as the level's best time for ever.</para>
/// </remarks>
public sealed partial class PlayingLocal : Component
{
    /// <summary>Interstitial-advert counter of race finishes, shared by every race of the run.</summary>
    public static int rpartida = 2;

    /// <summary>The counter's limit.</summary>
    public const int rnumpartida = 2;

    /// <summary>The level title of level N at index N.</summary>
    private static readonly string[] s_levelTitles =
        ["", "Level 1", "Level 2", "Level 3", "Level 4", "Level 5", "Level 6", "Level 7", "Level 8"];

    private static readonly string[] s_numbers = BuildNumbers(9);

    public GameObject Camara_atras = null!;
    public Transform ColES = null!;

    public GameObject Mustang1 = null!, Citroen1 = null!, Nissan1 = null!, Lamborllini1 = null!;
    public GameObject Mustang2 = null!, Citroen2 = null!, Nissan2 = null!, Lamborllini2 = null!;
    public GameObject CarAmarilloM = null!, CarAmarilloL = null!, CarAmarilloC = null!, CarAmarilloN = null!;
    public GameObject C_CarAmarilloM = null!, C_CarAmarilloL = null!, C_CarAmarilloC = null!, C_CarAmarilloN = null!;
    public GameObject C_Mustang1 = null!, C_Citroen1 = null!, C_Lamborllini1 = null!, C_Nissan1 = null!;
    public GameObject C_Mustang2 = null!, C_Citroen2 = null!, C_Lamborllini2 = null!, C_Nissan2 = null!;

    public GameObject FinPanel = null!;
    public GameObject JuegoPanel = null!;
    public GameObject? CarAi1, CarAi2, CarAmarillo;
    public GameObject? mandito, volante;

    public GameObject Tiempo = null!, Levels = null!, Points = null!, Record = null!, Mensaje = null!;

    /// <summary>The end panel's line under <see cref="Mensaje"/> that says why a lap did not count.</summary>
    public GameObject? LapNote;

    public GameObject cobre = null!, bronce = null!, plata = null!, oro = null!, platino = null!;
    public GameObject ultimotiempo = null!, Go = null!, t_nivel = null!;

    public Material[] panca1 = [];
    public Material[] panca2 = [];
    public Material[] coche = [];
    public GameObject Mpanca1 = null!, Mpanca2 = null!, Mpanca3 = null!, Mpanca4 = null!;

    public Vector3 Car1, Car2, Car3;
    public Vector3 RCar1, RCar2, RCar3;

    /// <summary>Steering mode: true steers by tilting the device, false by the "Horizontal" axis.</summary>
    public bool tipo;

    /// <summary>[0] played when the player finishes, [1] when another car finishes.</summary>
    public AudioClip?[] MySonido = new AudioClip?[2];
    public GameObject? sonidopulsar;

    internal MeshRenderer? Color_Mustang1, Color_Citroen1, Color_Lamborllini1, Color_Nissan1;
    internal MeshRenderer? Color_Mustang2, Color_Citroen2, Color_Lamborllini2, Color_Nissan2;
    internal MeshRenderer? Color_MustangA, Color_CitroenA, Color_LamborlliniA, Color_NissanA;

    internal float h, v;
    internal float m_mejortiempo;
    internal bool empiezacarrera;
    internal bool fincarrera = true;
    internal float tiempoIniciar;
    internal int n_vuelta_otro, n_vuelta_amarillo;
    internal Matrix4x4 calibrationMatrix;
    internal AudioSource? Sonido;
    internal bool swvuelta, swactivar, swsalir, swfin1;
    internal Text? t_Go, U_tiempo, t_tiempo, t_points, t_record, t_mensaje;
    internal float record11, record1;
    internal int nuevorecord;
    internal int totalpuntos;
    internal int cuentasalida = 3;
    internal int My_Color, My_Coches, My_Nivel;
    internal Vector3 G = new(0.5f, 0.5f, 0.5f);

    private IPreferenceStore? _prefs;
    private InputService? _input;
    private bool _backPending;
    private bool _leaving;

    /// <summary>The player's car object, valid once set-up has run.</summary>
    public GameObject? leecar() => CarAmarillo;

    /// <summary>The race is over: the end panel shows and the back key no longer leaves.</summary>
    public bool IsFinished => swsalir;

    /// <summary>The countdown is over and the race runs (until the finish).</summary>
    public bool IsRacing => empiezacarrera && fincarrera;

    /// <summary>The player has asked to leave; the menu is loading.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>The number the countdown shows now (0 while "GO" shows).</summary>
    public int Countdown => cuentasalida;

    public float Get_h() => h;

    public float Get_v() => v;

    protected override void Awake()
    {
        // Steering mode: the touch-steering controls show only when the touch controls steer.
        mandito?.SetActive(!tipo);
        volante?.SetActive(!tipo);
    }

    protected override void Start()
    {
        _prefs = Engine.GetService<IPreferenceStore>();
        _input = Engine.GetService<InputService>();
        SetUp();
    }

    protected override void Update()
    {
        // The back key is a frame event; it is latched here so that a frame without a physics step does not lose it.
        // Escape is not a back key in a race: it pauses (see RacePause), so that a desktop player does not leave
        // the race by the key that pauses every other game.
        if (_input is not null && _input.BackPressedExcept(RacePause.EscapeKey))
            _backPending = true;
    }

    /// <summary>Plays the click, then loads the menu in the background; the level ends when the menu is ready.</summary>
    public void Salir_menu()
    {
        if (_leaving)
            return;
        _leaving = true;
        sonidopulsar?.GetComponent<AudioSource>()?.Play();
        Engine.Time.TimeScale = 1f;
        Engine.Scenes.LoadAsync(SceneNames.Menucarrera);
    }

    /// <summary>The player's car has crossed the start/finish line for the first time.</summary>
    public void Salida_primaravez(bool swprimera)
    {
        swvuelta = swprimera;
        // The lap, and so its sectors, runs from this crossing.
        if (swprimera)
        {
            Sectors?.BeginLap();
            ResetLapTimes();
        }
    }

    /// <summary>The player's car has passed the arming trigger; it counts only after the first crossing of the line.</summary>
    public void Salida_Activar(bool swactiva)
    {
        if (swvuelta)
            swactivar = swactiva;
    }

    /// <summary>The player's car crossed the line with its race clock and medal points; a finish once armed.</summary>
    public void vueltas_amarillo(float mejortiempo, int puntos_meda)
    {
        if (!(swvuelta && swactivar))
            return;
        m_mejortiempo = mejortiempo;
        n_vuelta_amarillo = 1;
        totalpuntos = puntos_meda;
        // Judged where the car reaches the line: the finish step that follows may already see it past it.
        _lapFault = JudgeLap();
    }

    /// <summary>Another car finished; counts once armed.</summary>
    public void vueltas_otro()
    {
        if (swvuelta && swactivar)
            n_vuelta_otro = 1;
    }

    internal IPreferenceStore? Prefs => _prefs;

    private static string[] BuildNumbers(int count)
    {
        var list = new string[count + 1];
        for (int i = 0; i <= count; i++)
            list[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return list;
    }

    private static string Number(int n) =>
        (uint)n < (uint)s_numbers.Length ? s_numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static Text? TextOf(GameObject? go) => go?.GetComponent<Text>();
}
