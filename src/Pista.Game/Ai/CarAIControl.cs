using Pista.Engine.Core;

namespace Pista.Game.Ai;

/// <summary>
/// The reduced driver that path triggers (<see cref="NextPath"/>) retarget: the wander and avoidance of
/// <see cref="CarAIControl1"/> at the full top speed, with no caution, no start gate and no stop at the target.
/// </summary>
/// <remarks>Every physics step; without a target, or not driving, it holds the car with the brakes.</remarks>
public sealed class CarAIControl : CarAiDriver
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

    public void SetTarget(Transform target)
    {
        m_Target = target;
        m_Driving = true;
    }

    public void Setinicio(bool ini) => m_Driving = ini;

    protected override WanderTuning Tuning => new(m_SteerSensitivity, m_AccelSensitivity, m_BrakeSensitivity,
        m_LateralWanderDistance, m_LateralWanderSpeed, m_AccelWanderAmount, m_AccelWanderSpeed);

    protected override void FixedUpdate()
    {
        if (Car is not { } car)
            return;
        if (m_Target is null || !m_Driving)
        {
            car.Move(0f, 0f, -1f, 1f);
            return;
        }
        DriveTowards(car, m_Target, car.MaxSpeed);
    }

    protected override CarAiDriver? Partner(GameObject other) => other.GetComponent<CarAIControl>();
}
