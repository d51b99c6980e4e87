namespace Pista.Engine.Physics;

/// <summary>A wheel's suspension spring and damper.</summary>
public struct WheelSpring
{
    /// <summary>Spring rate in N/m.</summary>
    public float Spring;

    /// <summary>Damping in N·s/m, against the speed of compression.</summary>
    public float Damper;

    /// <summary>
    /// Where along the travel the spring is relaxed: 0 = fully extended (a plain car spring: it sags by load / rate),
    /// 1 = fully compressed. At rest the compression is TargetPosition × SuspensionDistance + load / Spring.
    /// </summary>
    public float TargetPosition;
}
