using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>
/// Keeps the menu's camera on the stand with the stand at <see cref="ScreenX"/> of the picture's width, whatever the
/// window's shape, so the car stays clear of the menu column on the left; a window narrower than
/// <see cref="WideAspect"/> moves the camera back so the whole stand stays in the picture.
/// </summary>
public sealed class PreviewFraming : Component
{
    public Vector3 Target { get; set; }
    public float Distance { get; set; } = 12f;

    /// <summary>Degrees the camera looks down on the stand.</summary>
    public float Elevation { get; set; } = 12f;

    /// <summary>0..1 across the picture: where the stand's centre appears.</summary>
    public float ScreenX { get; set; } = 0.66f;

    /// <summary>The window shape (width over height) that <see cref="Distance"/> is chosen for.</summary>
    public float WideAspect { get; set; } = 16f / 9f;

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
            return;
        float pitch = Elevation * MathX.Deg2Rad;
        float distance = Distance * MathF.Max(1f, WideAspect / MathF.Max(0.1f, camera.Aspect));
        var back = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        Transform.Position = Target + back;
        Transform.LookAt(Target);
        // Turn the camera so the target sits off centre: tan(angle) = offset × tan(half the horizontal field).
        float tanHalf = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f) * camera.Aspect;
        float yaw = MathF.Atan((ScreenX - 0.5f) * 2f * tanHalf);
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw) * Transform.Rotation;
    }
}
