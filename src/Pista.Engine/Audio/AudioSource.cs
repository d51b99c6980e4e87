using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position: volume, pitch, loop, playback time, 2D/3D blend, doppler and
/// logarithmic roll-off between a minimum and a maximum distance.
/// </summary>
/// <remarks>
/// Playback time advances the same with and without a sound device: the mixer moves it as it renders samples, the
/// silent backend by the frame time. Pitch scales the rate (2 plays twice as fast), and so does the doppler shift.
/// Disabling the component stops it.
/// </remarks>
public sealed class AudioSource : Component
{
    internal const int MaxOneShots = 8;

    private AudioClip? _clip;
    private double _position;
    private bool _playing;
    private bool _paused;
    private float _volume = 1f;
    private float _pitch = 1f;
    internal readonly OneShot[] OneShots = new OneShot[MaxOneShots];
    internal int OneShotCount;
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    internal float Doppler = 1f;
    internal float GainLeft;
    internal float GainRight;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
                return;
            _clip = value;
            _position = 0;
        }
    }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback rate factor; also raises the pitch. Negative values count as 0.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = MathF.Max(0f, value);
    }

    public bool Loop { get; set; }
    public bool Mute { get; set; }

    /// <summary>Start playing when the component is first enabled.</summary>
    public bool PlayOnAwake { get; set; }

    public AudioGroup Group { get; set; } = AudioGroup.Effects;

    /// <summary>0: plain stereo at full volume; 1: placed in 3D (attenuated and panned by the listener).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>How strongly relative motion shifts the pitch (0 none, 1 natural).</summary>
    public float DopplerLevel { get; set; } = 1f;

    public float MinDistance { get; set; } = 1f;
    public float MaxDistance { get; set; } = 500f;

    public bool IsPlaying => _playing && !_paused && _clip is not null;

    /// <summary>Playback position in seconds; setting it seeks (clamped to the clip). Hides the component's clock on purpose.</summary>
    public new float Time
    {
        get => _clip is null ? 0f : (float)(_position / _clip.SampleRate);
        set
        {
            if (_clip is null)
                return;
            _position = Math.Clamp(value, 0f, _clip.Length) * (double)_clip.SampleRate;
            if (_position >= _clip.Samples.Length)
                _position = Loop ? 0 : _clip.Samples.Length;
        }
    }

    /// <summary>Playback position in samples of the clip.</summary>
    public int TimeSamples
    {
        get => (int)_position;
        set => _position = _clip is null ? 0 : Math.Clamp(value, 0, _clip.Samples.Length);
    }

    /// <summary>Starts from <see cref="Time"/> (0 after a stop or the end of the clip, or where it was set);
    /// a source that is already playing starts over.</summary>
    public void Play()
    {
        if (_clip is null)
            return;
        if (_playing && !_paused)
            _position = 0;
        _playing = true;
        _paused = false;
    }

    public void Stop()
    {
        _playing = false;
        _paused = false;
        _position = 0;
    }

    public void Pause()
    {
        if (_playing)
            _paused = true;
    }

    public void UnPause() => _paused = false;

    /// <summary>Plays a clip once over whatever this source plays, at its position, without touching <see cref="Time"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (OneShotCount >= MaxOneShots)
        {
            // Drop the oldest rather than grow: a burst of clicks must not allocate.
            Array.Copy(OneShots, 1, OneShots, 0, MaxOneShots - 1);
            OneShotCount--;
        }
        OneShots[OneShotCount++] = new OneShot(clip, 0, volumeScale);
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnEnable()
    {
        HasLastPosition = false;
        AudioService.Of(Engine)?.Add(this);
    }

    protected internal override void OnDisable()
    {
        Stop();
        OneShotCount = 0;
        AudioService.Of(Engine)?.Remove(this);
    }

    /// <summary>Moves the main voice on by <paramref name="clipSamples"/> samples, wrapping or ending it.</summary>
    internal void AdvanceMain(double clipSamples)
    {
        if (!IsPlaying)
            return;
        int len = _clip!.Samples.Length;
        _position += clipSamples;
        if (_position < len)
            return;
        if (Loop && len > 0)
            _position %= len;
        else
        {
            _playing = false;
            _position = 0;
        }
    }

    internal double Position => _position;

    internal void AdvanceOneShots(double rateFactor, double outputSeconds)
    {
        int w = 0;
        for (int i = 0; i < OneShotCount; i++)
        {
            var s = OneShots[i];
            s.Position += outputSeconds * s.Clip.SampleRate * rateFactor;
            if (s.Position < s.Clip.Samples.Length)
                OneShots[w++] = s;
        }
        OneShotCount = w;
    }

    internal struct OneShot(AudioClip clip, double position, float volume)
    {
        public AudioClip Clip = clip;
        public double Position = position;
        public float Volume = volume;
    }
}
