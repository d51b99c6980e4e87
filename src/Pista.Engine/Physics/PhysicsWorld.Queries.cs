using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Pista.Engine.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pista.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Query filters are cached delegates that read these fields: no closure per call.
    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private int _queryMask;
    private bool _queryTriggers;
    private JBody? _queryIgnoreBody;
    private Transform? _queryIgnoreRoot;
    private bool _queryStaticOnly;

    // The sphere being swept, and the nearest track triangle it meets (tested here in closed form, not by Jitter).
    private Vector3 _sweepOrigin, _sweepDirection;
    private float _sweepRadius, _sweepMax;
    private MeshTriangleShape? _sweepTriangle;
    private float _sweepTriangleT;
    private Vector3 _sweepTrianglePoint, _sweepTriangleNormal;

    /// <summary>
    /// The first collider a ray meets within <paramref name="maxDistance"/> metres. Triangle meshes are seen from
    /// their front side only. A ray exactly through a mesh vertex can slip between triangles: for ground probes
    /// prefer a thin <see cref="SphereCast"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false) =>
        RaycastIgnoring(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null, null);

    /// <summary>The first collider a sphere of <paramref name="radius"/> meets moving from <paramref name="origin"/>
    /// along <paramref name="direction"/>; <see cref="RaycastHit.Distance"/> is how far its centre moved.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool hitTriggers = false) =>
        SphereCastIgnoring(origin, radius, direction, out hit, maxDistance, layerMask, hitTriggers, null, null);

    /// <summary>The first static collider (ground, walls, scenery) a ray meets: what can hide one thing from
    /// another for good, as opposed to a body passing through.</summary>
    internal bool RaycastStatic(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        _queryStaticOnly = true;
        try
        {
            return RaycastIgnoring(origin, direction, out hit, maxDistance, AllLayers, false, null, null);
        }
        finally
        {
            _queryStaticOnly = false;
        }
    }

    internal bool RaycastIgnoring(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        bool hitTriggers, JBody? ignoreBody, Transform? ignoreRoot)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || len < 1e-9f || !(maxDistance > 0f))
            return false;
        RefreshAttachments();
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignoreBody, ignoreRoot);
        _rayPre ??= RayPre;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, dir, _rayPre, null, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(origin, dir, maxDistance, _rayPre, null, out proxy, out normal, out lambda);
        ClearQuery();
        if (!found || OwnerOf(proxy) is not { } owner)
            return false;
        hit.Point = origin + dir * lambda;
        hit.Normal = SafeNormal(normal, -dir);
        hit.Distance = lambda;
        hit.Collider = owner;
        if (proxy is MeshTriangleShape triangle)
        {
            hit.SurfaceGrip = triangle.Grip;
            hit.SurfaceDrag = triangle.Drag;
        }
        else
            hit.SurfaceGrip = 1f;
        return true;
    }

    internal bool SphereCastIgnoring(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, bool hitTriggers, JBody? ignoreBody, Transform? ignoreRoot)
    {
        hit = default;
        float len = direction.Length();
        if (_disposed || len < 1e-9f || !(maxDistance > 0f) || !(radius > 0f))
            return false;
        RefreshAttachments();
        var dir = direction / len;
        SetQuery(layerMask, hitTriggers, ignoreBody, ignoreRoot);
        _sweepPre ??= SweepPre;
        JVector o = origin, d = dir;
        float max = float.IsPositiveInfinity(maxDistance) ? 1e7f : maxDistance;
        _sweepOrigin = origin;
        _sweepDirection = dir;
        _sweepRadius = radius;
        _sweepMax = max;
        _sweepTriangle = null;
        // A short sweep (a wheel's reach) asks the tree only for what lies in its box, far cheaper than Jitter's
        // sweep walking the tree. Track triangles in the box are tested in closed form; anything else there (another
        // car, a box) or a sphere starting inside a triangle leaves it to Jitter's own sweep.
        bool found = false;
        IDynamicTreeProxy? proxy = null;
        JVector pointB = default, normal = default;
        float lambda = 0f;
        if (max <= BoxQueryReach && SweepInBox(origin, dir, radius, max))
        {
            if (_sweepTriangle is { } inBox)
            {
                found = true;
                proxy = inBox;
                pointB = _sweepTrianglePoint;
                normal = _sweepTriangleNormal;
                lambda = _sweepTriangleT;
            }
        }
        else
        {
            _sweepTriangle = null;
            found = _world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, null,
                out proxy, out _, out pointB, out normal, out lambda);
            if (_sweepTriangle is { } nearest && (!found || _sweepTriangleT <= lambda))
            {
                found = true;
                proxy = nearest;
                pointB = _sweepTrianglePoint;
                normal = _sweepTriangleNormal;
                lambda = _sweepTriangleT;
            }
        }
        ClearQuery();
        _sweepTriangle = null;
        if (!found || OwnerOf(proxy) is not { } owner)
            return false;
        hit.Point = pointB;
        // The sweep's normal points from the sphere into the surface.
        hit.Normal = SafeNormal(-(Vector3)normal, -dir);
        hit.Distance = lambda;
        hit.Collider = owner;
        if (proxy is MeshTriangleShape triangle)
        {
            hit.SurfaceGrip = triangle.Grip;
            hit.SurfaceDrag = triangle.Drag;
        }
        else
            hit.SurfaceGrip = 1f;
        return true;
    }

    private static Vector3 SafeNormal(Vector3 n, Vector3 fallback)
    {
        float l = n.Length();
        return l > 1e-6f ? n / l : fallback;
    }

    private void SetQuery(int mask, bool triggers, JBody? ignoreBody, Transform? ignoreRoot)
    {
        _queryMask = mask;
        _queryTriggers = triggers;
        _queryIgnoreBody = ignoreBody;
        _queryIgnoreRoot = ignoreRoot;
    }

    private void ClearQuery()
    {
        _queryIgnoreBody = null;
        _queryIgnoreRoot = null;
    }

    private bool RayPre(IDynamicTreeProxy proxy) => Accept(proxy);

    // Sweeps at most this long go by the box query (a wheel reaches about a metre).
    private const float BoxQueryReach = 8f;

    private bool _sweepNeedsJitter;

    /// <summary>Tests the sweep against every accepted proxy in its bounding box; false when one of them needs
    /// Jitter's general sweep (a shape that is not a track triangle, or a start inside a triangle).</summary>
    private bool SweepInBox(Vector3 origin, Vector3 dir, float radius, float max)
    {
        var end = origin + dir * max;
        var r = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r);
        _sweepNeedsJitter = false;
        var sink = new BoxSink(this);
        _world.DynamicTree.Query(ref sink, in box);
        return !_sweepNeedsJitter;
    }

    private readonly struct BoxSink(PhysicsWorld world) : Jitter2.DataStructures.ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy proxy)
        {
            if (world._sweepNeedsJitter || !world.Accept(proxy))
                return;
            if (proxy is not MeshTriangleShape triangle || !world.SweepTriangle(triangle))
                world._sweepNeedsJitter = true;
        }
    }

    /// <summary>The closed-form test of the current sweep against one track triangle, keeping the nearest hit;
    /// false when the sphere starts inside it.</summary>
    private bool SweepTriangle(MeshTriangleShape triangle)
    {
        triangle.GetWorldVertices(out var a, out var b, out var c);
        switch (SphereSweep.Triangle(_sweepOrigin, _sweepDirection, _sweepRadius, _sweepMax, a, b, c,
                    out float t, out var point, out var normal))
        {
            case SweepResult.Hit:
                if (_sweepTriangle is null || t <= _sweepTriangleT)
                {
                    _sweepTriangle = triangle;
                    _sweepTriangleT = t;
                    _sweepTrianglePoint = point;
                    _sweepTriangleNormal = normal;
                }
                return true;
            case SweepResult.Overlap:
                return false;
            default:
                return true;
        }
    }

    private bool SweepPre(IDynamicTreeProxy proxy)
    {
        if (!Accept(proxy))
            return false;
        if (proxy is not MeshTriangleShape triangle)
            return true;
        // Starting inside a triangle is rare and subtle: Jitter's general sweep answers it as ever.
        return !SweepTriangle(triangle);
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s)
            return false;
        var c = s.Owner;
        if (c.IsTrigger && !_queryTriggers)
            return false;
        if ((_queryMask & (1 << (c.GameObject.Layer & 31))) == 0)
            return false;
        if (_queryIgnoreBody is not null && ReferenceEquals(BodyOf(proxy), _queryIgnoreBody))
            return false;
        if (_queryStaticOnly && BodyOf(proxy) is { MotionType: not MotionType.Static })
            return false;
        if (_queryIgnoreRoot is { } root)
        {
            for (var t = c.Transform; t is not null; t = t.Parent)
            {
                if (t == root)
                    return false;
            }
        }
        return true;
    }
}
