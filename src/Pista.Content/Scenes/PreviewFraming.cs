using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Content.Scenes;

/// <summary>
/// Keeps the menu's camera on the stand with the stand at <see cref="ScreenX"/> of the picture's width, whatever the
/// window's shape, so the car stays clear of the menu column on the left; a window narrower than
/// <see cref="WideAspect"/> moves the camera back so the whole stand stays in the picture.
/// </summary>
/// <remarks>A screen that leaves the stand only part of the picture (the main column packed across the window at a
/// large interface size) sets <see cref="Area"/>: the stand is then centred in that part and the camera moves back
/// until <see cref="Extent"/> fits in it.</remarks>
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

    /// <summary>Metres across and up, seen from the camera, that the stand and the car on it take, with a margin.</summary>
    public Vector2 Extent { get; set; } = new(7.6f, 4f);

    /// <summary>The part of the picture (0..1 from the bottom left) the stand is framed in; null: the whole picture,
    /// with the stand at <see cref="ScreenX"/>.</summary>
    public Rect? Area { get; set; }

    /// <summary>How far back the camera stands to fit the stand in <paramref name="area"/> of a picture of
    /// <paramref name="aspect"/>, at <see cref="Distance"/> or more.</summary>
    public float DistanceFor(Rect area, float aspect, float fieldOfView)
    {
        float tanHalf = MathF.Tan(fieldOfView * MathX.Deg2Rad * 0.5f);
        float d = Distance * MathF.Max(1f, WideAspect / MathF.Max(0.1f, aspect));
        float across = Extent.X / MathF.Max(0.01f, area.Width * 2f * tanHalf * aspect);
        float up = Extent.Y / MathF.Max(0.01f, area.Height * 2f * tanHalf);
        return MathF.Max(d, MathF.Max(across, up));
    }

    protected override void LateUpdate()
    {
        var camera = GetComponent<Camera>();
        if (camera is null)
            return;
        float pitch = Elevation * MathX.Deg2Rad;
        float aspect = camera.Aspect;
        float x = ScreenX, y = 0.5f;
        float distance = Distance * MathF.Max(1f, WideAspect / MathF.Max(0.1f, aspect));
        if (Area is { } area)
        {
            distance = DistanceFor(area, aspect, camera.FieldOfView);
            x = area.X + area.Width / 2f;
            y = area.Y + area.Height / 2f;
        }
        var back = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * distance;
        Transform.Position = Target + back;
        Transform.LookAt(Target);
        // Turn the camera so the target sits off centre: tan(angle) = offset × tan(half the field).
        float tanHalfV = MathF.Tan(camera.FieldOfView * MathX.Deg2Rad * 0.5f);
        float yaw = MathF.Atan((x - 0.5f) * 2f * tanHalfV * aspect);
        float tilt = MathF.Atan((y - 0.5f) * 2f * tanHalfV);
        // Tilting about the camera's own right axis first keeps the turn a turn about the upright.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw) * Transform.Rotation
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
    }
}
