namespace Pista.Testing.Vehicles;

/// <summary>A stretch of the rig's ground that is soft: its grip factor and rolling drag, from z = <see cref="FromZ"/> on
/// (see <see cref="VehicleRig{TCar}"/>).</summary>
public readonly record struct SoftGround(float Grip, float Drag, float FromZ);
