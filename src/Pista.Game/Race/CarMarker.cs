using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>
/// A computer car's number plate held over its roof once the car is far from the race camera, turned to the camera
/// and grown with the distance so that it stays a readable size: a speck far down the road is still known for a
/// rival, not the player's own car.
/// </summary>
/// <remarks>Goes on the marker's own object, a child of the car, whose renderer is <see cref="Sign"/>. Runs after
/// the frame's updates, when the camera has moved.</remarks>
public sealed class CarMarker : Component
{
    /// <summary>The plate's renderer, shown only in the distance.</summary>
    public MeshRenderer? Sign;

    /// <summary>From this far from the camera on the marker shows, metres; a little nearer it hides again.</summary>
    public float ShowBeyond = 30f;

    /// <summary>The plate's size per metre of distance from the camera (a constant share of the view).</summary>
    public float SizePerMetre = 0.022f;

    protected override void LateUpdate()
    {
        if (Sign is null || Scene.GetSystem<RenderWorld>()?.MainCamera is not { } camera)
            return;
        var eye = camera.Transform.Position;
        var at = Transform.Position;
        var toEye = eye - at;
        float d = toEye.Length();
        bool show = Sign.Enabled ? d > ShowBeyond - Hysteresis : d > ShowBeyond;
        if (show != Sign.Enabled)
            Sign.Enabled = show;
        if (!show || d < 1e-3f)
            return;
        Transform.Rotation = MathX.LookRotation(toEye / d, Vector3.UnitY);
        // The cars are never scaled, so the local scale is the plate's size in metres.
        Transform.LocalScale = new Vector3(d * SizePerMetre);
    }

    private const float Hysteresis = 3f;
}
