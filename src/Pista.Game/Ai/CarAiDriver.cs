using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// What the drivers that aim at one target point share: the car they steer, their own coordinate into the noise, an
/// aim point that drifts sideways and a throttle that varies, and for a second after touching a car of their kind an
/// aim beside the target, at half speed if that car is ahead.
/// </summary>
/// <remarks>Each driver keeps its settings in fields of its own names and hands them over in <see cref="Tuning"/>.</remarks>
public abstract class CarAiDriver : Component
{
    private float randomPerlin;
    private float avoidOtherCarTime;
    private float avoidOtherCarSlowdown;
    private float avoidPathOffset;

    /// <summary>This car's own coordinate into the noise, 0…100.</summary>
    public float RandomPerlin => randomPerlin;

    /// <summary>Game-clock time until which avoidance holds.</summary>
    public float AvoidOtherCarTime => avoidOtherCarTime;

    /// <summary>Speed multiplier while avoiding: 0.5 or 1.</summary>
    public float AvoidOtherCarSlowdown => avoidOtherCarSlowdown;

    /// <summary>Sideways offset of the aim point while avoiding.</summary>
    public float AvoidPathOffset => avoidPathOffset;

    /// <summary>The car on this object, found on waking; without one the driver does nothing.</summary>
    protected CarControllerAI? Car { get; private set; }

    /// <summary>The driver's settings as they stand now.</summary>
    protected abstract WanderTuning Tuning { get; }

    /// <summary>The driver on <paramref name="other"/> whose touch this one avoids, or null.</summary>
    protected abstract CarAiDriver? Partner(GameObject other);

    protected override void Awake()
    {
        Car = GetComponent<CarControllerAI>();
        randomPerlin = Random.Value * 100f;
    }

    /// <summary>
    /// The shared part of a driving step: aims at <paramref name="target"/> with the wander (or the avoidance), sets
    /// throttle and steering towards <paramref name="wanted"/> speed and moves <paramref name="car"/>.
    /// </summary>
    /// <returns>The aim point in the car's own axes.</returns>
    protected Vector3 DriveTowards(CarControllerAI car, Transform target, float wanted)
    {
        var tuning = Tuning;
        float t = Time.Time;
        var aim = target.Position;
        if (t < avoidOtherCarTime)
        {
            wanted *= avoidOtherCarSlowdown;
            aim += target.Right * avoidPathOffset;
        }
        else
        {
            float n = PerlinNoise.Sample(t * tuning.LateralWanderSpeed, randomPerlin);
            aim += target.Right * ((2f * n - 1f) * tuning.LateralWanderDistance);
        }

        float speed = car.CurrentSpeed;
        float accel = SteeringMath.Accel(wanted, speed, tuning.AccelSensitivity, tuning.BrakeSensitivity);
        accel = SteeringMath.Wander(accel, PerlinNoise.Sample(t * tuning.AccelWanderSpeed, randomPerlin), tuning.AccelWanderAmount);
        var local = SteeringMath.ToLocal(aim, Transform.Position, Transform.Rotation);
        float angle = SteeringMath.AimAngle(local);
        float steer = SteeringMath.Steer(angle, tuning.SteerSensitivity, speed);
        OnSteered(steer, angle);
        car.Move(steer, accel, accel, 0f);
        return local;
    }

    /// <summary>After the steering of a driving step is known, before the car moves.</summary>
    protected virtual void OnSteered(float steer, float angle) { }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    protected override void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (collision.Rigidbody?.GameObject is not { } body || Partner(body) is not { } other)
            return;
        avoidOtherCarTime = Time.Time + 1f;
        (avoidOtherCarSlowdown, avoidPathOffset) = SteeringMath.Avoidance(Transform.Position, Transform.Rotation,
            other.Transform.Position, Tuning.LateralWanderDistance);
    }
}

/// <summary>A driver's settings for aim, throttle and wander (see <see cref="CarAIControl1"/> for their meaning).</summary>
public readonly record struct WanderTuning(
    float SteerSensitivity,
    float AccelSensitivity,
    float BrakeSensitivity,
    float LateralWanderDistance,
    float LateralWanderSpeed,
    float AccelWanderAmount,
    float AccelWanderSpeed);
