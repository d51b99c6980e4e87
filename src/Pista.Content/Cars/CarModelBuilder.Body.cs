using System.Numerics;
using Pista.Content.Geometry;
using Pista.Engine.Geometry;

namespace Pista.Content.Cars;

public static partial class CarModelBuilder
{
    /// <summary>The lower body's silhouette: station values blended along z, arches cut where the wheels are.</summary>
    private sealed class Loft(CarShape shape)
    {
        public float ArchRadius => shape.WheelRadius + 0.06f;

        public float AuthoredTop(float z) => Interpolate(z).Top;

        /// <summary>Top of the body; over a wheel it rises into a fender that clears the arch.</summary>
        public float Top(float z) => MathF.Max(AuthoredTop(z), Arch(z) + 0.09f);

        public float Bottom(float z) => MathF.Max(shape.Sill, Arch(z));

        public float HalfWidth(float z) => Interpolate(z).HalfWidth;

        /// <summary>Height of the arch over the wheel at z, or 0 away from the wheels.</summary>
        public float Arch(float z)
        {
            float best = 0f;
            foreach (float axle in new[] { shape.Wheelbase * 0.5f, -shape.Wheelbase * 0.5f })
            {
                float d = z - axle;
                if (MathF.Abs(d) < ArchRadius)
                    best = MathF.Max(best, shape.WheelRadius + MathF.Sqrt(ArchRadius * ArchRadius - d * d));
            }
            return best;
        }

        private (float Top, float HalfWidth) Interpolate(float z)
        {
            var st = shape.Stations;
            if (z >= st[0].X)
                return (st[0].Y, st[0].Z);
            for (int i = 1; i < st.Length; i++)
            {
                if (z >= st[i].X)
                {
                    float f = (z - st[i].X) / (st[i - 1].X - st[i].X);
                    return (st[i].Y + (st[i - 1].Y - st[i].Y) * f, st[i].Z + (st[i - 1].Z - st[i].Z) * f);
                }
            }
            return (st[^1].Y, st[^1].Z);
        }

        /// <summary>Station positions nose to tail, denser around the arches so they come out round.</summary>
        public List<float> StationsAlong()
        {
            var zs = new List<float>();
            foreach (var s in shape.Stations)
                zs.Add(s.X);
            foreach (float axle in new[] { shape.Wheelbase * 0.5f, -shape.Wheelbase * 0.5f })
            {
                for (int k = -6; k <= 6; k++)
                    zs.Add(axle + ArchRadius * k / 6f);
                zs.Add(axle + ArchRadius + 0.02f);
                zs.Add(axle - ArchRadius - 0.02f);
            }
            zs.Sort((a, b) => b.CompareTo(a));
            var result = new List<float>();
            foreach (float z in zs)
            {
                if (z > shape.Stations[0].X || z < shape.Stations[^1].X)
                    continue;
                if (result.Count == 0 || result[^1] - z > 0.015f)
                    result.Add(z);
            }
            return result;
        }

        /// <summary>The cross-section ring at z, eight corners going round from the bottom right.</summary>
        public void Ring(float z, Span<Vector3> ring)
        {
            float yb = Bottom(z), yt = Top(z), hw = HalfWidth(z);
            float h = yt - yb;
            float lowSide = MathF.Min(0.12f, h * 0.3f);
            float shoulder = MathF.Max(lowSide + 0.01f, h * 0.72f);
            ring[0] = new Vector3(hw * 0.93f, yb, z);
            ring[1] = new Vector3(hw, yb + lowSide, z);
            ring[2] = new Vector3(hw, yb + shoulder, z);
            ring[3] = new Vector3(hw * 0.86f, yt, z);
            ring[4] = new Vector3(-hw * 0.86f, yt, z);
            ring[5] = new Vector3(-hw, yb + shoulder, z);
            ring[6] = new Vector3(-hw, yb + lowSide, z);
            ring[7] = new Vector3(-hw * 0.93f, yb, z);
        }

        public void AddLowerBody(MeshData body)
        {
            var zs = StationsAlong();
            Span<Vector3> a = stackalloc Vector3[8];
            Span<Vector3> b = stackalloc Vector3[8];
            Span<Vector3> quad = stackalloc Vector3[4];
            for (int i = 0; i + 1 < zs.Count; i++)
            {
                Ring(zs[i], a);
                Ring(zs[i + 1], b);
                var inside = new Vector3(0f, (Bottom(zs[i]) + Top(zs[i]) + Bottom(zs[i + 1]) + Top(zs[i + 1])) * 0.25f, (zs[i] + zs[i + 1]) * 0.5f);
                for (int k = 0; k < 8; k++)
                {
                    quad[0] = a[k];
                    quad[1] = a[(k + 1) % 8];
                    quad[2] = b[(k + 1) % 8];
                    quad[3] = b[k];
                    if (MeshShapes.PolygonNormal(quad).LengthSquared() < 1e-10f)
                        continue;
                    MeshShapes.AddFace(body, quad, inside, Vector4.One);
                }
            }
            Ring(zs[0], a);
            MeshShapes.AddFace(body, a, new Vector3(0f, (Bottom(zs[0]) + Top(zs[0])) * 0.5f, zs[0] - 1f), Vector4.One);
            Ring(zs[^1], b);
            MeshShapes.AddFace(body, b, new Vector3(0f, (Bottom(zs[^1]) + Top(zs[^1])) * 0.5f, zs[^1] + 1f), Vector4.One);
        }
    }

    private sealed record Cabin(
        Vector3 BottomFrontLeft, Vector3 BottomFrontRight, Vector3 BottomRearLeft, Vector3 BottomRearRight,
        Vector3 TopFrontLeft, Vector3 TopFrontRight, Vector3 TopRearLeft, Vector3 TopRearRight)
    {
        public Vector3 Centre => (BottomFrontLeft + BottomFrontRight + BottomRearLeft + BottomRearRight
            + TopFrontLeft + TopFrontRight + TopRearLeft + TopRearRight) / 8f;
    }

    /// <summary>
    /// The cabin: windscreen, roof, rear window and side windows. The panes go in the glass mesh; the pillars and
    /// frames round them are painted body; the inside of the frames and a dark cabin sit in the details.
    /// </summary>
    private static Cabin AddCabin(CarShape s, Loft loft, MeshData body, MeshData glass, MeshData details)
    {
        float zf = s.WindscreenBase, zr = s.RearWindowBase;
        float wf = loft.HalfWidth(zf) * 0.86f - 0.04f, wr = loft.HalfWidth(zr) * 0.86f - 0.04f;
        // Sink the cabin's foot a little into the body so no gap shows along the waistline.
        var c = new Cabin(
            new Vector3(-wf, loft.Top(zf) - 0.01f, zf), new Vector3(wf, loft.Top(zf) - 0.01f, zf),
            new Vector3(-wr, loft.Top(zr) - 0.01f, zr), new Vector3(wr, loft.Top(zr) - 0.01f, zr),
            new Vector3(-s.RoofHalfWidth, s.RoofHeight, s.RoofFront), new Vector3(s.RoofHalfWidth, s.RoofHeight, s.RoofFront),
            new Vector3(-s.RoofHalfWidth, s.RoofHeight, s.RoofRear), new Vector3(s.RoofHalfWidth, s.RoofHeight, s.RoofRear));
        var inside = c.Centre;
        (float, float)[] single = [(0.05f, 0.95f)];
        (float, float)[] split = [(0.05f, 0.5f), (0.56f, 0.95f)];
        Framed(body, glass, details, c.BottomFrontLeft, c.BottomFrontRight, c.TopFrontRight, c.TopFrontLeft, inside, [(0.07f, 0.93f)], 0.06f, 0.9f);
        Framed(body, glass, details, c.BottomRearRight, c.BottomRearLeft, c.TopRearLeft, c.TopRearRight, inside, [(0.08f, 0.92f)], 0.08f, 0.88f);
        Framed(body, glass, details, c.BottomFrontRight, c.BottomRearRight, c.TopRearRight, c.TopFrontRight, inside, s.SplitSideWindow ? split : single, 0.08f, 0.88f);
        Framed(body, glass, details, c.BottomRearLeft, c.BottomFrontLeft, c.TopFrontLeft, c.TopRearLeft, inside, s.SplitSideWindow ? [(0.05f, 0.44f), (0.5f, 0.95f)] : single, 0.08f, 0.88f);
        Span<Vector3> roof = [c.TopFrontLeft, c.TopFrontRight, c.TopRearRight, c.TopRearLeft];
        MeshShapes.AddFace(body, roof, inside, Vector4.One);
        Span<Vector3> lining = [c.TopFrontLeft, c.TopRearLeft, c.TopRearRight, c.TopFrontRight];
        MeshShapes.AddFace(details, lining, inside + Vector3.UnitY * 5f, Interior);

        // Inside: a dark floor over the body's top, two seats and a dashboard.
        float floorY = MathF.Min(loft.Top(zf), loft.Top(zr)) + 0.005f;
        MeshShapes.AddBox(details, new Vector3(0f, floorY, (zf + zr) * 0.5f), new Vector3((wf + wr) * 0.98f, 0.012f, (zf - zr) * 0.98f), Interior);
        float seatZ = s.WindscreenBase - 1.05f;
        float backTop = s.RoofHeight - 0.22f;
        foreach (float x in new[] { -s.TrackWidth * 0.22f, s.TrackWidth * 0.22f })
        {
            // Only the tops of the seats rise above the waist; the rest hides inside the body.
            MeshShapes.AddBox(details, new Vector3(x, floorY - 0.05f, seatZ + 0.15f), new Vector3(0.46f, 0.16f, 0.5f), Interior);
            float backBottom = floorY - 0.2f;
            MeshShapes.AddBox(details, new Vector3(x, (backTop + backBottom) * 0.5f, seatZ - 0.14f), new Vector3(0.46f, backTop - backBottom, 0.13f), Interior, MathX(-10f));
        }
        MeshShapes.AddBox(details, new Vector3(0f, loft.Top(zf) + 0.015f, zf - 0.32f), new Vector3(wf * 1.5f, 0.09f, 0.3f), Trim);
        return c;
    }

    private static Quaternion MathX(float degreesAboutX) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesAboutX * MathF.PI / 180f);

    /// <summary>
    /// One cabin face (a, b along the bottom, then c, d along the top) with window panes at s ranges across it and
    /// t0…t1 up it; the rest of the face is painted frame. The frame is also drawn facing in, dark, for the inside.
    /// </summary>
    private static void Framed(MeshData body, MeshData glass, MeshData details, Vector3 a, Vector3 b, Vector3 c, Vector3 d,
        Vector3 inside, (float S0, float S1)[] panes, float t0, float t1)
    {
        Vector3 P(float s, float t) => Vector3.Lerp(Vector3.Lerp(a, b, s), Vector3.Lerp(d, c, s), t);
        var outward = Vector3.Normalize(MeshShapes.PolygonNormal([a, b, c, d]));
        if (Vector3.Dot(outward, (a + c) * 0.5f - inside) < 0f)
            outward = -outward;
        var cut = new List<float> { 0f };
        foreach (var (s0, s1) in panes)
        {
            cut.Add(s0);
            cut.Add(s1);
        }
        cut.Add(1f);
        var q = new Vector3[4];
        void Strip(float s0, float s1, float ta, float tb)
        {
            if (s1 - s0 < 1e-4f || tb - ta < 1e-4f)
                return;
            q[0] = P(s0, ta);
            q[1] = P(s1, ta);
            q[2] = P(s1, tb);
            q[3] = P(s0, tb);
            MeshShapes.AddFace(body, q, inside, Vector4.One);
            // The same strip seen from inside the cabin: dark trim.
            MeshShapes.AddFace(details, q, q[0] + outward * 5f, Interior);
        }
        Strip(0f, 1f, 0f, t0);
        Strip(0f, 1f, t1, 1f);
        for (int i = 0; i + 1 < cut.Count; i += 2)
            Strip(cut[i], cut[i + 1], t0, t1);
        foreach (var (s0, s1) in panes)
        {
            q[0] = P(s0, t0) + outward * 0.004f;
            q[1] = P(s1, t0) + outward * 0.004f;
            q[2] = P(s1, t1) + outward * 0.004f;
            q[3] = P(s0, t1) + outward * 0.004f;
            MeshShapes.AddFace(glass, q, inside, Vector4.One);
        }
    }
}
