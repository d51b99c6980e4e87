/*
 * Fits the small parts onto a car body, taking each position from the loft's outline and the
 * cabin's corners, so the parts follow a reshaped body. Parts common to the styles come first,
 * then those a shape's flags switch on. Build calls this after the cabin exists and before it
 * measures the body mesh: what is added to the body here is painted and counts in the car's height
 * and pickup box, while details and lamps do not. The collision hull takes in none of it.
 */
using System.Numerics;
using Pista.Content.Geometry;
using Pista.Engine.Geometry;

namespace Pista.Content.Cars;

public static partial class CarModelBuilder
{
    /// <summary>Bumpers, lamps, grille, plates, mirrors, exhausts, wheel wells and each style's own touches.</summary>
    private static void AddDetails(CarShape s, Loft loft, MeshData body, MeshData details, MeshData brake, Cabin cabin)
    {
        // Stations run nose to tail, so the first has the largest z and the last the smallest.
        float zf = s.Stations[0].X, zr = s.Stations[^1].X;
        float hwf = loft.HalfWidth(zf), hwr = loft.HalfWidth(zr);
        float topF = loft.Top(zf), topR = loft.Top(zr);

        // Bumpers wrap the lower nose and tail; plates sit on them.
        MeshShapes.AddBox(details, new Vector3(0f, s.Sill + 0.06f, zf + 0.03f), new Vector3(hwf * 2f * 0.98f, 0.16f, 0.16f), Trim);
        MeshShapes.AddBox(details, new Vector3(0f, s.Sill + 0.06f, zr - 0.03f), new Vector3(hwr * 2f * 0.98f, 0.16f, 0.16f), Trim);
        // The bumper's face is 0.11 beyond the nose; the plate spans 0.1075 to 0.1225, so it is
        // rooted in the bumper and still shows.
        MeshShapes.AddBox(details, new Vector3(0f, s.Sill + 0.07f, zf + 0.115f), new Vector3(0.46f, 0.11f, 0.015f), Plate);
        MeshShapes.AddBox(details, new Vector3(0f, s.Sill + 0.07f, zr - 0.115f), new Vector3(0.46f, 0.11f, 0.015f), Plate);

        var lamp = s.Headlamp;
        // Puts the lamp's top edge 0.035 below the nose's top; the grille's top comes out level
        // with it.
        float lampY = topF - lamp.Y * 0.5f - 0.035f;
        float grilleTop = MathF.Min(lampY + lamp.Y * 0.5f, topF - 0.03f);
        float grilleBottom = s.Sill + 0.16f;
        // A low nose gets no grille: its top must be more than 0.235 above the sill.
        if (grilleTop - grilleBottom > 0.04f)
            MeshShapes.AddBox(details, new Vector3(0f, (grilleTop + grilleBottom) * 0.5f, zf + 0.008f), new Vector3(hwf * 0.62f, grilleTop - grilleBottom, 0.02f), Black);
        foreach (float side in new[] { -1f, 1f })
        {
            float x = side * (hwf - 0.07f - lamp.X * 0.5f);
            MeshShapes.AddBox(details, new Vector3(x, lampY, zf + 0.01f), new Vector3(lamp.X, lamp.Y, 0.03f), Lamp);
            // Rear lamps: the brake-light object. The hatch has tall ones up its corners.
            var rearSize = s.Style == CarBodyStyle.Citroen ? new Vector2(0.2f, 0.3f) : new Vector2(0.42f, 0.12f);
            float rx = side * (hwr - 0.06f - rearSize.X * 0.5f);
            MeshShapes.AddBox(brake, new Vector3(rx, topR - rearSize.Y * 0.5f - 0.05f, zr - 0.01f), new Vector3(rearSize.X, rearSize.Y, 0.03f), Vector4.One);
            // Mirrors on the doors, just behind the windscreen's foot.
            var bf = side > 0f ? cabin.BottomFrontRight : cabin.BottomFrontLeft;
            MeshShapes.AddBox(details, bf + new Vector3(side * 0.13f, 0.09f, -0.12f), new Vector3(0.17f, 0.1f, 0.08f), Trim);
            MeshShapes.AddCylinder(details, new Vector3(side * 0.42f, s.Sill + 0.04f, zr + 0.08f), new Vector3(side * 0.42f, s.Sill + 0.04f, zr - 0.1f), 0.045f, 0.05f, 7, Chrome);
        }
        // Reaches 0.018 behind the tail against the lamps' 0.025, so a lamp covers the strip where
        // they overlap.
        MeshShapes.AddBox(details, new Vector3(0f, topR - 0.1f, zr - 0.008f), new Vector3(hwr * 0.9f, 0.05f, 0.02f), Trim);

        // Dark wheel wells keep the eye from seeing through the car between the wheels.
        foreach (float axle in new[] { s.Wheelbase * 0.5f, -s.Wheelbase * 0.5f })
        {
            // Over the axle the arch is twice the wheel radius plus 0.06: a 0.33 wheel gives 0.72,
            // and a well from 0.12 up to 0.705.
            float top = loft.Arch(axle) - 0.015f;
            // Stops 0.03 short of the wheel's inner face; the tyre's bulge takes up 0.015 of that.
            float half = s.TrackWidth * 0.5f - s.WheelWidth * 0.5f - 0.03f;
            MeshShapes.AddBox(details, new Vector3(0f, (top + 0.12f) * 0.5f, axle), new Vector3(half * 2f, top - 0.12f, loft.ArchRadius * 2f), Black);
        }
        MeshShapes.AddBox(details, new Vector3(0f, s.Sill - 0.01f, 0f), new Vector3(s.TrackWidth - s.WheelWidth - 0.1f, 0.03f, s.Wheelbase - 2f * loft.ArchRadius - 0.05f), Black);

        if (s.HoodScoop)
        {
            float z = zf - 0.95f;
            // The lowest 0.015 is sunk into the hood, whose height is sampled only at the scoop's
            // middle.
            MeshShapes.AddBox(body, new Vector3(0f, loft.Top(z) + 0.035f, z), new Vector3(0.52f, 0.1f, 0.7f), Vector4.One);
            MeshShapes.AddBox(details, new Vector3(0f, loft.Top(z) + 0.04f, z + 0.352f), new Vector3(0.4f, 0.06f, 0.01f), Black);
        }
        if (s.DuckTail)
        {
            float z = zr + 0.14f;
            Span<Vector3> c = stackalloc Vector3[8];
            float hw = loft.HalfWidth(z) * 0.84f, y = loft.Top(z) - 0.01f;
            for (int i = 0; i < 8; i++)
            {
                // The bits of i pick the corner: 1 is right, 2 is top, 4 is front. Corner 3 is
                // right, top, rear at y + 0.09, and corner 7 in front of it is at y + 0.02, so the
                // tail rises rearward.
                float x = (i & 1) == 0 ? -hw : hw;
                float yy = (i & 2) == 0 ? y : y + ((i & 4) == 0 ? 0.09f : 0.02f);
                float zz = (i & 4) == 0 ? z - 0.12f : z + 0.18f;
                c[i] = new Vector3(x, yy, zz);
            }
            MeshShapes.AddHexahedron(body, c, Vector4.One);
        }
        if (s.RearWing)
        {
            float z = zr + 0.25f;
            // The 0.24 lift equals the struts' height, so they reach from the body's top to the
            // wing's middle; change both together.
            float y = loft.Top(z) + 0.24f;
            MeshShapes.AddBox(body, new Vector3(0f, y, z), new Vector3(hwr * 1.85f, 0.05f, 0.32f), Vector4.One, MathX(-6f));
            foreach (float side in new[] { -1f, 1f })
                MeshShapes.AddBox(details, new Vector3(side * hwr * 0.6f, y - 0.12f, z), new Vector3(0.05f, 0.24f, 0.14f), Trim);
        }
        if (s.SideIntakes)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float z = -0.7f;
                float hw = loft.HalfWidth(z);
                MeshShapes.AddBox(details, new Vector3(side * hw, s.Sill + 0.32f, z), new Vector3(0.03f, 0.2f, 0.75f), Black);
            }
            // A black strip along the nose's lower edge, the wedge's splitter.
            MeshShapes.AddBox(details, new Vector3(0f, s.Sill - 0.02f, zf - 0.05f), new Vector3(hwf * 2f, 0.04f, 0.3f), Black);
        }
        if (s.RoofRails)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float x = side * (s.RoofHalfWidth - 0.08f);
                MeshShapes.AddBox(details, new Vector3(x, s.RoofHeight + 0.04f, (s.RoofFront + s.RoofRear) * 0.5f), new Vector3(0.05f, 0.05f, (s.RoofFront - s.RoofRear) * 0.9f), Trim);
            }
        }
    }
}
