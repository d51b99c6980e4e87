/*
 * Checks the engine's sphere casts and its pair-set trimming against Jitter's own behaviour. The
 * cast tests build a small static scene, ask Jitter's tree directly through JitterSweep, ask
 * PhysicsWorld.SphereCast the same question, and compare hit or miss, distance and, for the fixed
 * cases, the contact point. The pair-set test fills a scene with balls, destroys most of them, and
 * then walks the private hash table by reflection to prove that the remaining pairs can still be
 * looked up.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

/// <summary>
/// The short cuts the physics takes against track meshes give Jitter's own answers: the closed-form sphere sweep
/// against the general convex sweep, and the trimmed pair set against the full one.
/// </summary>
public class TrackQueryTests
{
    /// <summary>
    /// The triangle lies in the plane y = x / 6 and winds so that its normal points up. The slight
    /// tilt keeps contact points and distances from being trivial round numbers.
    /// </summary>
    private static readonly Vector3 A = new(0f, 0f, 0f), B = new(0f, 0f, 4f), C = new(3f, 0.5f, 0f);

    /// <summary>A scene with one triangle (a, b, c) as a static mesh collider.</summary>
    private static PhysicsWorld OneTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        var engine = TestEngine.Create();
        var scene = engine.LoadScene(s =>
        {
            var mesh = new MeshData();
            mesh.AddVertex(a, Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(b, Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(c, Vector3.UnitY, Vector2.Zero);
            mesh.AddTriangle(0, 1, 2);
            s.CreateObject("Tri").AddComponent<MeshCollider>().SetMesh(mesh);
        });
        return PhysicsWorld.Of(scene);
    }

    /// <summary>Jitter's general sweep of the same sphere, with no short cut.</summary>
    private static bool JitterSweep(PhysicsWorld world, Vector3 origin, float radius, Vector3 dir, float max,
        out float lambda, out Vector3 point)
    {
        // The sweep below goes straight to Jitter's tree and bypasses PhysicsWorld. This tiny ray,
        // whose result is dropped, passes through the world first, so keep it ahead of the direct
        // query.
        world.Raycast(origin, dir, out _, 0.001f);
        JVector o = origin, d = dir;
        // With a unit direction lambda is a distance in metres, which is what lets callers compare
        // it with hit.Distance. The point kept is the one on the shape that was hit, not the one
        // on the sphere.
        bool found = world.Jitter.DynamicTree.SweepCastSphere(radius, o, d, max, null, null, out _, out _, out var pb, out _, out lambda);
        point = pb;
        return found;
    }

    /// <summary>
    /// Directions must be unit length, and misses belong here as much as hits, because the test
    /// compares the found flag too. For "face from above" the plane is at y = 1/6 under the origin,
    /// so the 0.02 sphere travels 3 - 0.167 - 0.020, about 2.813 m.
    /// </summary>
    private static readonly (string What, Vector3 Origin, Vector3 Dir, float Radius)[] SweepCases =
    [
        ("face from above", new Vector3(1f, 3f, 1f), -Vector3.UnitY, 0.02f),
        ("face from below (both sides count)", new Vector3(1f, -3f, 1f), Vector3.UnitY, 0.3f),
        ("slanted onto the face", new Vector3(-1f, 2f, 0.5f), Vector3.Normalize(new Vector3(0.8f, -1f, 0.3f)), 0.1f),
        ("grazing an edge", new Vector3(-0.15f, 3f, 2f), -Vector3.UnitY, 0.2f),
        ("onto a corner", new Vector3(3.1f, 3f, -0.1f), -Vector3.UnitY, 0.25f),
        ("sideways into an edge", new Vector3(-2f, 0.05f, 2f), Vector3.UnitX, 0.3f),
        ("past the triangle", new Vector3(5f, 3f, 5f), -Vector3.UnitY, 0.2f),
        ("parallel above it", new Vector3(-2f, 1f, 1f), Vector3.UnitX, 0.2f),
        ("moving away", new Vector3(1f, 1f, 1f), Vector3.UnitY, 0.2f),
        ("out of reach", new Vector3(1f, 30f, 1f), -Vector3.UnitY, 0.2f),
    ];

    // Each case with a wheel's short reach (the box query) and a long one (the tree's sweep).
    public static TheoryData<string, Vector3, Vector3, float, float> Sweeps()
    {
        var data = new TheoryData<string, Vector3, Vector3, float, float>();
        foreach (var (what, origin, dir, radius) in SweepCases)
        {
            // The two reaches must stay on either side of the point where the cast changes its
            // method, or one of the paths goes untested. "Out of reach" starts 30 m up, so it
            // misses with both.
            data.Add(what, origin, dir, radius, 4f);
            data.Add(what, origin, dir, radius, 10f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void A_sphere_cast_onto_a_track_triangle_meets_it_where_the_general_sweep_does(string what, Vector3 origin, Vector3 dir,
        float radius, float max)
    {
        var world = OneTriangle(A, B, C);
        bool expected = JitterSweep(world, origin, radius, dir, max, out float lambda, out var point);
        bool found = world.SphereCast(origin, radius, dir, out var hit, max);
        // Agreement on a miss is a pass as well; there is then no distance or point to compare.
        Assert.True(expected == found, what);
        if (!found)
            return;
        Assert.True(MathF.Abs(hit.Distance - lambda) < 2e-3f, $"{what}: {hit.Distance} against {lambda}");
        Assert.True(Vector3.Distance(hit.Point, point) < 5e-3f, $"{what}: {hit.Point} against {point}");
    }

    /// <summary>
    /// With the top at 0.5 the sphere travels 1.5 - 0.5 - 0.02 = 0.98 m to the box. With the top at
    /// -1 the box is beyond the 2 m reach, and the triangle is met first after about 1.31 m.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "a box on the triangle")]
    [InlineData(-1f, "a box under the triangle, not reached")]
    public void A_short_cast_meets_another_shape_on_the_track_before_the_track(float boxTop, string what)
    {
        var engine = TestEngine.Create();
        var scene = engine.LoadScene(s =>
        {
            var mesh = new MeshData();
            mesh.AddVertex(A, Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(B, Vector3.UnitY, Vector2.Zero);
            mesh.AddVertex(C, Vector3.UnitY, Vector2.Zero);
            mesh.AddTriangle(0, 1, 2);
            s.CreateObject("Tri").AddComponent<MeshCollider>().SetMesh(mesh);
            var box = s.CreateObject("Box");
            box.Transform.Position = new Vector3(1f, boxTop - 0.25f, 1f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        });
        var world = PhysicsWorld.Of(scene);
        var origin = new Vector3(1f, 1.5f, 1f);
        bool expected = JitterSweep(world, origin, 0.02f, -Vector3.UnitY, 2f, out float lambda, out _);
        Assert.True(world.SphereCast(origin, 0.02f, -Vector3.UnitY, out var hit, 2f), what);
        Assert.True(expected, what);
        Assert.True(MathF.Abs(hit.Distance - lambda) < 2e-3f, $"{what}: {hit.Distance} against {lambda}");
        // Equal distances alone would not show which collider was reported, so the name is checked
        // as well.
        Assert.Equal(boxTop > 0f ? "Box" : "Tri", hit.Collider!.GameObject.Name);
    }

    [Fact]
    public void Random_sphere_casts_aimed_at_a_triangle_agree_with_the_general_sweep()
    {
        // The fixed seed makes the cases the same in every run, so a failing case number can be
        // reproduced. Adding, removing or reordering a draw changes all the cases after it.
        var rng = new Random(7);
        Vector3 R(float s) => new((float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s, (float)(rng.NextDouble() * 2 - 1) * s);
        int hits = 0;
        for (int i = 0; i < 150; i++)
        {
            var a = R(3f);
            var b = a + R(4f);
            var c = a + R(4f);
            // The cross product's length is twice the area, so triangles under 0.25 square metres
            // are skipped as slivers.
            if (Vector3.Cross(b - a, c - a).Length() < 0.5f)
                continue;
            var world = OneTriangle(a, b, c);
            // Aimed at a point of the triangle (or a little past an edge), from a few metres off.
            float u = (float)rng.NextDouble(), v = (float)rng.NextDouble() * (1 - u);
            var target = a + (b - a) * u + (c - a) * v + R(0.3f);
            // The origin is 2 to 5 m from the target, well within the 10 m reach, so a miss comes
            // from the aim and not from the range.
            var origin = target + Vector3.Normalize(R(1f) + new Vector3(0f, 0.3f, 0f)) * (2f + (float)rng.NextDouble() * 3f);
            var dir = Vector3.Normalize(target - origin);
            float radius = 0.02f + (float)rng.NextDouble() * 0.3f;
            bool expected = JitterSweep(world, origin, radius, dir, 10f, out float lambda, out _);
            bool found = world.SphereCast(origin, radius, dir, out var hit, 10f);
            if (expected && found)
            {
                hits++;
                Assert.True(MathF.Abs(hit.Distance - lambda) < 2e-3f, $"case {i}: {hit.Distance} against {lambda}");
            }
            else if (expected != found)
            {
                // Only a touch too slight for either to be sure of may differ: the sphere passes within a hair.
                Assert.True(SphereSweepNearMiss(origin, dir, radius, a, b, c), $"case {i}: ours {found}, Jitter's {expected}");
            }
        }
        // Guards against a run that passes because hardly any case had both sweeps hitting.
        Assert.True(hits > 100, $"only {hits} hits compared");
    }

    /// <summary>Whether the sphere's path passes the triangle within a millimetre of touching it.</summary>
    private static bool SphereSweepNearMiss(Vector3 o, Vector3 d, float r, Vector3 a, Vector3 b, Vector3 c)
    {
        float nearest = float.MaxValue;
        // Samples the sphere's centre every 0.5 mm along 10 m, the same reach as the casts it
        // judges; change one and the other must follow. A path that cuts well into the triangle
        // has a nearest distance far below the radius, so the 2 mm tolerance does not excuse a
        // real hit that was missed.
        for (int k = 0; k <= 20000; k++)
        {
            var p = o + d * (k * 10f / 20000);
            nearest = MathF.Min(nearest, Vector3.Distance(SphereSweep.ClosestPoint(p, a, b, c), p));
        }
        return MathF.Abs(nearest - r) < 2e-3f;
    }

    [Fact]
    public void The_pair_set_shrinks_when_pairs_go_and_still_finds_every_pair()
    {
        // Checked first because both the trim and the reflection below depend on the layout of
        // Jitter's internals.
        Assert.True(PairSetTrim.Available, "Jitter's pair set has changed shape; the trim is off");
        var engine = TestEngine.Create();
        var balls = new List<GameObject>();
        var scene = engine.LoadScene(s =>
        {
            PhysicsFixtures.Ground(s, half: 20f, cell: 1f);
            for (int i = 0; i < 400; i++)
            {
                var go = s.CreateObject("Ball" + i);
                // Twenty rows of twenty balls, 1.2 m apart in x and 1.05 m in height, all above
                // the 40 m wide ground. The closely packed balls and the 1 m ground cells are
                // there to produce many overlapping bounds.
                go.Transform.Position = new Vector3(i % 20 * 1.2f - 12f, 0.5f + i / 20 * 1.05f, 0f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>();
                balls.Add(go);
            }
        });
        engine.RunFrames(20);
        var tree = PhysicsWorld.Of(scene).Jitter.DynamicTree;
        int grown = tree.HashSetInfo.TotalSize;
        // A set that never grew past the minimum would leave nothing to trim, and the size check
        // further down would mean nothing.
        Assert.True(grown > PairSetTrim.MinimumSlots, $"only {grown} slots: the scene makes too few pairs to test a trim");

        // Most of the balls go; the next step trims the set while the rest still have their pairs.
        for (int i = 20; i < balls.Count; i++)
            engine.Destroy(balls[i]);
        engine.RunFrames(2);
        var (total, count) = tree.HashSetInfo;
        Assert.True(total < grown, $"still {total} slots for {count} pairs");
        AssertEveryPairFindable(tree);

        // The balls left keep moving, so their pairs are looked up, added and removed in the trimmed set.
        engine.RunFrames(60);
        AssertEveryPairFindable(tree);
        // A ball whose pairs with the ground had been lost would get no contacts and fall through.
        for (int i = 0; i < 20; i++)
            Assert.True(balls[i].Transform.Position.Y > 0.3f, $"{balls[i].Name} sank into the ground");
    }

    /// <summary>Each stored pair sits where Jitter's own hash and probing look for it.</summary>
    private static void AssertEveryPairFindable(DynamicTree tree)
    {
        // The field is private, so it is read by name; a rename in Jitter makes this throw rather
        // than pass quietly.
        var set = typeof(DynamicTree).GetField("potentialPairs", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(tree)!;
        var slots = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var pairType = slots.GetType().GetElementType()!;
        var idField = pairType.GetField("ID")!;
        var hash = pairType.GetMethod("GetHash")!;
        // Masking replaces a modulo and holds only while the slot count is a power of two.
        int mask = slots.Length - 1;
        for (int i = 0; i < slots.Length; i++)
        {
            object pair = slots.GetValue(i)!;
            long id = (long)idField.GetValue(pair)!;
            // An ID of zero marks an empty slot.
            if (id == 0)
                continue;
            int at = (int)hash.Invoke(pair, null)! & mask;
            // Follows linear probing from the pair's home slot, wrapping at the end: in 8 slots, a
            // pair with home 6 that was stored in slot 0 is reached through 6, 7, 0. An empty slot
            // on the way would end a real lookup early, so it fails the test. The walk ends at
            // slot i at the latest, since the pair is stored there.
            while ((long)idField.GetValue(slots.GetValue(at)!)! != id)
            {
                Assert.True((long)idField.GetValue(slots.GetValue(at)!)! != 0, $"pair in slot {i} cannot be found");
                at = (at + 1) & mask;
            }
        }
    }
}
