using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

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
public class CarAIControl1 : Component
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

    private float randomPerlin;
    private CarControllerAI? carController;
    private float avoidOtherCarTime;
    private float avoidOtherCarSlowdown;
    private float avoidPathOffset;

    /// <summary>Start gate: while false the component does nothing at all.</summary>
    public bool empezar;

    private Rigidbody? _body;

    /// <summary>This car's own coordinate into the noise, 0…100.</summary>
    public float RandomPerlin => randomPerlin;

    /// <summary>Game-clock time until which avoidance holds.</summary>
    public float AvoidOtherCarTime => avoidOtherCarTime;

    /// <summary>Speed multiplier while avoiding: 0.5 or 1.</summary>
    public float AvoidOtherCarSlowdown => avoidOtherCarSlowdown;

    /// <summary>Sideways offset of the aim point while avoiding.</summary>
    public float AvoidPathOffset => avoidPathOffset;

    public void SetTarget(Transform newTarget)
    {
        target = newTarget;
        driving = true;
    }

    public void Setinicio(bool ini) => empezar = ini;

    protected override void Awake()
    {
        carController = GetComponent<CarControllerAI>();
        _body = GetComponent<Rigidbody>();
        randomPerlin = Random.Value * 100f;
    }

    protected override void FixedUpdate()
    {
        // Without its car or body the component cannot drive.
        if (!empezar || carController is not { } car || _body is not { } body)
            return;
        if (target is null || !driving)
        {
            car.Move(0f, MathX.Clamp(-car.CurrentSpeed, -1f, 1f), -1f, 1f);
            return;
        }

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var targetPosition = target.Position;
        float caution = MathF.Max(
            SteeringMath.SpinCaution(body.AngularVelocity.Length(), cautiousAngularVelocityFactor, cautiousMaxAngle),
            SteeringMath.DistanceCaution(Vector3.Distance(position, targetPosition), cautiousMaxDistance));
        float wanted = SteeringMath.WantedSpeed(car.MaxSpeed, cautiousSpeedFactor, caution);

        float t = Time.Time;
        var aim = targetPosition;
        if (t < avoidOtherCarTime)
        {
            wanted *= avoidOtherCarSlowdown;
            aim += target.Right * avoidPathOffset;
        }
        else
        {
            float n = PerlinNoise.Sample(t * lateralWanderSpeed, randomPerlin);
            aim += target.Right * ((2f * n - 1f) * lateralWanderDistance);
        }

        float speed = car.CurrentSpeed;
        float accel = SteeringMath.Accel(wanted, speed, accelSensitivity, brakeSensitivity);
        accel = SteeringMath.Wander(accel, PerlinNoise.Sample(t * accelWanderSpeed, randomPerlin), accelWanderAmount);
        var local = SteeringMath.ToLocal(aim, position, rotation);
        float angle = SteeringMath.AimAngle(local);
        float steer = SteeringMath.Steer(angle, steerSensitivity, speed);
        OnSteered(steer, angle);
        car.Move(steer, accel, accel, 0f);

        if (stopWhenTargetReached && local.Length() < reachTargetThreshold)
            driving = false;
    }

    /// <summary>After the steering of a driving step is known, before the car moves.</summary>
    protected virtual void OnSteered(float steer, float angle) { }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    protected override void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        // Only another car of this exact kind counts; walls, the player's car and other drivers do not.
        if (collision.Rigidbody?.GameObject.GetComponent<CarAIControl1>() is not { } other || other.GetType() != typeof(CarAIControl1))
            return;
        avoidOtherCarTime = Time.Time + 1f;
        (avoidOtherCarSlowdown, avoidPathOffset) = SteeringMath.Avoidance(Transform.Position, Transform.Rotation,
            other.Transform.Position, lateralWanderDistance);
    }
}
