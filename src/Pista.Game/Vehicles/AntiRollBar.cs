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
        // A wheel in the air counts as fully extended.
        float travelL = groundedL ? Travel(WheelL, hitL) : 1f;
        float travelR = groundedR ? Travel(WheelR, hitR) : 1f;
        float antiRollForce = (travelL - travelR) * AntiRoll;
        if (groundedL)
            m_Rigidbody.AddForceAtPosition(WheelL.Transform.Up * -antiRollForce, WheelL.Transform.Position, ForceMode.Force);
        if (groundedR)
            m_Rigidbody.AddForceAtPosition(WheelR.Transform.Up * antiRollForce, WheelR.Transform.Position, ForceMode.Force);
    }

    /// <summary>0 at full compression, 1 at full extension.</summary>
    public static float Travel(WheelCollider wheel, in WheelHit hit)
    {
        var p = wheel.Transform.InverseTransformPoint(hit.Point);
        return (-p.Y - wheel.Radius) / wheel.SuspensionDistance;
    }
}
