using Pista.Engine.Core;
using Pista.Engine.Physics;

namespace Pista.Game.Vehicles;

/// <summary>
/// Couples the left and right wheel of one axle: pushes the more compressed side up and the less compressed side
/// down in proportion to the difference of their suspension travel, so the car leans less and does not roll in curves.
/// </summary>
public sealed class AntiRollBar : Component
{
    public WheelCollider WheelL = null!;
    public WheelCollider WheelR = null!;

    /// <summary>Force per unit of travel difference (a whole suspension travel), newtons.</summary>
    public float AntiRoll = 5000f;

    private Rigidbody m_Rigidbody = null!;

    protected override void Start() => m_Rigidbody = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        bool groundedL = WheelL.GetGroundHit(out var hitL);
        bool groundedR = WheelR.GetGroundHit(out var hitR);
        Forces(groundedL, groundedL ? Travel(WheelL, hitL) : 1f, groundedR, groundedR ? Travel(WheelR, hitR) : 1f, AntiRoll,
            out float left, out float right);
        if (groundedL)
            m_Rigidbody.AddForceAtPosition(WheelL.Transform.Up * left, WheelL.Transform.Position, ForceMode.Force);
        if (groundedR)
            m_Rigidbody.AddForceAtPosition(WheelR.Transform.Up * right, WheelR.Transform.Position, ForceMode.Force);
    }

    /// <summary>
    /// The push along each wheel's up direction, newtons: the more compressed side up, the other down, in
    /// proportion to the difference of their travel. A wheel in the air counts as fully extended and is pushed
    /// not at all.
    /// </summary>
    public static void Forces(bool groundedL, float travelL, bool groundedR, float travelR, float antiRoll,
        out float left, out float right)
    {
        if (!groundedL)
            travelL = 1f;
        if (!groundedR)
            travelR = 1f;
        float antiRollForce = (travelL - travelR) * antiRoll;
        left = groundedL ? -antiRollForce : 0f;
        right = groundedR ? antiRollForce : 0f;
    }

    /// <summary>0 at full compression, 1 at full extension; a wheel with no suspension travel is always fully
    /// compressed.</summary>
    public static float Travel(WheelCollider wheel, in WheelHit hit)
    {
        if (wheel.SuspensionDistance <= 0f)
            return 0f;
        var p = wheel.Transform.InverseTransformPoint(hit.Point);
        return (-p.Y - wheel.Radius) / wheel.SuspensionDistance;
    }
}
