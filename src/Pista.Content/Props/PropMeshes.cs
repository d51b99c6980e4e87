/*
 * Assembles trackside props, a medal and a sky dome by appending simple shapes to a new MeshData,
 * which is returned to the caller. The builders keep no state between calls and share only a
 * palette and the board's dimensions. Tree and Stand draw from the caller's GameRandom, so their
 * result depends on where that sequence stands, and they advance it by a varying number of draws.
 * The board and the lamp come in two meshes so that the panel and the head can carry a material of
 * their own. The board's two meshes share one frame, while the lamp head must be raised to the
 * height given to LampPost. SkyDome alone writes its own vertices and uses AddFacingCentre to wind
 * its triangles.
 */
using System.Numerics;
using Pista.Content.Geometry;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Geometry;

namespace Pista.Content.Props;

/// <summary>
/// Low-poly props in their own frames: origin on the ground under the prop's centre, +y up, +z the side that faces
/// the track (or the viewer). Colours are per vertex; the material is meant to be plain white.
/// </summary>
public static class PropMeshes
{
    /// <summary>Board panel size in metres (width, height, thickness); its face is textured 0…1 with v down.</summary>
    public static readonly Vector3 BoardPanelSize = new(8f, 2.6f, 0.15f);
    /// <summary>
    /// Height of the panel's lower edge above the ground, in metres; the upper edge is then at 1.1
    /// + 2.6 = 3.7. BoardPanel and BoardFrame both work from this value, which keeps the legs lined
    /// up with the panel.
    /// </summary>
    public const float BoardPanelBottom = 1.1f;

    private static readonly Vector4 Concrete = new(0.62f, 0.62f, 0.6f, 1f);
    private static readonly Vector4 DarkMetal = new(0.18f, 0.19f, 0.21f, 1f);
    private static readonly Vector4 Bark = new(0.36f, 0.25f, 0.16f, 1f);

    /// <summary>A crowd in everyday colours, with a few team shirts, reads better than random rainbow blocks.</summary>
    private static readonly Vector3[] Shirts =
    [
        new(0.85f, 0.85f, 0.85f), new(0.15f, 0.15f, 0.18f), new(0.2f, 0.3f, 0.55f), new(0.55f, 0.12f, 0.12f),
        new(0.9f, 0.75f, 0.2f), new(0.35f, 0.45f, 0.3f), new(0.6f, 0.5f, 0.4f), new(0.85f, 0.35f, 0.15f),
    ];

    /// <summary>
    /// One random draw sets the brightness, and a palm takes nine more (two for its lean, seven for
    /// its fronds). Changing a tree's style therefore shifts what later props get from the same
    /// generator.
    /// </summary>
    public static MeshData Tree(TreeStyle style, Vector3 foliage, GameRandom random)
    {
        var m = new MeshData();
        float tint = random.Range(0.82f, 1.12f);
        // The tint can push a bright channel past 1 (0.95 * 1.12 = 1.064), hence the clamp. Alpha
        // is added afterwards, so the tint never touches it.
        var leaf = new Vector4(Vector3.Clamp(foliage * tint, Vector3.Zero, Vector3.One), 1f);
        var leafDark = new Vector4(Vector3.Clamp(foliage * tint * 0.78f, Vector3.Zero, Vector3.One), 1f);
        switch (style)
        {
            case TreeStyle.Pine:
                // The trunk starts 0.3 m below the origin, so slightly uneven ground does not
                // expose its foot. Its top at 2.2 ends inside the lowest cone, which starts at
                // 1.4, so the open ends stay hidden.
                MeshShapes.AddCylinder(m, new Vector3(0f, -0.3f, 0f), new Vector3(0f, 2.2f, 0f), 0.28f, 0.2f, 5, Bark, caps: false);
                // A top radius of 0 turns the cylinder into a cone. The three tiers overlap by
                // more than a metre (1.4 to 4.4, 3.1 to 5.9, 4.7 to 7.3), so no gap shows between
                // them.
                MeshShapes.AddCylinder(m, new Vector3(0f, 1.4f, 0f), new Vector3(0f, 4.4f, 0f), 2.3f, 0f, 7, leafDark, smooth: false);
                MeshShapes.AddCylinder(m, new Vector3(0f, 3.1f, 0f), new Vector3(0f, 5.9f, 0f), 1.8f, 0f, 7, leaf, smooth: false);
                MeshShapes.AddCylinder(m, new Vector3(0f, 4.7f, 0f), new Vector3(0f, 7.3f, 0f), 1.2f, 0f, 6, leaf, smooth: false);
                break;
            case TreeStyle.Round:
                MeshShapes.AddCylinder(m, new Vector3(0f, -0.3f, 0f), new Vector3(0f, 2.8f, 0f), 0.3f, 0.22f, 5, Bark, caps: false);
                // The crown reaches down to 4.2 - 2.2 = 2.0, below the trunk's top at 2.8, so the
                // two meet without a gap; the poplar's crown does the same, from 1.2 against 2.2.
                MeshShapes.AddSphere(m, new Vector3(0f, 4.2f, 0f), new Vector3(2.5f, 2.2f, 2.5f), 4, 7, leaf);
                MeshShapes.AddSphere(m, new Vector3(0.9f, 5.3f, 0.4f), new Vector3(1.5f, 1.3f, 1.5f), 3, 6, leafDark);
                break;
            case TreeStyle.Poplar:
                MeshShapes.AddCylinder(m, new Vector3(0f, -0.3f, 0f), new Vector3(0f, 2.2f, 0f), 0.25f, 0.18f, 5, Bark, caps: false);
                MeshShapes.AddSphere(m, new Vector3(0f, 5.6f, 0f), new Vector3(1.5f, 4.4f, 1.5f), 5, 6, leaf);
                break;
            // Any style without a case above becomes a palm, so a new TreeStyle value needs its
            // own case to look different.
            default:
                AddPalm(m, leaf, leafDark, random);
                break;
        }
        return m;
    }

    private static void AddPalm(MeshData m, Vector4 leaf, Vector4 leafDark, GameRandom random)
    {
        var lean = new Vector3(random.Range(-0.6f, 0.6f), 0f, random.Range(-0.6f, 0.6f));
        var p = new Vector3(0f, -0.3f, 0f);
        for (int k = 0; k < 4; k++)
        {
            // The sideways step grows with k (0.3, 0.55, 0.8, 1.05 times the lean), which bends
            // the trunk instead of tilting it. The steps add up to 2.7 times the lean, at most
            // 1.62 m on either axis, and the top is at -0.3 + 4 * 2.1 = 8.1.
            var q = p + new Vector3(0f, 2.1f, 0f) + lean * (0.3f + 0.25f * k);
            // A segment's top radius equals the next one's bottom radius (0.26, 0.22, 0.18), so
            // the trunk has no steps at its joints.
            MeshShapes.AddCylinder(m, p, q, 0.3f - 0.04f * k, 0.26f - 0.04f * k, 5, Bark, caps: false);
            p = q;
        }
        // After the loop above, p is the top of the trunk, and the fronds grow from there.
        for (int k = 0; k < 7; k++)
        {
            // Fronds are about 0.9 rad apart and shift by at most 0.2 rad each, so neighbours stay
            // at least about 0.5 rad apart.
            float a = MathF.Tau * k / 7f + random.Range(-0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // A horizontal vector at right angles to the frond, half a metre long, so the frond is
            // 1 m wide at its middle and narrows to a point at both ends.
            var side = new Vector3(-dir.Z, 0f, dir.X) * 0.5f;
            var mid = p + dir * 2.2f + Vector3.UnitY * 0.5f;
            var tip = p + dir * 4f - Vector3.UnitY * 1.2f;
            var col = k % 2 == 0 ? leaf : leafDark;
            // Fronds are seen from above and below, so both sides are drawn.
            MeshShapes.AddQuad(m, p, mid - side, tip, mid + side, col);
            // Swapping the two side points reverses the winding, which makes this copy face the
            // other way.
            MeshShapes.AddQuad(m, p, mid + side, tip, mid - side, col);
        }
    }

    /// <summary>A grandstand <paramref name="length"/> metres wide: rising rows of seats with a crowd, under a roof.</summary>
    public static MeshData Stand(float length, Vector3 seatColor, GameRandom random)
    {
        // Here z = 0 is the front edge of the lowest row; the rows climb towards -z and end at -6
        // * 1.4 = -8.4. Posts and roof reach a little in front of z = 0.
        var m = new MeshData();
        var seats = new Vector4(seatColor, 1f);
        const int rows = 6;
        const float rise = 0.8f, depth = 1.4f;
        for (int r = 0; r < rows; r++)
        {
            float z = -r * depth;
            // A row is a solid block from the ground to its step, so its centre sits at half its
            // height: row 2 is 2.4 m high, centred at 1.2. Scaling the colour by 0.9 would scale
            // alpha too, so W is set back to 1.
            MeshShapes.AddBox(m, new Vector3(0f, (r + 1) * rise * 0.5f, z - depth * 0.5f), new Vector3(length, (r + 1) * rise, depth), r % 2 == 0 ? Concrete : (Concrete * 0.9f) with { W = 1f });
            MeshShapes.AddBox(m, new Vector3(0f, (r + 1) * rise + 0.2f, z - depth * 0.75f), new Vector3(length - 0.4f, 0.4f, 0.5f), seats);
            // Places are 1.1 m apart, inset from both ends: a 20 m stand has 17 per row, from x =
            // -9.2 to 8.4. At 1.4 m or less there are none.
            for (float x = -length * 0.5f + 0.8f; x < length * 0.5f - 0.6f; x += 1.1f)
            {
                // An empty place uses one random draw and a filled one uses four, so the crowd's
                // gaps affect everything drawn afterwards.
                if (random.Value < 0.3f)
                    continue;
                // The index is valid only because the integer Range excludes its upper bound. The
                // brightness factor is applied before alpha is added, so shirts stay opaque.
                var shirt = new Vector4(Shirts[random.Range(0, Shirts.Length)] * random.Range(0.75f, 1f), 1f);
                MeshShapes.AddBox(m, new Vector3(x + random.Range(-0.2f, 0.2f), (r + 1) * rise + 0.75f, z - depth * 0.45f), new Vector3(0.5f, 0.7f, 0.35f), shirt);
            }
        }
        float back = -rows * depth;
        MeshShapes.AddBox(m, new Vector3(0f, 4.5f, back - 0.2f), new Vector3(length, 9f, 0.4f), Concrete);
        var roofCol = new Vector4(0.9f, 0.9f, 0.92f, 1f);
        for (int k = 0; k <= 3; k++)
        {
            // Spreads four posts evenly, with the outer two 0.4 m in from the ends.
            float x = -length * 0.5f + 0.4f + (length - 0.8f) * k / 3f;
            MeshShapes.AddBox(m, new Vector3(x, 4.6f, 0.4f), new Vector3(0.3f, 9.2f, 0.3f), DarkMetal);
        }
        Span<Vector3> roof = stackalloc Vector3[8];
        // The bits of i choose the corner: bit 0 the x side, bit 1 bottom or top, bit 2 back or
        // front. Front corners are lifted 0.6 so the roof rises towards the track; i = 5 gives the
        // right, lower, front corner at y = 9.7, z = 1.5. AddHexahedron depends on this order.
        for (int i = 0; i < 8; i++)
        {
            float x = (i & 1) == 0 ? -length * 0.5f - 0.5f : length * 0.5f + 0.5f;
            float y = (i & 2) == 0 ? 9.1f : 9.4f;
            float z = (i & 4) == 0 ? back - 0.5f : 1.5f;
            roof[i] = new Vector3(x, y + (z > 0f ? 0.6f : 0f), z);
        }
        MeshShapes.AddHexahedron(m, roof, roofCol);
        return m;
    }

    /// <summary>The board's printed panel alone: the part whose material the race swaps.</summary>
    public static MeshData BoardPanel()
    {
        var m = new MeshData();
        var h = BoardPanelSize * 0.5f;
        float y0 = BoardPanelBottom, y1 = BoardPanelBottom + BoardPanelSize.Y;
        var white = Vector4.One;
        // Face: UV (0, 0) at its top-left seen from the front (+z looking back at -z).
        MeshShapes.AddQuad(m, new Vector3(h.X, y1, 0f), new Vector3(-h.X, y1, 0f), new Vector3(-h.X, y0, 0f), new Vector3(h.X, y0, 0f), white,
            new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f));
        // The remaining quads use this one UV at all four corners, so they take a single colour
        // from near the print's top-left corner instead of showing the picture stretched or
        // mirrored.
        var edge = new Vector2(0.002f, 0.002f);
        float zb = -BoardPanelSize.Z;
        MeshShapes.AddQuad(m, new Vector3(-h.X, y1, zb), new Vector3(h.X, y1, zb), new Vector3(h.X, y0, zb), new Vector3(-h.X, y0, zb), white, edge, edge, edge, edge);
        MeshShapes.AddQuad(m, new Vector3(-h.X, y1, 0f), new Vector3(h.X, y1, 0f), new Vector3(h.X, y1, zb), new Vector3(-h.X, y1, zb), white, edge, edge, edge, edge);
        MeshShapes.AddQuad(m, new Vector3(h.X, y1, 0f), new Vector3(h.X, y0, 0f), new Vector3(h.X, y0, zb), new Vector3(h.X, y1, zb), white, edge, edge, edge, edge);
        MeshShapes.AddQuad(m, new Vector3(-h.X, y0, 0f), new Vector3(-h.X, y1, 0f), new Vector3(-h.X, y1, zb), new Vector3(-h.X, y0, zb), white, edge, edge, edge, edge);
        return m;
    }

    /// <summary>Legs and back struts that hold a board panel.</summary>
    public static MeshData BoardFrame()
    {
        var m = new MeshData();
        float hx = BoardPanelSize.X * 0.5f;
        float top = BoardPanelBottom + BoardPanelSize.Y;
        foreach (float x in new[] { -hx + 0.6f, 0f, hx - 0.6f })
        {
            // The leg runs from 0.4 m below the ground up to the panel's top edge. At z = -0.3,
            // with a half-thickness of 0.09, it stays behind the panel's back at -0.15 and cannot
            // cut through the print.
            MeshShapes.AddBox(m, new Vector3(x, top * 0.5f - 0.2f, -0.3f), new Vector3(0.18f, top + 0.4f, 0.18f), DarkMetal);
            MeshShapes.AddBox(m, new Vector3(x, 0.02f, -0.6f), new Vector3(0.5f, 0.15f, 1.3f), Concrete);
        }
        MeshShapes.AddBox(m, new Vector3(0f, BoardPanelBottom + 0.3f, -0.3f), new Vector3(BoardPanelSize.X - 0.6f, 0.12f, 0.12f), DarkMetal);
        return m;
    }

    /// <summary>A lamp's glowing head, the part whose material blinks; centred on its own origin.</summary>
    public static MeshData LampHead()
    {
        var m = new MeshData();
        // White vertices leave the material's colour unchanged, so swapping the material is enough
        // to change how the lamp looks.
        MeshShapes.AddSphere(m, Vector3.Zero, new Vector3(0.32f), 4, 8, Vector4.One);
        return m;
    }

    /// <summary>A post from the ground up to a lamp head at <paramref name="height"/>, with a small hood.</summary>
    public static MeshData LampPost(float height)
    {
        var m = new MeshData();
        // The post stops 0.3 below the head's centre, and the head's radius is 0.32, so the two
        // just overlap. The hood likewise starts at 0.28 above the centre and covers the top of
        // the head.
        MeshShapes.AddCylinder(m, Vector3.Zero, new Vector3(0f, height - 0.3f, 0f), 0.07f, 0.06f, 6, DarkMetal);
        MeshShapes.AddCylinder(m, new Vector3(0f, height + 0.28f, 0f), new Vector3(0f, height + 0.4f, 0f), 0.42f, 0.2f, 8, DarkMetal);
        return m;
    }

    /// <summary>The start/finish arch over the road: two towers <paramref name="span"/> apart and a chequered beam.</summary>
    public static MeshData Gantry(float span, Vector4 towerColor)
    {
        var m = new MeshData();
        const float beamBottom = 6.2f, beamHeight = 1.3f;
        foreach (float x in new[] { -span * 0.5f, span * 0.5f })
            MeshShapes.AddBox(m, new Vector3(x, (beamBottom + beamHeight) * 0.5f, 0f), new Vector3(0.9f, beamBottom + beamHeight, 0.9f), towerColor);
        MeshShapes.AddBox(m, new Vector3(0f, beamBottom + beamHeight * 0.5f, 0f), new Vector3(span, beamHeight, 0.7f), DarkMetal);
        // Aims at squares 0.6 m wide, then stretches them to fill the span exactly: a span of 20
        // gives 33 columns of about 0.606 m. The minimum of 4 keeps a chequer on very short spans
        // and avoids dividing by zero below.
        int cols = Math.Max(4, (int)(span / 0.6f));
        float cw = span / cols;
        var black = new Vector4(0.05f, 0.05f, 0.05f, 1f);
        foreach (float face in new[] { 1f, -1f })
        {
            for (int r = 0; r < 2; r++)
            {
                for (int c = 0; c < cols; c++)
                {
                    var col = ((r + c) & 1) == 0 ? Vector4.One : black;
                    float x0 = -span * 0.5f + c * cw, x1 = x0 + cw;
                    // Two rows of 0.6 leave 0.05 of the 1.3 m beam showing above and below the
                    // chequer.
                    float y0 = beamBottom + 0.05f + r * 0.6f, y1 = y0 + 0.6f;
                    // The beam's faces are at 0.35, so the squares float 0.01 in front of them and
                    // do not flicker against the beam.
                    float z = face * 0.36f;
                    // The far side lists its corners with x reversed, so that its quads face -z.
                    if (face > 0f)
                        MeshShapes.AddQuad(m, new Vector3(x1, y1, z), new Vector3(x0, y1, z), new Vector3(x0, y0, z), new Vector3(x1, y0, z), col);
                    else
                        MeshShapes.AddQuad(m, new Vector3(x0, y1, z), new Vector3(x1, y1, z), new Vector3(x1, y0, z), new Vector3(x0, y0, z), col);
                }
            }
        }
        return m;
    }

    /// <summary>A medal pickup: a thick coin with a raised star on both faces, centred on its origin, faces along ±z.</summary>
    public static MeshData MedalPickup()
    {
        var m = new MeshData();
        const float radius = 0.7f, half = 0.09f;
        var rim = new Vector4(0.8f, 0.8f, 0.8f, 1f);
        MeshShapes.AddCylinder(m, new Vector3(0f, 0f, -half), new Vector3(0f, 0f, half), radius, radius, 18, rim, caps: true, smooth: true);
        // The buffers are allocated once, outside the loop, because stack memory is released only
        // when the method returns; the second face overwrites the first one's points.
        Span<Vector3> star = stackalloc Vector3[10];
        Span<Vector3> tri = stackalloc Vector3[3];
        Span<Vector3> inner = stackalloc Vector3[5];
        foreach (float face in new[] { 1f, -1f })
        {
            for (int k = 0; k < 10; k++)
            {
                // Starts straight up and steps 36 degrees, with tips at radius 0.5 on even k and
                // notches at 0.21 on odd k. The star lies 0.04 beyond the coin's flat face.
                float a = MathF.PI * 0.5f + MathF.PI * k / 5f;
                float r = (k & 1) == 0 ? 0.5f : 0.21f;
                star[k] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, face * (half + 0.04f));
            }
            // A star is not convex: draw it as five tips around a pentagon.
            var inside = new Vector3(0f, 0f, 0f);
            for (int k = 0; k < 5; k++)
            {
                // A tip joins the notches on either side of it; adding 9 modulo 10 steps back one
                // point without going negative, so k = 0 uses points 9, 0, 1 and k = 1 uses 1, 2,
                // 3. Both faces list points in the same order, so the back one relies on AddFace
                // turning polygons away from `inside`.
                tri[0] = star[(2 * k + 9) % 10];
                tri[1] = star[2 * k];
                tri[2] = star[2 * k + 1];
                MeshShapes.AddFace(m, tri, inside, Vector4.One);
                inner[k] = star[2 * k + 1];
            }
            MeshShapes.AddFace(m, inner, inside, Vector4.One);
        }
        return m;
    }

    /// <summary>An inward-facing dome for the sky: v runs 0 at the zenith to 1 at the horizon and below.</summary>
    public static MeshData SkyDome(float radius)
    {
        var m = new MeshData();
        const int rings = 10, segments = 24;
        int first = m.VertexCount;
        for (int r = 0; r <= rings; r++)
        {
            // Rings from the zenith down to a little below the horizon.
            float phi = MathF.PI * 0.56f * r / rings;
            // The last column repeats the first one's positions but has u = 1 instead of 0.
            // Sharing those vertices would squeeze the whole texture backwards into the final
            // segment.
            for (int s = 0; s <= segments; s++)
            {
                float th = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                // The rings go down to 0.56 * 180 = 100.8 degrees from the zenith, and v reaches 1
                // at 90. The last two rings are therefore both clamped to 1 and repeat the horizon
                // colour.
                float v = Math.Clamp(phi / (MathF.PI * 0.5f), 0f, 1f);
                m.AddVertex(dir * radius, -dir, new Vector2(s / (float)segments, v), Vector4.One);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // a and b are neighbours on one ring, c and d the points below them on the next.
                // With 25 vertices per ring, r = 1 and s = 2 give offsets 27, 28, 52 and 53.
                int a = first + r * row + s, b = a + 1, c = a + row, d = c + 1;
                // Seen from inside: orient each triangle towards the centre.
                AddFacingCentre(m, a, c, b);
                AddFacingCentre(m, b, c, d);
            }
        }
        return m;
    }

    /// <summary>
    /// Adds a triangle wound so that its front faces the origin, whatever order the corners come
    /// in. It works only for a shape centred on the origin, because the position of corner a serves
    /// as the outward direction.
    /// </summary>
    private static void AddFacingCentre(MeshData m, int a, int b, int c)
    {
        var pa = m.Positions[a];
        var n = Vector3.Cross(m.Positions[b] - pa, m.Positions[c] - pa);
        // Drops triangles with practically no area. On the zenith ring the vertices coincide, so
        // the first triangle of each top cell collapses and would have no usable normal.
        if (n.LengthSquared() < 1e-10f)
            return;
        // A positive dot product means the normal points away from the centre; swapping two
        // corners turns it round.
        if (Vector3.Dot(n, pa) > 0f)
            m.AddTriangle(a, c, b);
        else
            m.AddTriangle(a, b, c);
    }
}
