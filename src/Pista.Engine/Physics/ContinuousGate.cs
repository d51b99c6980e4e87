using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

/// <summary>
/// Switches Jitter's continuous collision on for a body that asks for it only in the steps where it could pass
/// through something: when, within reach of this step's motion, it closes on a static surface (or another body)
/// faster than a fraction of its own depth per step. A car running along the road or beside a wall, or standing,
/// then steps discretely; one heading into a wall or fence at speed is swept as before.
/// </summary>
/// <remarks>
/// <para>Jitter's sweep takes a car over every track triangle its motion's box meets, each step; that was more than
/// half of a race step. Here each body keeps the static shapes of a region around it, looked up in the tree only
/// when the body nears the region's edge (or the static world changes), and tests them against planes.</para>
/// <para>The depth used is the body's thinnest, along its own axes: a lower bound of its depth across any surface
/// for a box-like body such as a car.</para>
/// </remarks>
internal sealed class ContinuousGate(PhysicsWorld world)
{
    /// <summary>The share of its depth a body may close on a surface in one step and still be stopped by the
    /// discrete contact: well short of half, past which it would come out on the far side.</summary>
    internal const float DepthShare = 0.2f;

    /// <summary>Closing faster than this (m/s) on a surface within reach, a body is swept even when it could not
    /// cross it: a car's handling and its hits (sparks, sounds) were tuned with the sweep's contacts, which meet the
    /// surface where the discrete ones would start inside it.</summary>
    internal const float TouchSpeed = 1f;

    // Forces and contacts change the velocity within the step: the look covers twice this step's motion.
    private const float MotionAhead = 2f;

    // Beyond the motion, the room Jitter's speculative contacts keep.
    private const float Slop = 0.1f;

    // How far the kept region reaches beyond what a step needs, in metres: a car at race speed looks the tree up
    // every few steps.
    private const float RegionPad = 4f;

    private readonly Dictionary<JBody, Region> _regions = new();
    private Region? _region;
    private int _staticVersion = -1;

    /// <summary>Whether <paramref name="body"/> needs continuous collision for a step of <paramref name="dt"/>,
    /// among the world's moving <paramref name="bodies"/>.</summary>
    public bool Needed(JBody body, float dt, List<Rigidbody> bodies, int staticVersion)
    {
        if (staticVersion != _staticVersion)
        {
            _staticVersion = staticVersion;
            foreach (var r in _regions.Values)
                r.Valid = false;
        }
        if (body.MotionType != MotionType.Dynamic || body.Shapes.Count == 0)
            return false;
        if (!_regions.TryGetValue(body, out var region))
        {
            // Bodies come and go; the regions of gone ones are dropped now and then.
            if (_regions.Count > 64)
                _regions.Clear();
            region = new Region { Body = body };
            _regions.Add(body, region);
        }
        var box = body.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < body.Shapes.Count; i++)
            JBoundingBox.CreateMerged(box, body.Shapes[i].WorldBoundingBox, out box);
        var half = (box.Max - box.Min) * 0.5f;
        float radius = half.Length();
        float spin = body.AngularVelocity.Length() * radius;
        float travel = (body.Velocity.Length() + spin) * dt;
        float thin = Thinnest(body, region);
        // Too slow to cross anything or to hit it hard.
        if (travel <= DepthShare * thin && travel <= TouchSpeed * dt)
            return false;
        float grow = MotionAhead * travel + Slop;
        var reach = new JVector(grow, grow, grow);
        var look = new JBoundingBox(box.Min - reach, box.Max + reach);
        if (!region.Valid || !Contains(region.Box, look))
            Refill(region, look);
        for (int i = 0; i < region.Statics.Count; i++)
        {
            var other = region.Statics[i];
            if (!Overlap(look, other.WorldBoundingBox))
                continue;
            bool crossable = other is MeshTriangleShape triangle
                ? Crossable(triangle, body, dt, thin, spin)
                : Crossable(other, body, dt, thin, radius);
            if (crossable)
                return true;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].Body is not { } otherBody || otherBody == body || otherBody.MotionType == MotionType.Static)
                continue;
            var shapes = otherBody.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                var other = shapes[k];
                if (!Overlap(look, other.WorldBoundingBox) || !SolidToAny(body, other))
                    continue;
                if (Crossable(other, body, dt, thin, radius))
                    return true;
            }
        }
        return false;
    }

    /// <summary>Fills the region with the static shapes solid to the body in a box padded around
    /// <paramref name="look"/>.</summary>
    private void Refill(Region region, JBoundingBox look)
    {
        var pad = new JVector(RegionPad, RegionPad, RegionPad);
        region.Box = new JBoundingBox(look.Min - pad, look.Max + pad);
        region.Statics.Clear();
        region.Valid = true;
        _region = region;
        var sink = new Sink(this);
        world.Jitter.DynamicTree.Query(ref sink, in region.Box);
        _region = null;
    }

    private void Collect(IDynamicTreeProxy proxy)
    {
        if (_region is { } region && proxy is RigidBodyShape { RigidBody.MotionType: MotionType.Static } shape &&
            region.Body is { } body && SolidToAny(body, shape))
            region.Statics.Add(shape);
    }

    private bool SolidToAny(JBody body, RigidBodyShape other)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (world.Solid(shapes[i], other))
                return true;
        }
        return false;
    }

    /// <summary>Whether the body closes on the triangle's plane fast enough to cross it, within reach this step.</summary>
    internal static bool Crossable(MeshTriangleShape triangle, JBody body, float dt, float thin, float spin)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        var n = JVector.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-12f)
            return false;
        n *= 1f / length;
        float closing = MathF.Max(0f, -JVector.Dot(n, body.Velocity)) + spin;
        if (closing * dt <= DepthShare * thin && closing <= TouchSpeed)
            return false;
        // Beyond reach of the plane this step, or already through it: nothing to sweep against.
        float near = float.MaxValue, far = float.MinValue;
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            near = MathF.Min(near, Extent(body, shapes[i], -n, a, n));
            far = MathF.Max(far, Extent(body, shapes[i], n, a, n));
        }
        return far > 0f && near <= MotionAhead * closing * dt + Slop;
    }

    /// <summary>Any other shape: the relative speed of the two against the body's thinnest depth.</summary>
    private static bool Crossable(RigidBodyShape other, JBody body, float dt, float thin, float radius)
    {
        var otherBody = other.RigidBody;
        var relative = body.Velocity - (otherBody?.Velocity ?? JVector.Zero);
        var boxOther = other.WorldBoundingBox;
        float radiusOther = ((boxOther.Max - boxOther.Min) * 0.5f).Length();
        float speed = relative.Length() + body.AngularVelocity.Length() * radius +
            (otherBody?.AngularVelocity.Length() ?? 0f) * radiusOther;
        return speed * dt > DepthShare * thin || speed > TouchSpeed;
    }

    /// <summary>The body's depth along the thinnest of its own axes; fixed in the body's frame, so worked out once
    /// for its shapes.</summary>
    private static float Thinnest(JBody body, Region region)
    {
        if (region.ThinFor == body.Shapes.Count && region.Thin > 0f)
            return region.Thin;
        var q = body.Orientation;
        var p = body.Position;
        float thin = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            var d = axis switch { 0 => q.GetBasisX(), 1 => q.GetBasisY(), _ => q.GetBasisZ() };
            float high = float.MinValue, low = float.MinValue;
            var shapes = body.Shapes;
            for (int i = 0; i < shapes.Count; i++)
            {
                high = MathF.Max(high, Extent(body, shapes[i], d, p, d));
                low = MathF.Max(low, Extent(body, shapes[i], -d, p, -d));
            }
            thin = MathF.Min(thin, high + low);
        }
        region.Thin = thin;
        region.ThinFor = body.Shapes.Count;
        return thin;
    }

    /// <summary>The signed distance from the plane (through <paramref name="origin"/>, normal <paramref name="n"/>)
    /// of the shape's farthest point along <paramref name="direction"/>.</summary>
    private static float Extent(JBody body, RigidBodyShape shape, JVector direction, JVector origin, JVector n)
    {
        var q = body.Orientation;
        shape.SupportMap(JVector.ConjugatedTransform(direction, q), out var local);
        return JVector.Dot(n, body.Position + JVector.Transform(local, q) - origin);
    }

    private static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z &&
        inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;

    private static bool Overlap(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    /// <summary>The static shapes around one body, and its thinnest depth.</summary>
    private sealed class Region
    {
        public JBody? Body;
        public JBoundingBox Box;
        public bool Valid;
        public readonly List<RigidBodyShape> Statics = new(2048);
        public float Thin;
        public int ThinFor = -1;
    }

    private readonly struct Sink(ContinuousGate gate) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy) => gate.Collect(proxy);
    }
}
