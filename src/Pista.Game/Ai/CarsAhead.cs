using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Ai;

/// <summary>
/// The other cars of a race as one computer car sees them: the one it would run into next on its way to its node,
/// and the point beside that car to steer for instead, so that a car parked on the grid, standing across the road
/// or crawling ahead is driven round rather than into. It sees the player's car and the other computer car alike,
/// and it only steers round: the cars stay solid to each other.
/// </summary>
/// <remarks>
/// Cars are boxes of <see cref="HalfWidth"/> by <see cref="HalfLength"/>. A car counts as in the way when the straight
/// line from this car through its node and the node after passes closer to it than its half extent across that line,
/// this car's half width and <see cref="Margin"/>, and this car closes on it fast enough to reach it within
/// <see cref="LookTime"/>. Everything is worked in this car's own axes (x right, z forward). No allocation once the
/// cars are known.
/// </remarks>
public sealed class CarsAhead
{
    /// <summary>Half the width and half the length of a car, metres, about the largest of the four models.</summary>
    public const float HalfWidth = 1f, HalfLength = 2.4f;

    /// <summary>Room kept between the two cars' sides when passing, metres.</summary>
    public const float Margin = 0.7f;

    /// <summary>How far ahead in time a car in the way is seen, seconds.</summary>
    public const float LookTime = 2.5f;

    /// <summary>Nothing further than this is looked at, metres.</summary>
    public const float LookDistance = 80f;

    /// <summary>Closing more slowly than this, m/s, a car ahead is followed, not passed.</summary>
    public const float MinClosing = 1f;

    private Rigidbody[] _others = [];

    public int Count => _others.Length;

    /// <summary>Takes the scene's other cars (root objects with a drive model and a body), active or not: the race
    /// activates the models it runs.</summary>
    public void Find(Scene scene, GameObject self)
    {
        var found = new List<Rigidbody>();
        for (int i = 0; i < scene.RootCount; i++)
        {
            var go = scene.GetRoot(i);
            if (go != self && go.GetComponent<DriveModel>() is not null && go.GetComponent<Rigidbody>() is { } body)
                found.Add(body);
        }
        _others = [.. found];
    }

    /// <summary>
    /// The point to steer for, in this car's axes, when a car is in the way of the line through
    /// <paramref name="node"/> and <paramref name="next"/> (also in this car's axes); false when the way is clear.
    /// Of several cars in the way, the one reached first.
    /// </summary>
    public bool InTheWay(Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 node, Vector3 next, out Vector3 aim)
    {
        aim = default;
        float soonest = float.MaxValue;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float speed = Vector3.Dot(velocity, forward);
        for (int i = 0; i < _others.Length; i++)
        {
            var other = _others[i];
            if (!other.GameObject.ActiveInHierarchy)
                continue;
            var o = SteeringMath.ToLocal(other.Position, position, rotation);
            float closing = speed - Vector3.Dot(other.Velocity, forward);
            if (!Passing(o, closing, out float time) || time >= soonest)
                continue;
            // Its half extent across this car's way, by how it is turned, and this car's own half width beside it.
            var toSelf = Quaternion.Conjugate(rotation);
            float need = MathF.Abs(Vector3.Transform(other.Right, toSelf).X) * HalfWidth +
                         MathF.Abs(Vector3.Transform(other.Forward, toSelf).X) * HalfLength + HalfWidth + Margin;
            float gap = o.X - LineAt(node, next, o.Z);
            if (MathF.Abs(gap) >= need)
                continue;
            soonest = time;
            // By the side the line already passes on; dead ahead, by the left, as after touching a car.
            float side = gap >= 0f ? -1f : 1f;
            aim = new Vector3(o.X + side * need, 0f, MathF.Max(o.Z, 1f));
        }
        return soonest < float.MaxValue;
    }

    /// <summary>Whether any of the other cars (active ones) stands within <paramref name="radius"/> of <paramref name="point"/>.</summary>
    public bool AnyNear(Vector3 point, float radius)
    {
        for (int i = 0; i < _others.Length; i++)
        {
            if (_others[i].GameObject.ActiveInHierarchy && Vector3.DistanceSquared(_others[i].Position, point) < radius * radius)
                return true;
        }
        return false;
    }

    /// <summary>Whether a car at <paramref name="o"/> (this car's axes), closed on at <paramref name="closing"/> m/s,
    /// lies ahead within reach, and how soon the two noses meet.</summary>
    public static bool Passing(Vector3 o, float closing, out float time)
    {
        time = float.MaxValue;
        if (o.Z <= HalfLength || o.Z > LookDistance || closing < MinClosing)
            return false;
        time = (o.Z - 2f * HalfLength) / closing;
        return time < LookTime;
    }

    /// <summary>The sideways place, at <paramref name="z"/> metres ahead, of the line from this car through
    /// <paramref name="node"/> and on through <paramref name="next"/>.</summary>
    public static float LineAt(Vector3 node, Vector3 next, float z)
    {
        if (node.Z > 0.5f && z <= node.Z)
            return node.X * z / node.Z;
        float dz = next.Z - node.Z;
        if (MathF.Abs(dz) < 0.5f)
            return node.Z > 0.5f ? node.X : 0f;
        float f = Math.Clamp((z - node.Z) / dz, 0f, 2f);
        return node.X + (next.X - node.X) * f;
    }
}
