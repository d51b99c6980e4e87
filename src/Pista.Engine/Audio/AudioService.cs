using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.Audio;

/// <summary>
/// Every playing source of the run, mixed by our own mixer into one stereo stream; or, when no sound device opens,
/// advanced silently so that playback times, loops and "is playing" behave exactly as with sound.
/// </summary>
/// <remarks>
/// <para>Advances once per frame, after the late update (<see cref="Attach"/> hooks it into every scene). The listener
/// is the enabled <see cref="AudioListener"/>, else the main camera.</para>
/// <para>With a device, samples are mixed whenever the device has played a buffer, so playback advances at the
/// device's pace; the silent path advances by the frame time.</para>
/// </remarks>
public sealed class AudioService : IDisposable
{
    private readonly List<AudioSource> _sources = new(64);
    private readonly ILogger _log;
    private readonly AudioMixer _mixer = new();
    private IAudioDevice? _device;
    private AudioListener? _listener;
    private Vector3 _listenerPos;
    private Vector3 _listenerVel;
    private Vector3 _listenerRight = Vector3.UnitX;
    private bool _listenerKnown;
    private float[] _mix = [];
    private short[] _pcm = [];

    public AudioService(AudioOptions? options = null, ILogger? logger = null)
    {
        Options = options ?? new AudioOptions();
        _log = logger ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        MasterVolume = Options.MasterVolume;
        MusicVolume = Options.MusicVolume;
        EffectsVolume = Options.EffectsVolume;
    }

    public AudioOptions Options { get; }
    public float MasterVolume { get; set; }
    public float MusicVolume { get; set; }
    public float EffectsVolume { get; set; }

    /// <summary>True when a sound device is open; false on the silent backend.</summary>
    public bool HasDevice => _device is not null;

    public IReadOnlyList<AudioSource> Sources => _sources;

    public static AudioService? Of(GameEngine engine) => engine.GetService<AudioService>();

    /// <summary>Registers the service with the engine and has it advance after every frame's late update.</summary>
    public void Attach(GameEngine engine)
    {
        engine.SetService(this);
        engine.SceneLoaded += s => s.AddSystem(new Tick(this, engine));
        engine.ActiveScene.AddSystem(new Tick(this, engine));
    }

    /// <summary>Tries the device; without one, logs that once and stays silent.</summary>
    public bool OpenDevice(IAudioDevice device)
    {
        if (_device is not null || Options.Silent)
            return _device is not null;
        bool ok;
        try
        {
            ok = device.Open(Options.SampleRate, Math.Max(256, Options.BufferFrames));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            _log.LogWarning("Audio device failed to open ({Error}); running silent", e.Message);
            return false;
        }
        if (!ok)
        {
            _log.LogWarning("No audio device could be opened (no sound card?); running silent. Sounds still keep time");
            return false;
        }
        _device = device;
        _mix = new float[device.BufferFrames * 2];
        _pcm = new short[device.BufferFrames * 2];
        return true;
    }

    public void CloseDevice()
    {
        _device?.Dispose();
        _device = null;
    }

    public void Dispose() => CloseDevice();

    /// <summary>One frame: listener and doppler from the poses, then mixing (device) or silent advance.</summary>
    public void Update(float dt)
    {
        UpdateListener(dt);
        for (int i = 0; i < _sources.Count; i++)
            Prepare(_sources[i], dt);
        if (_device is { } dev)
        {
            int guard = 4;
            while (dev.NeedsData && guard-- > 0)
            {
                _mixer.Mix(_mix, dev.BufferFrames, dev.SampleRate, _sources);
                for (int i = 0; i < _pcm.Length; i++)
                    _pcm[i] = (short)(Math.Clamp(_mix[i], -1f, 1f) * 32767f);
                dev.Submit(_pcm);
            }
        }
        else
        {
            for (int i = 0; i < _sources.Count; i++)
                AdvanceSilently(_sources[i], dt);
        }
    }

    /// <summary>What the listener hears of a source: left and right gains (after volumes, roll-off and pan).</summary>
    public (float Left, float Right) GainsOf(AudioSource s) => (s.GainLeft, s.GainRight);

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    internal void SetListener(AudioListener l) => _listener = l;

    internal void ClearListener(AudioListener l)
    {
        if (_listener == l)
            _listener = null;
    }

    private static void AdvanceSilently(AudioSource s, float dt)
    {
        double rate = s.Pitch * s.Doppler;
        if (s.IsPlaying)
            s.AdvanceMain(dt * s.Clip!.SampleRate * rate);
        if (s.OneShotCount > 0)
            s.AdvanceOneShots(rate, dt);
    }

    private void UpdateListener(float dt)
    {
        Transform? t = _listener is { IsActiveAndEnabled: true } ? _listener.Transform : Camera.Main?.Transform;
        var pos = t?.Position ?? Vector3.Zero;
        _listenerVel = _listenerKnown && dt > 0 ? (pos - _listenerPos) / dt : Vector3.Zero;
        _listenerPos = pos;
        _listenerRight = t?.Right ?? Vector3.UnitX;
        _listenerKnown = true;
    }

    private void Prepare(AudioSource s, float dt)
    {
        var pos = s.Transform.Position;
        var vel = s.HasLastPosition && dt > 0 ? (pos - s.LastPosition) / dt : Vector3.Zero;
        s.LastPosition = pos;
        s.HasLastPosition = true;
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        float group = s.Group == AudioGroup.Music ? MusicVolume : EffectsVolume;
        float gain = s.Mute ? 0f : s.Volume * group * MasterVolume;
        float pan = 0f;
        if (blend > 0f)
        {
            var to = pos - _listenerPos;
            float dist = to.Length();
            gain *= MathX.LerpUnclamped(1f, AudioMath.LogRolloff(dist, s.MinDistance, s.MaxDistance), blend);
            if (dist > 1e-3f)
                pan = Vector3.Dot(to / dist, _listenerRight) * blend;
            s.Doppler = MathX.LerpUnclamped(1f, AudioMath.Doppler(_listenerPos, _listenerVel, pos, vel, s.DopplerLevel), blend);
        }
        else
            s.Doppler = 1f;
        var (l, r) = AudioMath.Pan(pan);
        s.GainLeft = gain * l;
        s.GainRight = gain * r;
    }

    /// <summary>Hooks the service into a scene's per-frame systems (after late update).</summary>
    private sealed class Tick(AudioService service, GameEngine engine) : ISceneSystem
    {
        public void LateUpdate(float alpha) => service.Update(engine.Time.UnscaledDeltaTime);
    }
}
