using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// What the player's hands feel of the car. Through the gamepad's rumble: a kick on a hit, as hard as the impact
/// was fast, and a light buzz while a wheel runs off the road (shoulder, run-off, grass) or over a kerb's edge.
/// Through a steering wheel's force feedback: the same as shakes, a push of the rim away from the side that was
/// hit, and a centring spring that stiffens with speed. Quiet without the services or at strength 0.
/// </summary>
public sealed class CarRumble : Component
{
    /// <summary>A wheel on a surface gripping less than this (the road grips 1, kerbs a little less) is off the road.</summary>
    public const float OffRoadGrip = 0.95f;

    /// <summary>Impact speeds (m/s) from a nudge that is felt to a crash that kicks at full strength.</summary>
    public float SoftestHit = 1.5f, HardestHit = 15f;

    /// <summary>How fast a wheel's suspension must move (m/s) to be a kerb's edge rather than the road's swell.</summary>
    public float KerbEdgeSpeed = 0.6f;

    /// <summary>The speed (mph) at which the buzz is at its strongest; slower, it fades.</summary>
    public float FullBuzzSpeed = 40f;

    /// <summary>The steering wheel's centring standing still (0..1), and the speed (mph) from which it is at its
    /// stiffest: the self-aligning pull of tyres that grows as the car goes faster.</summary>
    public float CentringAtRest = 0.15f, FullCentringSpeed = 100f;

    private readonly float[] _travel = new float[4];
    // The wheel each travel was measured on: an edge is only read against a measure of the same wheel.
    private readonly WheelCollider?[] _measured = new WheelCollider?[4];
    private DriveModel? _car;
    private RumbleService? _rumble;
    private WheelService? _wheel;
    private ILogger? _log;
    private bool _saidNoCar;

    /// <summary>The steering wheel's centring (0..1) at <paramref name="mph"/>.</summary>
    public float Centring(float mph) =>
        CentringAtRest + (1f - CentringAtRest) * Math.Clamp(MathF.Abs(mph) / FullCentringSpeed, 0f, 1f);

    protected override void Start()
    {
        _car = GetComponent<DriveModel>();
        _log = Engine.LoggerFactory.CreateLogger("Pista.Game.Vehicles");
        _rumble = Engine.GetService<RumbleService>();
        _wheel = Engine.GetService<WheelService>();
    }

    protected override void FixedUpdate()
    {
        var rumble = _rumble is { Strength: > 0f } r ? r : null;
        var wheel = _wheel is { Strength: > 0f, Connected: true } w ? w : null;
        if (rumble is null && wheel is null)
            return;
        if (_car is { IsDestroyed: true })
            _car = null;
        _car ??= GetComponent<DriveModel>();
        if (_car is not { } car)
        {
            // Put on an object that is not a car, or left behind by a drive taken off: nothing to feel.
            if (!_saidNoCar)
                _log?.LogWarning("CarRumble on '{Object}' has no car to feel (no DriveModel there); it stays quiet", GameObject.Name);
            _saidNoCar = true;
            return;
        }
        float dt = Time.FixedDeltaTime;
        int offRoad = 0;
        float edge = 0f;
        var wheels = car.m_WheelColliders;
        for (int i = 0; i < wheels.Length && i < _travel.Length; i++)
        {
            var c = wheels[i];
            if (c is null || !c.HasStepped)
            {
                _measured[i] = null;
                continue;
            }
            float travel = c.SuspensionTravel * c.SuspensionDistance;
            if (_measured[i] == c && dt > 0f)
                edge = MathF.Max(edge, MathF.Abs(travel - _travel[i]) / dt);
            _travel[i] = travel;
            _measured[i] = c;
            if (c.IsGrounded && c.SurfaceGrip < OffRoadGrip)
                offRoad++;
        }
        wheel?.SetSpring(Centring(car.CurrentSpeed));
        float pace = Math.Clamp(car.CurrentSpeed / FullBuzzSpeed, 0f, 1f);
        if (pace <= 0.05f)
            return;
        if (edge > KerbEdgeSpeed)
        {
            rumble?.Play(0.15f * pace, 0.5f * pace, 0.1f);
            wheel?.Shake(0.5f * pace, 0.1f);
        }
        if (offRoad > 0)
        {
            float buzz = (0.2f + 0.05f * offRoad) * pace;
            rumble?.Play(0f, buzz, 0.12f);
            wheel?.Shake(buzz, 0.12f);
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var rumble = _rumble is { Strength: > 0f } r ? r : null;
        var wheel = _wheel is { Strength: > 0f, Connected: true } w ? w : null;
        if (rumble is null && wheel is null)
            return;
        var v = collision.RelativeVelocity;
        float speed = v.Length();
        float k = (speed - SoftestHit) / (HardestHit - SoftestHit);
        if (!(k > 0f))
            return;
        k = MathF.Min(k, 1f);
        float seconds = 0.1f + 0.25f * k;
        rumble?.Play(0.25f + 0.75f * k, 0.3f * k, seconds);
        if (wheel is null)
            return;
        // The other body's velocity against ours is the way the hit pushes the car: struck on the right, the front
        // wheels are knocked to the left, and the rim with them. A hit square on shakes without turning it.
        float across = System.Numerics.Vector3.Dot(v / speed, Transform.Right);
        wheel.Kick(Math.Clamp(across * 2f, -1f, 1f) * k, seconds);
        wheel.Shake(0.5f * k, seconds);
    }

    protected override void OnDestroy()
    {
        // Back in the menus, the rim rests at the centring it had before the race.
        _wheel?.SetSpring(WheelService.RestingStiffness);
    }
}
