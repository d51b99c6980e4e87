using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>
/// The single-clip engine sound: one looping clip on the car's own audio source, running only while the listener
/// is within <see cref="maxRolloffDistance"/>, its pitch following the revs. Both car classes carry one and run it
/// in each of their steps; <see cref="CarAudio"/> runs one every frame.
/// </summary>
public sealed class SingleClipEngineSound
{
    /// <summary>The scene object whose position is the listener's: the race camera.</summary>
    public const string ListenerName = "Camara";

    /// <summary>Where the roll-off starts, metres.</summary>
    public const float MinRolloffDistance = 5f;

    public GameObject? principal;
    public AudioClip? highAccelClip;
    public float pitchMultiplier = 1f;
    public float lowPitchMin = 1f;
    public float lowPitchMax = 6f;
    public float highPitchMultiplier = 0.25f;
    public float maxRolloffDistance = 60f;
    public float dopplerLevel = 1f;
    public bool useDoppler = true;

    public AudioSource? source;
    public AudioSource? m_HighAccel;
    public bool m_StartedSound;

    /// <summary>One pass: start or stop by distance to the listener, then pitch, doppler and volume.</summary>
    /// <param name="updatePitch">False holds the last pitch (the player's car near its top speed).</param>
    public void Pass(Vector3 carPosition, float revs, bool updatePitch, GameRandom random)
    {
        if (principal is null)
            return;
        float d2 = (principal.Transform.Position - carPosition).LengthSquared();
        float r2 = maxRolloffDistance * maxRolloffDistance;
        if (m_StartedSound && d2 > r2)
            StopSound();
        if (!m_StartedSound)
        {
            if (d2 < r2)
                StartSound(random);
            else
                return;
        }
        if (!updatePitch || m_HighAccel is null)
            return;
        float pitch = EngineAudioMath.Pitch(revs, lowPitchMin, lowPitchMax);
        m_HighAccel.Pitch = pitch * pitchMultiplier * highPitchMultiplier;
        m_HighAccel.DopplerLevel = useDoppler ? dopplerLevel : 0f;
        m_HighAccel.Volume = 1f;
    }

    public void StartSound(GameRandom random)
    {
        m_HighAccel = SetUpEngineAudioSource(highAccelClip, random);
        m_StartedSound = true;
    }

    public void StopSound()
    {
        source?.Stop();
        m_StartedSound = false;
    }

    /// <summary>Prepares <see cref="source"/> for <paramref name="clip"/> and starts it silent, at a random point of the loop.</summary>
    public AudioSource? SetUpEngineAudioSource(AudioClip? clip, GameRandom random)
    {
        var s = source;
        if (s is null)
            return null;
        s.Clip = clip;
        s.Volume = 0f;
        s.Loop = true;
        s.Time = clip is null ? 0f : random.Range(0f, clip.Length);
        s.Play();
        s.MinDistance = MinRolloffDistance;
        s.MaxDistance = maxRolloffDistance;
        s.DopplerLevel = 0f;
        return s;
    }
}
