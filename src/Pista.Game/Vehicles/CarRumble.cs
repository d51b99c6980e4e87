using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// The gamepad's rumble for the player's car: a kick on a hit, as hard as the impact was fast, and a light buzz
/// while a wheel runs off the road (shoulder, run-off, grass) or over a kerb's edge. Quiet without a rumble service
/// or at strength 0.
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

    private readonly float[] _travel = new float[4];
    private DriveModel? _car;
    private RumbleService? _rumble;
    private bool _haveTravel;

    protected override void Start()
    {
        _car = GetComponent<DriveModel>();
        _rumble = Engine.GetService<RumbleService>();
    }

    protected override void FixedUpdate()
    {
        if (_rumble is null || _rumble.Strength <= 0f || _car is null)
            return;
        float dt = Time.FixedDeltaTime;
        int offRoad = 0;
        float edge = 0f;
        var wheels = _car.m_WheelColliders;
        for (int i = 0; i < wheels.Length && i < _travel.Length; i++)
        {
            var w = wheels[i];
            if (w is null)
                continue;
            float travel = w.SuspensionTravel * w.SuspensionDistance;
            if (_haveTravel && dt > 0f)
                edge = MathF.Max(edge, MathF.Abs(travel - _travel[i]) / dt);
            _travel[i] = travel;
            if (w.IsGrounded && w.SurfaceGrip < OffRoadGrip)
                offRoad++;
        }
        _haveTravel = true;
        float pace = Math.Clamp(_car.CurrentSpeed / FullBuzzSpeed, 0f, 1f);
        if (pace <= 0.05f)
            return;
        if (edge > KerbEdgeSpeed)
            _rumble.Play(0.15f * pace, 0.5f * pace, 0.1f);
        if (offRoad > 0)
            _rumble.Play(0f, (0.2f + 0.05f * offRoad) * pace, 0.12f);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_rumble is null || _rumble.Strength <= 0f)
            return;
        float k = (collision.RelativeVelocity.Length() - SoftestHit) / (HardestHit - SoftestHit);
        if (!(k > 0f))
            return;
        k = MathF.Min(k, 1f);
        _rumble.Play(0.25f + 0.75f * k, 0.3f * k, 0.1f + 0.25f * k);
    }
}
