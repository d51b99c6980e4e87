using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// Lights a car's brake lights while its foot brake is on and its reversing light while it drives backwards, from
/// what the drive model did in its last step.
/// </summary>
public sealed class BrakeLight : Component
{
    public DriveModel Car = null!;
    public MeshRenderer Renderer = null!;

    /// <summary>[0] off, [1] braking, [2] reversing.</summary>
    public Material[] Materials = [];

    protected override void LateUpdate()
    {
        if (Materials.Length < 3)
            return;
        int light = Car.IsReversing ? 2 : Car.BrakeInput > 0f ? 1 : 0;
        Renderer.Material = Materials[light];
    }
}
