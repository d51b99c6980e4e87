using System.Numerics;

namespace Pista.Engine.Rendering;

/// <summary>
/// The sun's view of the ground around a camera: a square seen straight along the sunlight, in which the renderer
/// draws what stands in the light (the shadow mask) and through which the ground looks up whether it lies in shade.
/// </summary>
/// <remarks>
/// <para>Matrices are in our world frame, System.Numerics layout (row vectors); the renderer adds its mirror.</para>
/// <para>A point and everything on the sun's ray through it land on the same spot of the mask, which is what makes a
/// car's roof darken the road beside it. The square is set ahead of the camera, where most of what it sees lies, and
/// moves in whole texels of the mask, so shadow edges do not crawl while the camera drives.</para>
/// </remarks>
public readonly struct SunShadowFrame
{
    /// <summary>How far along the sunlight from the square's centre casters are still taken, metres.</summary>
    public const float Reach = 300f;

    private SunShadowFrame(Matrix4x4 view, Matrix4x4 projection)
    {
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
    }

    /// <summary>World to the sun's view (looking along the sunlight).</summary>
    public Matrix4x4 View { get; }

    /// <summary>The sun's view to clip space: x and y −1..1 across the square, depth 0..1 along <see cref="Reach"/>·2.</summary>
    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <param name="cameraPosition">Where the camera is.</param>
    /// <param name="cameraForward">Where it looks; the square's centre goes half its size ahead of the camera, level.</param>
    /// <param name="sunDirection">Direction the sunlight travels (need not be normalised); straight down when zero.</param>
    /// <param name="halfSize">Half the square's side, metres.</param>
    /// <param name="resolution">Texels across the mask, for the snapping.</param>
    public static SunShadowFrame Around(Vector3 cameraPosition, Vector3 cameraForward, Vector3 sunDirection, float halfSize, int resolution)
    {
        var sun = sunDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(sunDirection) : -Vector3.UnitY;
        // A sun at the horizon would stretch the square's shadow without end; it is held at least a little above it.
        if (sun.Y > -0.15f)
            sun = Vector3.Normalize(new Vector3(sun.X, -0.15f, sun.Z));
        var level = new Vector3(cameraForward.X, 0, cameraForward.Z);
        var centre = cameraPosition;
        if (level.LengthSquared() > 1e-6f)
            centre += Vector3.Normalize(level) * halfSize * 0.5f;
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The sun's axes through the world's origin; the square's centre then sits Reach down the sunlight, its
        // sideways place rounded to whole texels: the square slides across the world in steps of its own grid.
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, sun, up);
        float texel = 2f * halfSize / Math.Max(1, resolution);
        var c = Vector3.Transform(centre, view);
        view *= Matrix4x4.CreateTranslation(-MathF.Round(c.X / texel) * texel, -MathF.Round(c.Y / texel) * texel, -Reach - c.Z);
        var projection = Matrix4x4.CreateOrthographic(2f * halfSize, 2f * halfSize, 0f, 2f * Reach);
        return new SunShadowFrame(view, projection);
    }

    /// <summary>Where <paramref name="worldPoint"/> falls on the mask: 0..1 across the square (outside it beyond).</summary>
    public Vector2 MaskUv(Vector3 worldPoint)
    {
        var p = Vector3.Transform(worldPoint, ViewProjection);
        return new Vector2(p.X * 0.5f + 0.5f, p.Y * 0.5f + 0.5f);
    }

    /// <summary>Whether any of the box may fall on the square (its sun-view box overlaps it, within the reach).</summary>
    public bool Covers(in Bounds b)
    {
        var m = ViewProjection;
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        float ex = MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z;
        float ey = MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z;
        float ez = MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z;
        return c.X + ex >= -1f && c.X - ex <= 1f && c.Y + ey >= -1f && c.Y - ey <= 1f && c.Z + ez >= 0f && c.Z - ez <= 1f;
    }
}
