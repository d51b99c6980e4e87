/*
 * Keeps a capsule's dimensions and turns them into one Jitter shape on request; the setters only
 * clamp and mark the shape dirty. Height may be set below twice the radius, which is resolved when
 * the shape is built.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Pista.Engine.Physics;

/// <summary>
/// A capsule along local x, y or z (<see cref="Direction"/> 0, 1 or 2): <see cref="Height"/> is the whole length,
/// caps included, in metres.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = MathF.Max(1e-3f, value); MarkShapeDirty(); }
    }

    public float Height
    {
        get => _height;
        set { _height = MathF.Max(0f, value); MarkShapeDirty(); }
    }

    public int Direction
    {
        get => _direction;
        set { _direction = Math.Clamp(value, 0, 2); MarkShapeDirty(); }
    }

    internal override void BuildShapes(in Matrix4x4 toBody, List<RigidBodyShape> shapes)
    {
        Decompose(toBody, out var scale, out var rotation, out _);
        // The inner shape's axis is local y; turn it onto the chosen axis.
        Quaternion axis;
        float along, across;
        switch (_direction)
        {
            case 0:
                // Minus 90 degrees about z takes +y to +x.
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                // The cross-section must stay round, so the larger of the two sideways scales sets
                // the radius.
                along = scale.X; across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                along = scale.Z; across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                axis = Quaternion.Identity;
                along = scale.Y; across = MathF.Max(scale.X, scale.Z);
                break;
        }
        float r = MathF.Max(1e-3f, _radius * across);
        // Jitter's length excludes the caps: height 2 and radius 0.5 at scale 1 leave 1. A height
        // under 2r gives 0, a sphere.
        float length = MathF.Max(0f, _height * along - 2f * r);
        // The right-hand factor applies first: the capsule is turned onto its axis, then into the
        // body's frame.
        shapes.Add(new ColliderShape(this, new CapsuleShape(r, length), Vector3.Transform(_center, toBody), rotation * axis));
    }
}
