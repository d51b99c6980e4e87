using Microsoft.Extensions.Logging;

namespace Pista.Engine.Input;

/// <remarks>
/// <para>Three effects, each uploaded once with id −1 and afterwards again under the id the kernel gave it: a spring
/// that plays for as long as the wheel is open and is made stiffer or softer in place, a constant-force kick, and a
/// sine shake (a two-motor rumble on a wheel that has only that). A wheel without a spring effect but with its own
/// centring gets that instead. Everything is scaled by <see cref="Strength"/>.</para>
/// <para>The spring moves in steps of 1/<see cref="SpringSteps"/> and a shake already covering a request (as strong,
/// with half its length still to go) is not sent again, so both may be asked for on every physics step.</para>
/// </remarks>
public sealed partial class WheelService
{
    /// <summary>How many stiffnesses the spring takes between off and full: each is one upload.</summary>
    public const int SpringSteps = 32;

    /// <summary>A shake's period: a kerb's ridges or the grass's bumps at speed, felt rather than heard.</summary>
    public const ushort ShakePeriodMs = 40;

    /// <summary>The centring a wheel has while no car drives it (menus, between races), before <see cref="Strength"/>.</summary>
    public const float RestingStiffness = 0.25f;

    private const double LongestSeconds = 5;

    private WheelEffects _effects;
    private float _strength;
    private short _springId = -1, _kickId = -1, _shakeId = -1;
    private int _springStep = -1;
    private ushort _springSaturation;
    private bool _springPlaying;
    private int _autocenter = -1;
    private float _stiffness = RestingStiffness;
    private short _shakeMagnitude;
    private double _shakeUntil;

    /// <summary>0 (off) to 1 (full): scales every force.</summary>
    public float Strength
    {
        get => _strength;
        set
        {
            _strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            SetSpring(_stiffness);
            if (_strength == 0f)
                StopShake();
        }
    }

    /// <summary>Force feedback is possible on the open wheel.</summary>
    public bool FeedbackReady => _node is not null && _effects != WheelEffects.None;

    /// <summary>How hard the wheel pulls back to the centre, 0 (free) to 1 (stiffest), before <see cref="Strength"/>;
    /// kept until changed, also over a new connection.</summary>
    public void SetSpring(float stiffness)
    {
        _stiffness = float.IsFinite(stiffness) ? Math.Clamp(stiffness, 0f, 1f) : 0f;
        if (_node is null || _effects == WheelEffects.None)
            return;
        int step = (int)MathF.Round(_stiffness * _strength * SpringSteps);
        if ((_effects & WheelEffects.Spring) != 0)
        {
            ushort saturation = Scale(_strength, ushort.MaxValue);
            if (step == _springStep && (saturation == _springSaturation || step == 0))
                return;
            if (step == 0)
            {
                if (_springPlaying && Play(_springId, 0))
                    _springPlaying = false;
                _springStep = 0;
                return;
            }
            var effect = (Span<byte>)stackalloc byte[ForceFeedback.EffectSize];
            short coefficient = (short)Math.Min(short.MaxValue, step * (short.MaxValue + 1) / SpringSteps);
            ForceFeedback.WriteSpring(effect, _springId, coefficient, saturation);
            if (!Upload(effect, ref _springId))
                return;
            _springStep = step;
            _springSaturation = saturation;
            if (!_springPlaying && Play(_springId, 1))
                _springPlaying = true;
        }
        else if ((_effects & WheelEffects.Autocenter) != 0 && step != _autocenter)
        {
            var ev = (Span<byte>)stackalloc byte[ForceFeedback.EventSize];
            ForceFeedback.WriteAutocenter(ev, (ushort)Math.Min(ushort.MaxValue, step * (ushort.MaxValue + 1) / SpringSteps));
            if (Write(ev))
                _autocenter = step;
        }
    }

    /// <summary>A push of the rim for <paramref name="seconds"/>: −1 full left .. 1 full right, before
    /// <see cref="Strength"/>. A wheel without constant forces feels it as a shake.</summary>
    public void Kick(float push, float seconds)
    {
        if (_node is null || _strength <= 0f || !float.IsFinite(push) || !(seconds > 0f))
            return;
        if ((_effects & WheelEffects.Constant) == 0)
        {
            Shake(MathF.Abs(push), seconds);
            return;
        }
        short level = (short)MathF.Round(Math.Clamp(push, -1f, 1f) * _strength * short.MaxValue);
        if (level == 0)
            return;
        var effect = (Span<byte>)stackalloc byte[ForceFeedback.EffectSize];
        ForceFeedback.WriteConstant(effect, _kickId, level, Milliseconds(seconds));
        if (Upload(effect, ref _kickId))
            Play(_kickId, 1);
    }

    /// <summary>A shake of <paramref name="magnitude"/> (0..1 before <see cref="Strength"/>) for
    /// <paramref name="seconds"/>, merged with one already playing.</summary>
    public void Shake(float magnitude, float seconds)
    {
        if (_node is null || _strength <= 0f || !(seconds > 0f) || (_effects & (WheelEffects.Periodic | WheelEffects.Rumble)) == 0)
            return;
        short m = (short)(float.IsFinite(magnitude) ? MathF.Round(Math.Clamp(magnitude, 0f, 1f) * _strength * short.MaxValue) : 0);
        if (m == 0)
            return;
        double now = _clock();
        double until = now + Math.Min(seconds, LongestSeconds);
        if (now < _shakeUntil)
        {
            if (m <= _shakeMagnitude && _shakeUntil - now >= seconds * 0.5)
                return;
            m = Math.Max(m, _shakeMagnitude);
            until = Math.Max(until, _shakeUntil);
        }
        ushort ms = Milliseconds(until - now);
        var effect = (Span<byte>)stackalloc byte[ForceFeedback.EffectSize];
        if ((_effects & WheelEffects.Periodic) != 0)
            ForceFeedback.WriteSine(effect, _shakeId, m, ShakePeriodMs, ms);
        else
            ForceFeedback.WriteRumble(effect, _shakeId, (ushort)(m * 2), (ushort)(m * 2), ms);
        if (!Upload(effect, ref _shakeId) || !Play(_shakeId, 1))
            return;
        _shakeMagnitude = m;
        _shakeUntil = until;
    }

    private void StopShake()
    {
        if (_shakeUntil > 0 && _shakeId >= 0)
            Play(_shakeId, 0);
        _shakeUntil = 0;
        _shakeMagnitude = 0;
    }

    private void OpenFeedback(string? writeError)
    {
        _effects = WheelEffects.None;
        if (!_node!.Writable)
        {
            SayOnce(LogLevel.Warning, $"May read but not write {_device.Path} ({writeError}): the wheel \"{_device.Name}\" steers " +
                "without force feedback (a udev rule giving write access to the device turns it on)");
            return;
        }
        if (_device.Effects == WheelEffects.None)
        {
            SayOnce(LogLevel.Information, $"The wheel \"{_device.Name}\" has no force feedback");
            return;
        }
        _effects = _device.Effects;
        if ((_effects & (WheelEffects.Spring | WheelEffects.Autocenter)) == 0)
            SayOnce(LogLevel.Information, $"The wheel \"{_device.Name}\" cannot centre itself; it gets kicks and shakes only");
        SetSpring(_stiffness);
    }

    private void CloseFeedback()
    {
        if (_node is { } node && _effects != WheelEffects.None)
        {
            StopShake();
            if (_springPlaying)
                Play(_springId, 0);
            if (_kickId >= 0)
                Play(_kickId, 0);
            node.Remove(_springId);
            node.Remove(_kickId);
            node.Remove(_shakeId);
        }
        _effects = WheelEffects.None;
        _springId = _kickId = _shakeId = -1;
        _springStep = _autocenter = -1;
        _springSaturation = 0;
        _springPlaying = false;
        _shakeUntil = 0;
        _shakeMagnitude = 0;
    }

    private bool Upload(Span<byte> effect, ref short id)
    {
        if (!_node!.Upload(effect, out string? error))
        {
            Refused(error);
            return false;
        }
        id = ForceFeedback.ReadId(effect);
        return true;
    }

    private bool Play(short id, int count)
    {
        if (id < 0)
            return false;
        var ev = (Span<byte>)stackalloc byte[ForceFeedback.EventSize];
        ForceFeedback.WritePlay(ev, id, count);
        return Write(ev);
    }

    private bool Write(ReadOnlySpan<byte> ev)
    {
        if (_node!.Write(ev, out string? error))
            return true;
        Refused(error);
        return false;
    }

    /// <summary>The device refused an effect: feedback stays off until the wheel is opened again.</summary>
    private void Refused(string? error)
    {
        SayOnce(LogLevel.Warning, $"The wheel's force feedback stopped working ({_device.Path}: {error}); it steers on without it");
        _effects = WheelEffects.None;
    }

    private static ushort Scale(float v, int full) => (ushort)Math.Clamp(MathF.Round(v * full), 0, full);

    private static ushort Milliseconds(double seconds) =>
        (ushort)Math.Clamp(Math.Round(Math.Min(seconds, LongestSeconds) * 1000), 1, ushort.MaxValue);
}
