using System.Numerics;
using Pista.Engine.Geometry;

namespace Pista.Engine.Rendering;

/// <summary>
/// The one place where the game's left-handed world (x right, y up, z forward) becomes raylib's right-handed one.
/// </summary>
/// <remarks>
/// <para>The renderer's frame is ours mirrored in z. A model matrix gets the mirror after it, a camera pose is
/// conjugated by it (so the camera looks down −z, as OpenGL wants), and points and directions given to shaders are
/// mirrored the same way. Seen through the mirrored camera the mirrored world is exactly the picture our own camera
/// would take: +x still shows on the right and +z goes away from the viewer.</para>
/// <para>A mirror reverses the turning sense of triangles, while the image on screen keeps ours: our front faces run
/// clockwise on screen, and OpenGL treats counter-clockwise as front. So indices are written in reverse order when a
/// mesh is uploaded (<see cref="WriteTriangle"/>), and back-face culling keeps working unchanged.</para>
/// <para>Matrices come out in raylib's layout (System.Numerics transposed), ready for <c>DrawMesh</c> and
/// <c>rlSetMatrix*</c>.</para>
/// </remarks>
public static class RenderFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);
    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>Model matrix for raylib from an object's local-to-world matrix.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>View matrix for raylib from a camera's world pose (rotation and position, no scale).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var inv);
        return Matrix4x4.Transpose(Mirror * inv * Mirror);
    }

    /// <summary>View matrix for raylib from a world-to-view matrix built in our frame (System.Numerics layout).</summary>
    public static Matrix4x4 ViewOf(in Matrix4x4 worldToView) => Matrix4x4.Transpose(Mirror * worldToView);

    /// <summary>A world-to-clip matrix built in our frame, for a shader that applies it to positions in the renderer's
    /// frame (raylib layout).</summary>
    public static Matrix4x4 ShadowMatrix(in Matrix4x4 worldToClip) => Matrix4x4.Transpose(Mirror * worldToClip);

    /// <summary>OpenGL perspective projection (clip depth −1..1) in raylib's layout; <paramref name="flipX"/> mirrors the
    /// picture left-right, which also turns the on-screen winding round (see <see cref="FlipsWinding"/>).</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far, bool flipX = false)
    {
        float f = 1f / MathF.Tan(fovYDegrees * (MathF.PI / 180f) * 0.5f);
        var m = new Matrix4x4(
            (flipX ? -f : f) / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
        return Matrix4x4.Transpose(m);
    }

    /// <summary>Whether a camera's picture is mirrored, so front faces must be culled instead of back faces.</summary>
    public static bool FlipsWinding(bool flipX) => flipX;

    /// <summary>Writes triangle (a, b, c) of a <see cref="MeshData"/> in the order the GPU takes as front-facing.</summary>
    public static void WriteTriangle(Span<ushort> indices, int at, int a, int b, int c)
    {
        indices[at] = (ushort)a;
        indices[at + 1] = (ushort)c;
        indices[at + 2] = (ushort)b;
    }

    /// <summary>Whether <see cref="WriteTriangle"/> of (a, b, c) would write what is already there.</summary>
    public static bool TriangleMatches(ReadOnlySpan<ushort> indices, int at, int a, int b, int c) =>
        indices[at] == a && indices[at + 1] == c && indices[at + 2] == b;
}
