using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Content.Dev;

/// <summary>
/// A free camera for looking a scene over: it circles a pivot point at a distance, turned by the arrow keys or WASD
/// (or by dragging with the mouse), and closes in or backs off with PageUp and PageDown (or Q and E).
/// </summary>
/// <remarks>Put it on the camera's own object; it places that object after every frame's updates.</remarks>
public sealed class OrbitCamera : Component
{
    private InputService? _input;

    public Vector3 Pivot { get; set; }

    /// <summary>Compass direction from the pivot to the camera, in degrees (0: the camera stands on the pivot's +z side).</summary>
    public float Yaw { get; set; }

    /// <summary>Height of the camera above the pivot's horizon, in degrees, 5 to 89.</summary>
    public float Pitch { get; set; } = 30f;
    public float Distance { get; set; } = 30f;
    public float MinDistance { get; set; } = 3f;
    public float MaxDistance { get; set; } = 4000f;

    /// <summary>Degrees per second the keys turn the view.</summary>
    public float TurnSpeed { get; set; } = 70f;

    /// <summary>Degrees per pixel of mouse drag.</summary>
    public float DragSpeed { get; set; } = 0.3f;

    /// <summary>Share of the distance per second that the zoom keys close or open.</summary>
    public float ZoomSpeed { get; set; } = 1.2f;

    /// <summary>Sets the whole view at once.</summary>
    public void Look(Vector3 pivot, float yaw, float pitch, float distance)
    {
        Pivot = pivot;
        Yaw = yaw;
        Pitch = pitch;
        Distance = distance;
        Place();
    }

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        Place();
    }

    protected override void LateUpdate()
    {
        if (_input is { } input)
        {
            float dt = Time.UnscaledDeltaTime;
            float turn = TurnSpeed * dt;
            if (input.GetKey(Key.Left) || input.GetKey(Key.A))
                Yaw -= turn;
            if (input.GetKey(Key.Right) || input.GetKey(Key.D))
                Yaw += turn;
            if (input.GetKey(Key.Up) || input.GetKey(Key.W))
                Pitch += turn;
            if (input.GetKey(Key.Down) || input.GetKey(Key.S))
                Pitch -= turn;
            if (input.GetPointer(0))
            {
                var d = input.PointerDelta;
                Yaw += d.X * DragSpeed;
                Pitch -= d.Y * DragSpeed;
            }
            float zoom = MathF.Exp(ZoomSpeed * dt);
            if (input.GetKey(Key.PageUp) || input.GetKey(Key.Q))
                Distance /= zoom;
            if (input.GetKey(Key.PageDown) || input.GetKey(Key.E))
                Distance *= zoom;
        }
        Place();
    }

    private void Place()
    {
        Pitch = Math.Clamp(Pitch, 5f, 89f);
        Yaw = MathX.Repeat(Yaw, 360f);
        Distance = Math.Clamp(Distance, MinDistance, MaxDistance);
        float yaw = Yaw * MathX.Deg2Rad, pitch = Pitch * MathX.Deg2Rad;
        var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch));
        Transform.SetPositionAndRotation(Pivot + offset * Distance, MathX.LookRotation(-offset, Vector3.UnitY));
    }
}
