using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// A wheel's skid effects, on the wheel's own object beside its wheel collider and an audio source holding the skid
/// sound: tyre smoke at the tyre, the skid sound, and a skid mark on the road while the drive model finds the wheel
/// spinning.
/// </summary>
/// <remarks>The smoke and the sound are switched separately: the drive model lets only one front wheel's skid sound
/// play at a time, while each spinning front wheel smokes.</remarks>
public sealed class WheelEffects1 : Component
{
    /// <summary>The tyre-smoke object; it carries the <see cref="TyreSmoke"/> emitter.</summary>
    public GameObject particulas = null!;

    /// <summary>The emitter of <see cref="particulas"/>, found at start.</summary>
    public TyreSmoke skidParticles = null!;

    /// <summary>Width of the skid mark, metres; 0 leaves none.</summary>
    public float MarkWidth = 0.22f;

    private AudioSource m_AudioSource = null!;
    private WheelCollider m_WheelCollider = null!;
    private SkidMarks? _marks;
    private SkidTrail _trail;
    private bool _skidRoutine;

    /// <summary>A skid is in progress: smoke has been emitted and not yet ended.</summary>
    public bool skidding { get; private set; }

    /// <summary>The skid sound has been started and not stopped.</summary>
    public bool PlayingAudio { get; private set; }

    protected override void Start()
    {
        skidParticles = particulas.GetComponent<TyreSmoke>()!;
        particulas.SetActive(false);
        m_WheelCollider = GetComponent<WheelCollider>()!;
        m_AudioSource = GetComponent<AudioSource>()!;
        PlayingAudio = false;
        // The scene's skid marks and smoke (large buffers) are made with the car, not by the race's first skid.
        _marks ??= SkidMarks.Of(Scene);
        skidParticles?.Prepare();
    }

    /// <summary>One puff of smoke under the wheel, a piece of skid mark, and the skid if none is in progress.</summary>
    public void EmitTyreSmoke()
    {
        particulas.SetActive(true);
        skidParticles.Transform.Position = Transform.Position - Transform.Up * m_WheelCollider.Radius;
        skidParticles.Emit(1);
        LayMark();
        if (!skidding)
            StartSkidTrail();
    }

    public void PlayAudio()
    {
        m_AudioSource.Play();
        PlayingAudio = true;
    }

    public void StopAudio()
    {
        m_AudioSource.Stop();
        PlayingAudio = false;
    }

    /// <summary>Ends the skid in progress: the smoke object goes and the skid mark stops; nothing on an idle wheel.</summary>
    public void EndSkidTrail()
    {
        // A mark ends with the grip, skid or not: the next slide starts a new one.
        _trail.End();
        if (!skidding)
            return;
        skidding = false;
        particulas.SetActive(false);
    }

    /// <summary>
    /// The step-wise skid routine: marks the skid as started at once, then waits, frame by frame, while the sound
    /// plays. Later smoke of the same skid finds <see cref="skidding"/> set and starts no second one.
    /// </summary>
    /// <remarks>Run by the frame update rather than as a coroutine, so a slide that starts and stops every few steps
    /// allocates nothing.</remarks>
    public void StartSkidTrail()
    {
        skidding = true;
        _skidRoutine = true;
    }

    /// <summary>Whether the skid routine is still waiting for the sound to stop.</summary>
    public bool SkidRoutineRunning => _skidRoutine;

    protected override void Update()
    {
        if (_skidRoutine && !PlayingAudio)
            _skidRoutine = false;
    }

    private void LayMark()
    {
        if (MarkWidth <= 0f)
            return;
        if (!m_WheelCollider.GetGroundHit(out var hit))
        {
            _trail.End();
            return;
        }
        _marks ??= SkidMarks.Of(Scene);
        // A harder slide leaves a darker mark.
        float slip = MathF.Max(MathF.Abs(hit.ForwardSlip), MathF.Abs(hit.SidewaysSlip));
        _marks.Lay(ref _trail, hit.Point, hit.Normal, MarkWidth, MathX.Clamp01(0.35f + slip));
    }
}
