using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Ai;

/// <summary>
/// Drives its computer car at one target point every physics step: the top speed, lowered when the target is near
/// or the car spins; an aim point that drifts sideways and a throttle that varies with smooth noise; and for a
/// second after touching another car of this kind, an aim beside the target and half speed if that car is ahead.
/// </summary>
/// <remarks>
/// Nothing happens until <see cref="empezar"/> is set. Without a target, or not <see cref="driving"/>, the car is
/// held with the brakes. With <see cref="stopWhenTargetReached"/> the car stops driving once its aim point is within
/// <see cref="reachTargetThreshold"/>, until <see cref="SetTarget"/> gives it a new one.
/// </remarks>
public class CarAIControl1 : CarAiDriver
{
    /// <summary>Fraction of the top speed wanted at full caution, 0…1.</summary>
    public float cautiousSpeedFactor = 0.05f;

    /// <summary>Spin measure at which spin caution is full, 0…180.</summary>
    public float cautiousMaxAngle = 50f;

    /// <summary>Distance to the target at and beyond which distance caution is zero, metres.</summary>
    public float cautiousMaxDistance = 100f;

    /// <summary>Turns the body's angular speed (rad/s) into the spin measure.</summary>
    public float cautiousAngularVelocityFactor = 30f;

    /// <summary>Steering per degree of angle to the aim point.</summary>
    public float steerSensitivity = 0.05f;

    /// <summary>Throttle per mph below the wanted speed.</summary>
    public float accelSensitivity = 0.04f;

    /// <summary>Brake per mph above the wanted speed.</summary>
    public float brakeSensitivity = 1f;

    /// <summary>Largest sideways drift of the aim point, and the sideways step of avoidance, metres.</summary>
    public float lateralWanderDistance = 3f;

    /// <summary>Rate of the sideways drift noise, per second of game clock.</summary>
    public float lateralWanderSpeed = 0.1f;

    /// <summary>Share of the throttle the throttle noise may take away, 0…1.</summary>
    public float accelWanderAmount = 0.1f;

    /// <summary>Rate of the throttle noise, per second of game clock.</summary>
    public float accelWanderSpeed = 0.1f;

    public bool driving;
    public Transform? target;
    public bool stopWhenTargetReached;
    public float reachTargetThreshold = 2f;

    /// <summary>Start gate: while false the component does nothing at all.</summary>
    public bool empezar;

    private Rigidbody? _body;

    public void SetTarget(Transform newTarget)
    {
        target = newTarget;
        driving = true;
    }

    public void Setinicio(bool ini) => empezar = ini;

    protected override WanderTuning Tuning => new(steerSensitivity, accelSensitivity, brakeSensitivity,
        lateralWanderDistance, lateralWanderSpeed, accelWanderAmount, accelWanderSpeed);

    protected override void Awake()
    {
        base.Awake();
        _body = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        // Without its car or body the component cannot drive.
        if (!empezar || Car is not { } car || _body is not { } body)
            return;
        if (target is null || !driving)
        {
            car.Move(0f, MathX.Clamp(-car.CurrentSpeed, -1f, 1f), -1f, 1f);
            return;
        }

        float caution = MathF.Max(
            SteeringMath.SpinCaution(body.AngularVelocity.Length(), cautiousAngularVelocityFactor, cautiousMaxAngle),
            SteeringMath.DistanceCaution(Vector3.Distance(Transform.Position, target.Position), cautiousMaxDistance));
        float wanted = SteeringMath.WantedSpeed(car.MaxSpeed, cautiousSpeedFactor, caution);
        var local = DriveTowards(car, target, wanted);
        if (stopWhenTargetReached && local.Length() < reachTargetThreshold)
            driving = false;
    }

    // Only another car of this exact kind counts; walls, the player's car and other drivers do not.
    protected override CarAiDriver? Partner(GameObject other) =>
        other.GetComponent<CarAIControl1>() is { } driver && driver.GetType() == typeof(CarAIControl1) ? driver : null;
}
