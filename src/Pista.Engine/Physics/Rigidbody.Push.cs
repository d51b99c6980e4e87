using System.Numerics;
using Jitter2.Dynamics;

namespace Pista.Engine.Physics;

public sealed partial class Rigidbody
{
    /// <summary>
    /// The push, in newtons, that the static world (ground, walls, fences) gave this body's own shapes in the last
    /// fixed step: the solver's normal impulses of the last substep over the substep's length, summed over every
    /// contact point whose normal, seen from the body, points up by at most <paramref name="maxNormalUp"/> (its y
    /// component; 1 takes every point, a small value only walls). Zero before the first step and for a body at rest
    /// on nothing.
    /// </summary>
    /// <remarks>
    /// <para>The solver's own impulses, so a speculative contact that stopped the body short of a wall counts as
    /// much as one that touched it, and a hit shows as the push that took the body's speed into the wall. Wheel
    /// contacts are not contacts of the shapes and are never in it.</para>
    /// <para>Read it between steps (from fixed-step code); it does not allocate.</para>
    /// </remarks>
    public Vector3 StaticPush(float maxNormalUp = 1f)
    {
        if (Body is not { } body || World is not { } world)
            return Vector3.Zero;
        float substep = world.StepDt / world.SubstepCount;
        if (!(substep > 0f))
            return Vector3.Zero;
        // Summed in fixed point: Jitter keeps a body's contacts in a hash set, whose order differs from process to
        // process, and a float sum in another order rounds to another result.
        var sum = default(FixedSum);
        foreach (var arbiter in body.Contacts)
        {
            bool first = arbiter.Body1 == body;
            var other = first ? arbiter.Body2 : arbiter.Body1;
            if (other.MotionType != MotionType.Static || arbiter.Handle.IsZero)
                continue;
            ref var data = ref arbiter.Handle.Data;
            // A positive impulse pushes body 2 along the normal and body 1 against it.
            float side = first ? -1f : 1f;
            // The points the last solve used: one that came apart in that step is no longer valid, but it pushed.
            uint mask = data.UsageMask >> 4;
            if ((mask & ContactData.MaskContact0) != 0) Add(ref sum, data.Contact0.Normal, data.Contact0.Impulse, side, maxNormalUp);
            if ((mask & ContactData.MaskContact1) != 0) Add(ref sum, data.Contact1.Normal, data.Contact1.Impulse, side, maxNormalUp);
            if ((mask & ContactData.MaskContact2) != 0) Add(ref sum, data.Contact2.Normal, data.Contact2.Impulse, side, maxNormalUp);
            if ((mask & ContactData.MaskContact3) != 0) Add(ref sum, data.Contact3.Normal, data.Contact3.Impulse, side, maxNormalUp);
        }
        return sum.Value / substep;
    }

    private static void Add(ref FixedSum sum, Vector3 normal, float impulse, float side, float maxNormalUp)
    {
        if (!(impulse > 0f) || !float.IsFinite(impulse))
            return;
        var n = normal * side;
        if (n.Y <= maxNormalUp)
            sum.Add(n * impulse);
    }

    /// <summary>A vector sum that comes out the same in any order: each term rounded to a millionth and added as integers.</summary>
    private struct FixedSum
    {
        private const double Scale = 1 << 20;
        // Far beyond any push a body meets, well within a long's range at this scale.
        private const double Limit = 1e12;
        private long _x, _y, _z;

        public void Add(Vector3 v)
        {
            _x += Round(v.X);
            _y += Round(v.Y);
            _z += Round(v.Z);
        }

        public readonly Vector3 Value => new((float)(_x / Scale), (float)(_y / Scale), (float)(_z / Scale));

        private static long Round(float f) => (long)Math.Round(Math.Clamp((double)f, -Limit, Limit) * Scale);
    }
}
