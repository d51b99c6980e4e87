using System.Numerics;

namespace Pista.Engine.Physics;

/// <summary>A wheel's contact with the ground after the last fixed step.</summary>
/// <remarks>
/// <para>Slip signs. <see cref="ForwardSlip"/> is (rim speed − ground speed along <see cref="ForwardDir"/>) divided by the
/// larger of the two (at least 1 m/s): positive when the tyre turns faster than the ground under it (driving spin, up
/// to +1), negative when it turns slower (braking, −1 with a locked wheel).</para>
/// <para><see cref="SidewaysSlip"/> is the slip angle in radians, atan(sideways speed / forward speed), with the
/// forward speed taken as at least 1 m/s. It is positive when the contact patch slides towards
/// <see cref="SidewaysDir"/> (the wheel's right). The tyre's side force points against it, so a car turning right
/// (positive steer) shows negative sideways slip and one turning left positive.</para>
/// </remarks>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;

    /// <summary>The tyre's rolling direction on the ground (steer included), unit length.</summary>
    public Vector3 ForwardDir;

    /// <summary>The wheel's right on the ground, unit length.</summary>
    public Vector3 SidewaysDir;

    public float ForwardSlip;
    public float SidewaysSlip;

    /// <summary>Suspension force pushing the car up at this wheel, in newtons.</summary>
    public float Force;

    public Collider? Collider;
}
