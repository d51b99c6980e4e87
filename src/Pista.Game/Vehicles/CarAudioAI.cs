using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// The four-channel engine sound of a computer car: low and high revs, each accelerating and decelerating, on
/// four audio sources it adds to the car when the listener comes near, cross-faded by the car's revs and throttle;
/// or, in <see cref="EngineAudioOptions.Simple"/> mode, one clip.
/// </summary>
/// <remarks>The added sources are 3D, so the roll-off distances and doppler set on them are heard. Out of range
/// it destroys the sources it added, so a distant car costs nothing; coming back adds fresh ones, each starting at
/// a random point of its loop. Any other source on the car (its own engine sound, say) is left alone.</remarks>
public sealed class CarAudioAI : Component
{
    public EngineAudioOptions engineSoundStyle = EngineAudioOptions.FourChannel;

    /// <summary>The listener; its position is used.</summary>
    public Camera? principal;

    public AudioClip? lowAccelClip;
    public AudioClip? lowDecelClip;
    public AudioClip? highAccelClip;
    public AudioClip? highDecelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 500f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;

    // The sources this component added and will take away again: never the car's own.
    private readonly List<AudioSource> _made = new(4);
    private AudioSource? m_LowAccel;
    private AudioSource? m_LowDecel;
    private AudioSource? m_HighAccel;
    private AudioSource? m_HighDecel;
    private bool m_StartedSound;
    private CarControllerAI? m_CarController;

    public bool StartedSound => m_StartedSound;

    protected override void Update()
    {
        if (principal is null)
            return;
        float d2 = (principal.Transform.Position - Transform.Position).LengthSquared();
        float r2 = maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && d2 > r2)
            StopSound();
        if (!m_StartedSound)
        {
            if (d2 < r2)
                StartSound();
            else
                return;
        }
        float revs = m_CarController?.Revs ?? 0f;
        float pitch = EngineAudioMath.Pitch(revs, lowPitchMin, lowPitchMax);
        float doppler = useDoppler ? dopplerLevel : 0f;
        if (engineSoundStyle == EngineAudioOptions.Simple)
        {
            m_HighAccel!.Pitch = pitch * pitchMultiplier * highPitchMultiplier;
            m_HighAccel.DopplerLevel = doppler;
            m_HighAccel.Volume = 1f;
            return;
        }
        m_LowAccel!.Pitch = pitch * pitchMultiplier;
        m_LowDecel!.Pitch = pitch * pitchMultiplier;
        m_HighAccel!.Pitch = pitch * highPitchMultiplier * pitchMultiplier;
        m_HighDecel!.Pitch = pitch * highPitchMultiplier * pitchMultiplier;
        EngineAudioMath.FourChannelVolumes(revs, m_CarController?.AccelInput ?? 0f,
            out float lowAccel, out float lowDecel, out float highAccel, out float highDecel);
        m_LowAccel.Volume = lowAccel;
        m_LowDecel.Volume = lowDecel;
        m_HighAccel.Volume = highAccel;
        m_HighDecel.Volume = highDecel;
        m_HighAccel.DopplerLevel = doppler;
        m_LowAccel.DopplerLevel = doppler;
        m_HighDecel.DopplerLevel = doppler;
        m_LowDecel.DopplerLevel = doppler;
    }

    private void StartSound()
    {
        m_CarController = GetComponent<CarControllerAI>();
        m_HighAccel = SetUpEngineAudioSource(highAccelClip);
        if (engineSoundStyle == EngineAudioOptions.FourChannel)
        {
            m_LowAccel = SetUpEngineAudioSource(lowAccelClip);
            m_LowDecel = SetUpEngineAudioSource(lowDecelClip);
            m_HighDecel = SetUpEngineAudioSource(highDecelClip);
        }
        m_StartedSound = true;
    }

    /// <summary>Destroys the sources this component added.</summary>
    private void StopSound()
    {
        foreach (var s in _made)
            Destroy(s);
        _made.Clear();
        m_StartedSound = false;
    }

    private AudioSource SetUpEngineAudioSource(AudioClip? clip)
    {
        var source = GameObject.AddComponent<AudioSource>();
        _made.Add(source);
        // Heard from where the car is: without this the roll-off and doppler below do nothing.
        source.SpatialBlend = 1f;
        source.Clip = clip;
        source.Volume = 0f;
        source.Loop = true;
        source.Time = clip is null ? 0f : Random.Range(0f, clip.Length);
        source.Play();
        source.MinDistance = SingleClipEngineSound.MinRolloffDistance;
        source.MaxDistance = maxRolloffDistance;
        source.DopplerLevel = 0f;
        return source;
    }
}
