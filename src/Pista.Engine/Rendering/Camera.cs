using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Rendering;

/// <summary>Draws the scene from its object's pose into a rectangle of the screen.</summary>
/// <remarks>
/// <para>Cameras draw in ascending <see cref="Depth"/>; a later one draws over an earlier one inside its own viewport,
/// which is how a rear-view mirror strip sits on top of the main view.</para>
/// <para>Screen positions are pixels from the bottom-left corner of the screen. The viewport <see cref="Rect"/> is
/// normalised (0..1 of the screen) and kept inside the screen, as <see cref="PixelRect"/> is.</para>
/// <para>All matrices here are in the game's left-handed frame (looking along +z); the renderer alone turns them
/// into its own frame.</para>
/// </remarks>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private Rect _rect = new(0, 0, 1, 1);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Draw order: lower first.</summary>
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Vector4 BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    /// <summary>Shows the picture left-right reversed, as a real rear-view mirror does.</summary>
    public bool FlipHorizontal { get; set; }

    /// <summary>Lights surfaces per vertex, without highlights: the cheaper path, for small extra views such as a
    /// rear-view mirror, where the difference cannot be seen.</summary>
    public bool SimpleShading { get; set; }

    /// <summary>Share of its viewport's width and height the view is drawn at (0.25 to 1), stretched over the viewport
    /// afterwards: for a small extra view such as a rear-view mirror, a quarter of the pixels to shade for a picture
    /// whose detail is too small to miss.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        set => _resolutionScale = float.IsFinite(value) ? Math.Clamp(value, 0.25f, 1f) : 1f;
    }

    private float _resolutionScale = 1f;

    /// <summary>Bit mask of object layers this camera draws.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Normalised viewport: x, y from the bottom-left, width and height, each 0..1, clamped to the screen.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = ClampToUnit(value);
    }

    /// <summary>The viewport in screen pixels (from the bottom-left); setting it sets <see cref="Rect"/>.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = ScreenSize;
            return new Rect(_rect.X * s.X, _rect.Y * s.Y, _rect.Width * s.X, _rect.Height * s.Y);
        }
        set
        {
            var s = ScreenSize;
            Rect = new Rect(value.X / s.X, value.Y / s.Y, value.Width / s.X, value.Height / s.Y);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: x right, y up, z forward.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>Camera space to clip space, depth 0 at the near plane and 1 at the far plane.</summary>
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
        Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad, Aspect, NearClipPlane, FarClipPlane);

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix;

    public Frustum Frustum => new(ViewProjectionMatrix);

    /// <summary>The screen pixel (from the bottom-left) a world point lands on; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    /// <summary>Where a world point lands in the viewport, 0..1 on x and y; z is its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-7f)
            w = 1e-7f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>The world point at distance z in front of the camera under screen pixel (x, y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        var (origin, dir) = ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
        // The ray's direction has unit length; z counts along the camera's forward axis.
        float along = Vector3.Dot(dir, Transform.Forward);
        return origin + dir * (screen.Z / MathF.Max(along, 1e-6f));
    }

    /// <summary>A ray from the camera through a screen pixel: origin on the camera, unit direction.</summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        return ViewportPointToRay(new Vector2((screen.X - r.X) / r.Width, (screen.Y - r.Y) / r.Height));
    }

    public (Vector3 Origin, Vector3 Direction) ViewportPointToRay(Vector2 viewport)
    {
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathX.Deg2Rad * 0.5f);
        var local = new Vector3((viewport.X * 2 - 1) * tan * Aspect, (viewport.Y * 2 - 1) * tan, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(local));
        return (Transform.Position, dir);
    }

    /// <summary>The enabled camera tagged "MainCamera" in the active scene, else its enabled camera of lowest depth.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null)
                return null;
            return engine.ActiveScene.GetSystem<RenderWorld>()?.MainCamera
                   ?? engine.Persistent.GetSystem<RenderWorld>()?.MainCamera;
        }
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).Add(this);
    protected internal override void OnDisable() => Scene.GetSystem<RenderWorld>()?.Remove(this);

    private Vector2 ScreenSize
    {
        get
        {
            var s = Screen.Of(GameObject?.Engine);
            return new Vector2(Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }

    internal static Rect ClampToUnit(Rect r)
    {
        float x0 = Math.Clamp(r.X, 0f, 1f), y0 = Math.Clamp(r.Y, 0f, 1f);
        float x1 = Math.Clamp(r.X + r.Width, 0f, 1f), y1 = Math.Clamp(r.Y + r.Height, 0f, 1f);
        return new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
    }
}
