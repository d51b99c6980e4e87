namespace Pista.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> and its relatives read their argument.</summary>
public enum ForceMode
{
    /// <summary>Newtons (or newton-metres for torque), acting over the next fixed step; divided by mass (or inertia).</summary>
    Force,

    /// <summary>m/s² (or rad/s²) acting over the next fixed step, whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds (or N·m·s), applied at once at the next step; divided by mass (or inertia).</summary>
    Impulse,

    /// <summary>m/s (or rad/s) added at once at the next step, whatever the mass.</summary>
    VelocityChange,
}
