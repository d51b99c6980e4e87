using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.Rendering;

/// <summary>
/// A scene's debug overlay: line segments in world space that the renderer draws over the scene for every camera
/// while <see cref="Visible"/> is set. Developer views fill it once (routes, trigger boxes, zones) and toggle it.
/// </summary>
/// <remarks>
/// The segments stay until <see cref="Clear"/>; nothing is rebuilt per frame, so an overlay costs no allocation
/// once made. Without a window the lines are kept and never drawn, so a scene builds the same headless.
/// </remarks>
public sealed class DebugDraw : ISceneSystem
{
    private readonly List<DebugLine> _lines = new(1024);

    private DebugDraw(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>The scene's overlay, made on first use.</summary>
    public static DebugDraw Of(Scene scene) => scene.GetSystem<DebugDraw>() ?? scene.AddSystem(new DebugDraw(scene));

    public bool Visible { get; set; } = true;

    /// <summary>Hidden behind nearer surfaces (true) or drawn on top of everything (false).</summary>
    public bool DepthTest { get; set; } = true;

    /// <summary>Line width in pixels, where the GL driver supports wide lines.</summary>
    public float LineWidth { get; set; } = 2f;

    public IReadOnlyList<DebugLine> Lines => _lines;

    public void Clear() => _lines.Clear();

    public void Line(Vector3 a, Vector3 b, Vector4 color) => _lines.Add(new DebugLine(a, b, color));

    /// <summary>Segments from each point to the next; <paramref name="closed"/> joins the last back to the first.</summary>
    public void Polyline(IReadOnlyList<Vector3> points, Vector4 color, bool closed)
    {
        for (int i = 0; i + 1 < points.Count; i++)
            Line(points[i], points[i + 1], color);
        if (closed && points.Count > 2)
            Line(points[^1], points[0], color);
    }

    /// <summary>The twelve edges of a box of full <paramref name="size"/>, centred at <paramref name="center"/> and turned by <paramref name="rotation"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation, Vector4 color)
    {
        var h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            c[i] = center + Vector3.Transform(local, rotation);
        }
        // Corners differ in one bit along each edge.
        for (int i = 0; i < 8; i++)
        {
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((i & bit) == 0)
                    Line(c[i], c[i | bit], color);
            }
        }
    }

    /// <summary>Three short axis-aligned strokes through <paramref name="point"/>.</summary>
    public void Cross(Vector3 point, float size, Vector4 color)
    {
        float h = size * 0.5f;
        Line(point - new Vector3(h, 0, 0), point + new Vector3(h, 0, 0), color);
        Line(point - new Vector3(0, h, 0), point + new Vector3(0, h, 0), color);
        Line(point - new Vector3(0, 0, h), point + new Vector3(0, 0, h), color);
    }

    /// <summary>A segment with a small head at <paramref name="to"/>, its barbs spread in the horizontal plane.</summary>
    public void Arrow(Vector3 from, Vector3 to, Vector4 color)
    {
        Line(from, to, color);
        var d = to - from;
        float len = d.Length();
        if (len < 1e-4f)
            return;
        d /= len;
        var side = Vector3.Cross(Vector3.UnitY, d);
        if (side.LengthSquared() < 1e-6f)
            side = Vector3.UnitX;
        side = Vector3.Normalize(side);
        float head = MathF.Min(len * 0.35f, 1.5f);
        Line(to, to - d * head + side * head * 0.5f, color);
        Line(to, to - d * head - side * head * 0.5f, color);
    }
}
