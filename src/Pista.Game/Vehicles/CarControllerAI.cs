using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>
/// A computer car: the drive model behind one operation, <see cref="Move"/>, which its AI driver calls with the four
/// inputs; a live flag the race switches; curve and straight speed caps the track's speed zones switch between; and
/// the built-in engine sound.
/// </summary>
/// <remarks>
/// <para>The car stands still and silent until <see cref="iniciando"/>: before that, and after <see cref="parado"/> or
/// <see cref="PararSound"/>, <see cref="Move"/> does nothing at all, not even store the inputs.</para>
/// <para>The drive sequence runs once for each physics step, however often <see cref="Move"/> is called. A driver in
/// the frame update (the waypoint follower) would otherwise apply the downforce, the steer helper and the speed cap
/// once per rendered frame, so the car would drive differently on a 30 Hz and a 144 Hz screen. <see cref="Move"/>
/// records the inputs and runs the drive at once if none has run for the coming physics step yet; when frames are
/// slower than physics steps, the car runs the drive itself in the steps that no call reached, with the last inputs.
/// A driver in the physics step gets exactly the drive it asks for, when it asks.</para>
/// </remarks>
public sealed class CarControllerAI : DriveModel
{
    /// <summary>The gear count of every computer car.</summary>
    public static readonly int NoOfGears = 5;

    /// <summary>The tag of a speed zone that starts a curve; any other tag ends it.</summary>
    public const string CurveZoneTag = "entrada";

    /// <summary>Speed cap in curves, mph.</summary>
    public float TopspeedCurva = 200f;

    /// <summary>Speed cap on straights, mph.</summary>
    public float TopspeedRecta = 200f;

    // The physics step (by the clock's count) the last drive sequence was run for; and whether the last Move came
    // from the frame update, so that the steps it did not reach still get one.
    private long _drivenForStep = -1;
    private bool _frameDriven;

    public CarControllerAI() : base(NoOfGears) { }

    /// <summary>The car is live: <see cref="Move"/> acts only while this is true.</summary>
    public bool parando { get; private set; }

    protected override void Start()
    {
        EngineSound.source = GetComponent<AudioSource>();
        StartDriveModel();
        EngineSound.principal = Engine.Find(SingleClipEngineSound.ListenerName);
        parando = false;
    }

    /// <summary>One step of the car with the AI driver's inputs; ignored while the car is not live.</summary>
    /// <param name="steering1">−1…1, positive to the right.</param>
    /// <param name="accel1">Throttle 0…1; negative counts as 0.</param>
    /// <param name="footbrake1">−1…0, its negative part the foot brake; positive counts as 0.</param>
    /// <param name="handbrake1">0…1, on the rear wheels.</param>
    public void Move(float steering1, float accel1, float footbrake1, float handbrake1)
    {
        if (!parando)
            return;
        steering = steering1;
        accel = accel1;
        footbrake = footbrake1;
        handbrake = handbrake1;
        EngineSound.Pass(Transform.Position, Revs, updatePitch: true, Random);
        _frameDriven = !Time.InFixedStep;
        DriveOncePerStep();
    }

    protected override void FixedUpdate()
    {
        if (parando && _frameDriven)
            DriveOncePerStep();
    }

    private void DriveOncePerStep()
    {
        // Between steps the drive's forces wait for the next one; inside a step they go into this one.
        long step = Time.InFixedStep ? Time.FixedStepCount : Time.FixedStepCount + 1;
        if (step == _drivenForStep)
            return;
        _drivenForStep = step;
        Drive();
    }

    /// <summary>A speed zone's report: its tag picks the curve or the straight cap.</summary>
    public void EntSal(string nametag) => m_Topspeed = nametag == CurveZoneTag ? TopspeedCurva : TopspeedRecta;

    /// <summary>The race starts: the car obeys <see cref="Move"/> from now on.</summary>
    public void iniciando()
    {
        parando = true;
        _frameDriven = false;
    }

    /// <summary>The driver stops: <see cref="Move"/> is ignored from now on.</summary>
    public void parado() => parando = false;

    /// <summary>Stops the car for good: silent, no torque, no motion, <see cref="Move"/> ignored until <see cref="iniciando"/>.</summary>
    public void PararSound()
    {
        EngineSound.StopSound();
        parando = false;
        StopDriveModel();
    }
}
