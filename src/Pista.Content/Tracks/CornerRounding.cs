/*
 * Finds where each corner's arc touches its two edges and rejects neighbours whose arcs would
 * overlap. It then walks the corners in order, adding arc and straight points to one flat plan and
 * noting the index of each apex. Finally it measures distance along that plan and blends each
 * point's height, width and banking between the apexes on either side of it.
 */
using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>
/// Turns a track's corner polygon into a dense loop of control points: straights between corners and an arc of the
/// corner's radius at each one, with width, banking and height blended smoothly from one corner's apex to the next.
/// </summary>
internal static class CornerRounding
{
    /// <summary>
    /// An arc takes whichever limit asks for more steps; the length limit takes over once the
    /// radius passes about 76.
    /// </summary>
    private const float MaxArcStepDegrees = 6f;
    private const float MaxArcStep = 8f;
    private const float MaxStraightStep = 12f;

    /// <summary>
    /// The arrays run in parallel, one entry per point, and the loop closes from the last point
    /// back to the first.
    /// </summary>
    internal readonly record struct Dense(Vector3[] Points, float[] Widths, float[] Bankings);

    public static Dense Densify(IReadOnlyList<TrackControlPoint> corners)
    {
        int n = corners.Count;
        if (n < 3)
            throw new ArgumentException("A circuit needs at least three corners.");
        var plan = new List<Vector2>();
        var apex = new float[n];
        var starts = new Vector2[n];
        var ends = new Vector2[n];
        var tangents = new float[n];
        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i - 1 + n) % n].Position;
            var cur = corners[i].Position;
            var next = corners[(i + 1) % n].Position;
            var dIn = Vector2.Normalize(cur - prev);
            var dOut = Vector2.Normalize(next - cur);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos would
            // give NaN.
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f));
            // Distance from the corner back to where the arc meets the edge: a 90° turn of radius
            // 20 uses up 20 of both edges.
            tangents[i] = corners[i].Radius * MathF.Tan(angle * 0.5f);
            starts[i] = cur - dIn * tangents[i];
            ends[i] = cur + dOut * tangents[i];
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float edge = Vector2.Distance(corners[i].Position, corners[j].Position);
            // Both arcs take their share of the same edge, so two 90° corners of radius 20 need 40
            // between them; the small margin lets arcs that just meet pass.
            if (tangents[i] + tangents[j] > edge + 0.01f)
                throw new ArgumentException($"Corners {i} and {j} are too close for their radii.");
        }

        for (int i = 0; i < n; i++)
        {
            var prev = corners[(i - 1 + n) % n].Position;
            var cur = corners[i].Position;
            var next = corners[(i + 1) % n].Position;
            var dIn = Vector2.Normalize(cur - prev);
            var dOut = Vector2.Normalize(next - cur);
            float cross = dIn.X * dOut.Y - dIn.Y * dOut.X;
            float angle = MathF.Acos(Math.Clamp(Vector2.Dot(dIn, dOut), -1f, 1f));
            // With x to the right and z up the map, a right turn is clockwise: cross < 0, inside to the right.
            float side = cross < 0f ? 1f : -1f;
            var inward = new Vector2(dIn.Y, -dIn.X) * side;
            float r = corners[i].Radius;
            var centre = starts[i] + inward * r;
            // With radius 100 and a 90° turn, the angle asks for 15 steps and the length 157 / 8
            // for 20, so 20 are used.
            int steps = Math.Max(1, (int)MathF.Ceiling(MathF.Max(angle / (MaxArcStepDegrees * MathF.PI / 180f), r * angle / MaxArcStep)));
            int apexIndex = plan.Count + steps / 2;
            var from = starts[i] - centre;
            // Stops one step short of the arc's end, which the straight adds as its first point;
            // the straight likewise leaves the next arc's start to that arc.
            for (int s = 0; s < steps; s++)
            {
                float a = -side * angle * s / steps;
                float c = MathF.Cos(a), sn = MathF.Sin(a);
                plan.Add(centre + new Vector2(from.X * c - from.Y * sn, from.X * sn + from.Y * c));
            }
            apex[i] = apexIndex;
            var b = ends[i];
            var nextStart = starts[(i + 1) % n];
            float straight = Vector2.Distance(b, nextStart);
            int parts = Math.Max(1, (int)MathF.Ceiling(straight / MaxStraightStep));
            for (int s = 0; s < parts; s++)
                plan.Add(Vector2.Lerp(b, nextStart, s / (float)parts));
        }

        // Blend the corner values along the path, apex to apex, with an S-curve so slopes start and end gently.
        var dist = new float[plan.Count];
        for (int i = 1; i < plan.Count; i++)
            dist[i] = dist[i - 1] + Vector2.Distance(plan[i - 1], plan[i]);
        // Includes the closing stretch from the last point to the first, needed to unwrap
        // distances below.
        float total = dist[^1] + Vector2.Distance(plan[^1], plan[0]);
        var apexDist = new float[n];
        for (int i = 0; i < n; i++)
            apexDist[i] = dist[(int)apex[i]];

        var points = new Vector3[plan.Count];
        var widths = new float[plan.Count];
        var banks = new float[plan.Count];
        for (int p = 0; p < plan.Count; p++)
        {
            int k = n - 1;
            // Apex distances rise with the corner index, so the last match is the nearest apex
            // behind; points before the first apex belong to the last corner.
            for (int i = 0; i < n; i++)
            {
                if (apexDist[i] <= dist[p])
                    k = i;
            }
            if (dist[p] < apexDist[0])
                k = n - 1;
            int k2 = (k + 1) % n;
            float a0 = apexDist[k];
            float a1 = apexDist[k2];
            float d = dist[p];
            // Unwraps the span that crosses the start. With total 1000 and apexes at 900 and 40, a
            // point at 20 becomes 1020 between 900 and 1040, so f is 120 / 140.
            if (a1 <= a0)
                a1 += total;
            if (d < a0)
                d += total;
            float f = (d - a0) / (a1 - a0);
            f = f * f * (3f - 2f * f);
            var c0 = corners[k];
            var c1 = corners[k2];
            points[p] = new Vector3(plan[p].X, c0.Elevation + (c1.Elevation - c0.Elevation) * f, plan[p].Y);
            widths[p] = c0.Width + (c1.Width - c0.Width) * f;
            banks[p] = c0.Banking + (c1.Banking - c0.Banking) * f;
        }
        return new Dense(points, widths, banks);
    }
}
