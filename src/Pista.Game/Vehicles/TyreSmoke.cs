using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Game.Vehicles;

/// <summary>
/// The particle emitter of a wheel's tyre smoke: it sits on the smoke object of a <see cref="WheelEffects1"/>,
/// which moves it to the tyre's contact point, and emits puffs into the scene's <see cref="SmokePuffs"/>.
/// </summary>
public sealed class TyreSmoke : Component
{
    private SmokePuffs? _puffs;
    private Vector3 _lastPosition;
    private bool _hasLast;
    private float _lastTime;

    /// <summary>How much of the emitter's own motion a puff keeps (smoke is left behind, not carried).</summary>
    public float Inherit { get; set; } = 0.3f;

    /// <summary>Finds (or makes) the scene's puffs ahead of the first emission.</summary>
    public void Prepare() => _puffs ??= SmokePuffs.Of(Scene);

    /// <summary>Emits <paramref name="count"/> puffs where the emitter now is.</summary>
    public void Emit(int count)
    {
        _puffs ??= SmokePuffs.Of(Scene);
        var position = Transform.Position;
        float now = Time.Time;
        var drift = Vector3.Zero;
        float dt = now - _lastTime;
        if (_hasLast && dt > 1e-4f && dt < 0.25f)
            drift = (position - _lastPosition) / dt * Inherit;
        _lastPosition = position;
        _lastTime = now;
        _hasLast = true;
        for (int i = 0; i < count; i++)
            _puffs.Emit(position, drift);
    }

    protected override void OnDisable() => _hasLast = false;
}
