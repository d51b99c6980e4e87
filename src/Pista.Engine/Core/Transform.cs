/*
 * Stores an object's local pose and parent link, and derives its world pose on demand. Setters
 * write local values and call MarkDirty, which pushes staleness down to the children; world
 * getters call Refresh, which pulls fresh matrices from the parent chain. World setters first
 * convert their value into the parent's frame, then go through the local ones. SetParent changes
 * the links on both sides and then notifies the Scene and the GameObject. Reading a world value
 * may therefore write to the caches here and in ancestors.
 */
using System.Numerics;

namespace Pista.Engine.Core;

/// <summary>
/// Chooses whether Rotate and Translate read their argument along the transform's own axes or the
/// world's.
/// </summary>
public enum Space
{
    Self,
    World,
}

/// <summary>
/// Position, rotation and scale of a <see cref="GameObject"/> relative to its parent.
/// </summary>
/// <remarks>
/// The world frame is left-handed: x right, y up, z forward. System.Numerics conventions apply throughout
/// (row vectors, <c>a * b</c> on quaternions applies b first). Nothing here knows about the renderer's frame.
/// </remarks>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    /// <summary>
    /// Tracked apart from _dirty so that the matrix inversion is paid for only when the inverse is
    /// read.
    /// </summary>
    private bool _inverseDirty = true;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root => Parent is null ? this : Parent.Root;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches see a move cheaply.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        // Normalizing keeps rounding errors from building up when many small rotations are
        // multiplied in.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 LocalEulerAngles
    {
        // The angles are rebuilt from the quaternion, so they may differ from those set: a yaw of
        // -90 reads back as about 270.
        get => MathX.ToEuler(_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        // With an unrotated parent at (10, 0, 0) and scale 2, world (14, 0, 0) is stored as local
        // (2, 0, 0).
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        // Solves world = parent * local for local, the inverse of the product in Refresh.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>
    /// Built from the rotation rather than the matrix, so scale does not stretch the axis vectors.
    /// </summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must come first: it may rebuild the world matrix and mark the inverse stale.
            Refresh();
            if (_inverseDirty)
            {
                Matrix4x4.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    /// <summary>Sets world position and rotation in one go (one dirty pass instead of two).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * rotation);
        }
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>
    /// Applies rotation alone, so length is kept; TransformPoint also applies scale and
    /// translation.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        // Within about 1e-6 units of the target there is no usable direction, so the rotation
        // stays as it was.
        if (dir.LengthSquared() > 1e-12f)
            Rotation = MathX.LookRotation(dir, worldUp);
    }

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = MathX.Euler(eulerDegrees);
        // The right-hand factor applies first, so local * q turns about the object's own axes,
        // while q * world turns about the world's.
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>
    /// Distance is in world units for both spaces: (0, 0, 1) in Self moves one unit along Forward,
    /// even under a scaled parent.
    /// </summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.Self ? TransformDirection(delta) : delta;

    /// <summary>Re-parents this transform. With <paramref name="keepWorld"/> the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent)
            return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too. This
        // and the scene check run before any link changes, so a throw leaves the tree intact.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant.");
        }
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene)
            throw new InvalidOperationException($"'{GameObject.Name}' and '{parent.GameObject.Name}' live in different scenes.");
        // World pose and active state must be read before relinking, since afterwards they would
        // reflect the new parent.
        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            // Only position and rotation are compensated. The local scale is untouched, so the
            // world size changes if the two parents are scaled differently.
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
            _localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        // Needed even when the local pose is kept, because the world pose now depends on another
        // parent.
        MarkDirty();
        // Runs once the links are final, and before OnParentChanged, which thus sees an updated
        // root list and gets the earlier active state.
        GameObject.Scene.OnReparented(GameObject, parent is null);
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Depth-first search of the descendants for a direct or nested child of that name.</summary>
    public Transform? Find(string name)
    {
        // Checks all direct children before descending, so a direct match beats a deeper one under
        // an earlier sibling. Unlike Scene.Find, inactive and destroyed objects are not skipped.
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name)
                return c;
        }
        foreach (var c in _children)
        {
            var f = c.Find(name);
            if (f is not null)
                return f;
        }
        return null;
    }

    /// <summary>
    /// The live list that Scene walks; SetParent keeps it matched with each child's Parent.
    /// </summary>
    internal List<Transform> ChildrenList => _children;

    private void MarkDirty()
    {
        Version++;
        // A child only refreshes through its parent, so a dirty parent already has dirty children.
        if (_dirty)
            return;
        _dirty = true;
        _inverseDirty = true;
        foreach (var c in _children)
            c.MarkDirty();
    }

    /// <summary>
    /// Reading the parent's matrix refreshes the parent first, so a clean transform has clean
    /// ancestors. MarkDirty relies on this when it stops at a transform that is already dirty.
    /// </summary>
    private void Refresh()
    {
        if (!_dirty)
            return;
        // Row vectors apply the left factor first: with scale 2, yaw 90 and position (10, 0, 0),
        // the point (0, 0, 1) becomes (0, 0, 2), then (2, 0, 0), then (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            // Composed from quaternions rather than extracted from the matrix, which also carries
            // scale.
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
        _inverseDirty = true;
    }
}
