using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Game.Vehicles;

/// <summary>
/// The player's car: the drive model steered by the race controller's inputs, the race clock from the first
/// crossing of the start/finish line, the finish reports, the medal points with the dashboard's five medal slots,
/// the speedometer needle, the steering wheel, the brake lights, sparks and hit sounds, and the engine sound.
/// </summary>
/// <remarks>
/// The car has no start gate of its own: it drives on whatever <see cref="PlayingLocal.Get_v"/> says, which is 0
/// until the countdown is over. <see cref="SetPararCoche"/> stops it for good.
/// </remarks>
public sealed partial class CarController : DriveModel
{
    public const string StartFinishName = "salida";
    public const string ArmingName = "salidaActivar";

    /// <summary>Impact speed value below which a hit shows no sparks: 8 × 5 m/s, rounded up.</summary>
    public const int SparkThreshold = 41;

    public static readonly int NoOfGears = 5;

    public GameObject? principal;
    public GameObject? volante;
    public GameObject? Medallacobre, Medallabronce, Medallaplata, Medallaoro, Medallaplatino;
    public GameObject? puntospantalla;
    public GameObject? SonidoGolpe;
    public AudioClip?[] Golpe = [];
    public AudioClip? puntito;
    public GameObject? playinglocal;
    public GameObject? Chispas;
    public GameObject? Tiempo;
    public RectTransform? littleHand;
    public GameObject? m_Freno;
    public Material[] freno = [];

    /// <summary>[0] empty slot, [1] copper, [2] bronze, [3] silver, [4] gold, [5] platinum.</summary>
    public TextureData?[] medalla = new TextureData?[6];

    internal float speed;
    internal float speed1;
    internal int m_velocidad;
    private AudioSource? source;
    private AudioSource? audiogolpe;
    private MeshRenderer? My_freno;
    internal bool swunavez = true;
    internal bool iniciatiempo;
    internal float tiempovuelta;
    internal bool swiniciar = true;
    internal bool swchispa;
    internal float tiempoChispa;
    private Text? t_tiempo, t_puntospantalla;
    internal int puntosmedalla;

    private long _shownMilliseconds = -1;
    private double _clock;

    public CarController() : base(NoOfGears) { }

    /// <summary>The race clock in seconds: 0 until the first crossing of the line.</summary>
    public float RaceClock => tiempovuelta;

    /// <summary>Medal points collected in this race.</summary>
    public int MedalPoints => puntosmedalla;

    /// <summary>The speed in miles per hour as the dashboard last read it.</summary>
    public float DashboardSpeed => speed;

    /// <summary>Whether the car is still live (false after <see cref="SetPararCoche"/>).</summary>
    public bool IsLive => swiniciar;

    protected override void Start()
    {
        StartDriveModel();
        source = GetComponent<AudioSource>();
        EngineSound.source = source;
        audiogolpe = SonidoGolpe?.GetComponent<AudioSource>();
        t_tiempo = Tiempo?.GetComponent<Text>();
        if (t_tiempo is not null)
            t_tiempo.Value = RaceTime.Unset;
        My_freno = m_Freno?.GetComponent<MeshRenderer>();
        if (My_freno is not null && freno.Length > 0)
            My_freno.Material = freno[0];
        t_puntospantalla = puntospantalla?.GetComponent<Text>();
        if (t_puntospantalla is not null)
            t_puntospantalla.Value = RacePoints.Unset;
        puntosmedalla = 0;
        steering = accel = footbrake = handbrake = 0f;
        swchispa = false;
        swunavez = true;
        iniciatiempo = false;
        swiniciar = true;
        tiempovuelta = speed = speed1 = tiempoChispa = 0f;
        _clock = 0.0;
        m_velocidad = 0;
        SetSlot(Medallacobre, 0);
        SetSlot(Medallabronce, 0);
        SetSlot(Medallaplata, 0);
        SetSlot(Medallaoro, 0);
        SetSlot(Medallaplatino, 0);
        principal = Engine.Find(SingleClipEngineSound.ListenerName);
        EngineSound.principal = principal;
        Chispas?.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (!swiniciar)
            return;
        float dt = Time.FixedDeltaTime;

        // Near the top speed the engine keeps its last pitch rather than following the revs.
        EngineSound.Pass(Transform.Position, Revs, updatePitch: CurrentSpeed < m_Topspeed - 20f, Random);

        if (swchispa)
        {
            tiempoChispa += dt;
            if (tiempoChispa > 0.3f)
            {
                swchispa = false;
                tiempoChispa = 0f;
            }
        }
        if (!swchispa)
            Chispas?.SetActive(false);

        if (iniciatiempo)
        {
            // Summed in double: a float sum of 0.02 s steps drifts by milliseconds over a long lap.
            _clock += dt;
            tiempovuelta = (float)_clock;
            ShowClock();
        }

        var race = Controller;
        float h = race?.Get_h() ?? 0f;
        float v = race?.Get_v() ?? 0f;
        steering = h;
        accel = v;
        footbrake = v;
        handbrake = 0f;

        m_velocidad = ImpactValue(speed1);

        if (My_freno is not null && freno.Length >= 3)
        {
            float torque = m_WheelColliders[0].MotorTorque;
            if (v < 0f)
                My_freno.Material = freno[1];
            if (torque < 0f || v < 0f)
            {
                if (torque < 0f)
                    My_freno.Material = freno[2];
            }
            else
                My_freno.Material = freno[0];
        }

        if (speed >= 0f && speed <= 104f && littleHand is not null)
            littleHand.Transform.Rotation = NeedleRotation(speed);

        DriveWheelsAndSteer();
        if (volante is not null)
            volante.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathX.Clamp(m_SteerAngle, -45f, 45f) * MathX.Deg2Rad);
        DriveRest();
    }

    /// <summary>The needle's world rotation at <paramref name="mph"/>: −2 degrees per mile per hour about z.</summary>
    public static Quaternion NeedleRotation(float mph) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -2f * mph * MathX.Deg2Rad);

    /// <summary>The impact speed value of a speed in metres per second: 8 × its whole part, at most 320.</summary>
    public static int ImpactValue(float metresPerSecond) => Math.Min(8 * (int)metresPerSecond, 320);

    /// <summary>How many dashboard medals a number of points lights: one per 160, at most five.</summary>
    public static int SlotsLit(int points) => PlayingLocal.MedalsFor(points);

    protected override void OnSpeedMeasured(float speedMph, float speedMetresPerSecond)
    {
        speed = speedMph;
        speed1 = speedMetresPerSecond;
    }

    private PlayingLocal? Controller => playinglocal?.GetComponent<PlayingLocal>();

    private void ShowClock()
    {
        // The text changes once a millisecond at most; the digits are written into a reused buffer.
        long ms = RaceTime.ToMilliseconds(tiempovuelta);
        if (ms == _shownMilliseconds || t_tiempo is null)
            return;
        _shownMilliseconds = ms;
        t_tiempo.Value = RaceClockText.For(tiempovuelta);
    }

    private void SetSlot(GameObject? slot, int sprite)
    {
        var image = slot?.GetComponent<Image>();
        if (image is not null && (uint)sprite < (uint)medalla.Length)
            image.Sprite = medalla[sprite];
    }
}
