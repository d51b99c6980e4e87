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
        hit.SurfaceGrip = proxy is MeshTriangleShape triangle ? triangle.Grip : 1f;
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
        bool found = _world.DynamicTree.SweepCastSphere(radius, o, d, max, _sweepPre, null,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        ClearQuery();
        if (!found || OwnerOf(proxy) is not { } owner)
            return false;
        hit.Point = pointB;
        // The sweep's normal points from the sphere into the surface.
        hit.Normal = SafeNormal(-(Vector3)normal, -dir);
        hit.Distance = lambda;
        hit.Collider = owner;
        hit.SurfaceGrip = proxy is MeshTriangleShape triangle ? triangle.Grip : 1f;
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

    private bool SweepPre(IDynamicTreeProxy proxy) => Accept(proxy);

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
