using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Race;
using Pista.Game.Vehicles;

namespace Pista.Testing.Ai;

/// <summary>
/// A hostile player for headless races: works the player's steering and throttle axes to drive the car at
/// whichever computer car is nearest, at full throttle, and backs off for a moment when it has stopped against
/// something.
/// </summary>
public sealed class Rammer : Component
{
    public PlayingLocal? Race;

    private InputService? _input;
    private float _stopped, _reverse;

    protected override void Start() => _input = Engine.GetService<InputService>();

    protected override void FixedUpdate()
    {
        if (_input is null || Race is not { IsRacing: true } race || race.leecar() is not { } car)
            return;
        var t = car.Transform;
        GameObject? target = null;
        float best = float.MaxValue;
        foreach (var other in (ReadOnlySpan<GameObject?>)[race.CarAi1, race.CarAi2])
        {
            if (other is null || !other.ActiveInHierarchy)
                continue;
            float d = Vector3.DistanceSquared(other.Transform.Position, t.Position);
            if (d < best)
            {
                best = d;
                target = other;
            }
        }
        if (target is null)
            return;
        var local = t.InverseTransformPoint(target.Transform.Position);
        float steer = MathX.Clamp(MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg / 20f, -1f, 1f);
        float speed = car.GetComponent<DriveModel>()?.CurrentSpeed ?? 0f;
        float dt = Time.FixedDeltaTime;
        if (_reverse > 0f)
        {
            _reverse -= dt;
            Feed(-steer, -1f);
            return;
        }
        _stopped = speed < 2f ? _stopped + dt : 0f;
        if (_stopped > 1f)
        {
            _stopped = 0f;
            _reverse = 1f;
        }
        Feed(steer, 1f);
    }

    private void Feed(float steer, float throttle)
    {
        _input!.SetVirtualAxis(InputService.Horizontal, steer);
        _input.SetVirtualAxis(InputService.Vertical, throttle);
    }
}
