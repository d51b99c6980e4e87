using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// The reduced driver that path triggers (<see cref="NextPath"/>) retarget: the wander and avoidance of
/// <see cref="CarAIControl1"/> at the full top speed, with no caution, no start gate and no stop at the target.
/// </summary>
/// <remarks>Every physics step; without a target, or not driving, it holds the car with the brakes.</remarks>
public sealed class CarAIControl : Component
{
    public float m_SteerSensitivity = 0.05f;
    public float m_AccelSensitivity = 0.04f;
    public float m_BrakeSensitivity = 1f;
    public float m_LateralWanderDistance = 3f;
    public float m_LateralWanderSpeed = 0.1f;

    /// <summary>0…1.</summary>
    public float m_AccelWanderAmount = 0.1f;
    public float m_AccelWanderSpeed = 0.1f;
    public bool m_Driving;
    public Transform? m_Target;

    /// <summary>Kept for scenes that set it; this driver never stops at its target.</summary>
    public bool m_StopWhenTargetReached;

    /// <summary>Kept for scenes that set it; this driver never stops at its target.</summary>
    public float m_ReachTargetThreshold = 2f;

    private float m_RandomPerlin;
    private CarControllerAI? m_CarController;
    private float m_AvoidOtherCarTime;
    private float m_AvoidOtherCarSlowdown;
    private float m_AvoidPathOffset;

    public float RandomPerlin => m_RandomPerlin;
    public float AvoidOtherCarTime => m_AvoidOtherCarTime;
    public float AvoidOtherCarSlowdown => m_AvoidOtherCarSlowdown;
    public float AvoidPathOffset => m_AvoidPathOffset;

    public void SetTarget(Transform target)
    {
        m_Target = target;
        m_Driving = true;
    }

    public void Setinicio(bool ini) => m_Driving = ini;

    protected override void Awake()
    {
        m_CarController = GetComponent<CarControllerAI>();
        m_RandomPerlin = Random.Value * 100f;
    }

    protected override void FixedUpdate()
    {
        if (m_CarController is not { } car)
            return;
        if (m_Target is null || !m_Driving)
        {
            car.Move(0f, 0f, -1f, 1f);
            return;
        }

        float wanted = car.MaxSpeed;
        float t = Time.Time;
        var aim = m_Target.Position;
        if (t < m_AvoidOtherCarTime)
        {
            wanted *= m_AvoidOtherCarSlowdown;
            aim += m_Target.Right * m_AvoidPathOffset;
        }
        else
        {
            float n = PerlinNoise.Sample(t * m_LateralWanderSpeed, m_RandomPerlin);
            aim += m_Target.Right * ((2f * n - 1f) * m_LateralWanderDistance);
        }

        float speed = car.CurrentSpeed;
        float accel = SteeringMath.Accel(wanted, speed, m_AccelSensitivity, m_BrakeSensitivity);
        accel = SteeringMath.Wander(accel, PerlinNoise.Sample(t * m_AccelWanderSpeed, m_RandomPerlin), m_AccelWanderAmount);
        var local = SteeringMath.ToLocal(aim, Transform.Position, Transform.Rotation);
        float steer = SteeringMath.Steer(SteeringMath.AimAngle(local), m_SteerSensitivity, speed);
        car.Move(steer, accel, accel, 0f);
    }

    protected override void OnCollisionEnter(Collision collision) => OnContact(collision);

    protected override void OnCollisionStay(Collision collision) => OnContact(collision);

    private void OnContact(Collision collision)
    {
        if (collision.Rigidbody?.GameObject.GetComponent<CarAIControl>() is not { } other)
            return;
        m_AvoidOtherCarTime = Time.Time + 1f;
        (m_AvoidOtherCarSlowdown, m_AvoidPathOffset) = SteeringMath.Avoidance(Transform.Position, Transform.Rotation,
            other.Transform.Position, m_LateralWanderDistance);
    }
}
