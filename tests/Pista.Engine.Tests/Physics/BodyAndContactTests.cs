/*
 * Physics tests that run a real engine for a stretch of simulated time and then check what bodies,
 * contacts, rays and drawn poses report. In nearly all of them a scene is built inside the
 * LoadScene callback, the bodies and recorders made there are captured in outer locals, a velocity
 * is set where one is needed, the engine is run, and the captured objects are read. The callback
 * must have run before those locals are used, since they start as null. Hook counts and first-hit
 * data come from ContactRecorder components, while StaySpeeds and PoseReader compare values during
 * the fixed steps themselves. Steps are 0.02 s, which most of the distances and tolerances are
 * built on.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Physics;

public class BodyAndContactTests
{
    /// <summary>
    /// The box falls 2.5 m, which takes about 0.7 s, so the 4 s run leaves over three seconds for
    /// it to settle before it is measured.
    /// </summary>
    [Fact]
    public void BoxDroppedOnTriangleMeshComesToRestWithoutSinking()
    {
        var engine = TestEngine.Create();
        Rigidbody box = null!;
        engine.LoadScene(s =>
        {
            PhysicsFixtures.Ground(s, 10f, 2f);
            var go = s.CreateObject("Box");
            // Over a vertex of the grid: the worst place for seams.
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            go.AddComponent<BoxCollider>();
            box = go.AddComponent<Rigidbody>();
            box.Mass = 50f;
        });
        engine.RunSeconds(4f);
        // A unit box resting on ground at height 0 has its centre at 0.5. The range allows 3 cm of
        // sinking but only 5 mm of hovering.
        Assert.InRange(box.Position.Y, 0.47f, 0.505f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // The box was dropped straight down, so any sideways travel would have to come from
        // contacts with the mesh, such as an inner edge pushing it.
        Assert.InRange(MathF.Abs(box.Position.X) + MathF.Abs(box.Position.Z), 0f, 0.05f);
    }

    /// <summary>
    /// Box and wall overlap only while the box centre lies between z = 3.35 and 4.65, a 1.3 m
    /// window. At 1.6 m a step the centre goes 0, 1.6, 3.2, 4.8 and skips the window, so without
    /// continuous collision no step ever finds them touching. Changing the speed, the sizes or the
    /// start could land a step inside it and spoil the second case.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)] // the fixture does tunnel: 1.6 m a step against a 0.3 m wall
    public void ContinuousCollisionStopsAFastBodyAtAThinWall(bool continuous, bool passes)
    {
        var engine = TestEngine.Create();
        Rigidbody box = null!;
        engine.LoadScene(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 4f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.3f);
            var go = s.CreateObject("Box");
            go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            box = go.AddComponent<Rigidbody>();
            box.UseGravity = false;
            box.ContinuousCollision = continuous;
        });
        box.Velocity = new Vector3(0f, 0f, 80f);
        engine.RunSeconds(0.5f);
        // The centre passing the wall's middle at z = 4 counts as through. An unhindered box would
        // be near z = 40 by now, so the two outcomes lie far apart.
        Assert.Equal(passes, box.Position.Z > 4f);
    }

    /// <summary>
    /// The zone spans z = 4 to 6 and the ball's radius is 0.3, so they overlap while the ball's
    /// centre is between 3.7 and 6.3. At 10 m/s that lasts about 0.26 s, or some 13 steps, which is
    /// why stays are expected between the single enter and the single exit.
    /// </summary>
    [Fact]
    public void BodyPassingThroughTriggerGetsEnterAndExitOnceAndIsNotPushed()
    {
        var engine = TestEngine.Create();
        ContactRecorder zone = null!, ball = null!;
        Rigidbody rb = null!;
        engine.LoadScene(s =>
        {
            var t = s.CreateObject("Zone");
            t.Transform.Position = new Vector3(0f, 0f, 5f);
            var box = t.AddComponent<BoxCollider>();
            box.Size = new Vector3(4f, 4f, 2f);
            box.IsTrigger = true;
            zone = t.AddComponent<ContactRecorder>();
            var b = s.CreateObject("Ball");
            b.Tag = "Medalla";
            b.AddComponent<SphereCollider>().Radius = 0.3f;
            rb = b.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            ball = b.AddComponent<ContactRecorder>();
        });
        rb.Velocity = new Vector3(0f, 0f, 10f);
        engine.RunSeconds(1.5f);
        Assert.Equal((1, 1), (zone.TriggerEnter, zone.TriggerExit));
        // The ball carries no trigger collider of its own, yet it must hear the same enter and
        // exit as the zone does.
        Assert.Equal((1, 1), (ball.TriggerEnter, ball.TriggerExit));
        Assert.True(zone.TriggerStay > 0);
        Assert.Equal("Medalla", zone.OtherTag);
        // An unchanged velocity shows that the trigger pushed nothing. This also relies on gravity
        // being off.
        Assert.Equal(10f, rb.Velocity.Z, 3);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    /// <summary>
    /// The pickup switches its own object off from inside the enter hook, while the physics is
    /// still handing out reports. The car goes on for 9 m, well past the pickup at z = 3, so a stay
    /// or an exit would have had time to arrive if the pair were still being reported.
    /// </summary>
    [Fact]
    public void ObjectDeactivatedInsideItsTriggerHookGetsNoMoreReports()
    {
        var engine = TestEngine.Create(new LogCapture());
        ContactRecorder pickup = null!;
        Rigidbody rb = null!;
        engine.LoadScene(s =>
        {
            var t = s.CreateObject("Pickup");
            t.Transform.Position = new Vector3(0f, 0f, 3f);
            t.AddComponent<SphereCollider>().IsTrigger = true;
            pickup = t.AddComponent<ContactRecorder>();
            pickup.DeactivateOnEnter = true;
            var b = s.CreateObject("Car");
            b.AddComponent<BoxCollider>();
            rb = b.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        });
        rb.Velocity = new Vector3(0f, 0f, 6f);
        engine.RunSeconds(1.5f);
        // Enter is counted before the object is deactivated, so it reads 1, and nothing may follow
        // it.
        Assert.Equal((1, 0, 0), (pickup.TriggerEnter, pickup.TriggerStay, pickup.TriggerExit));
        Assert.Equal(6f, rb.Velocity.Z, 3);
    }

    /// <summary>
    /// The wall's near face is at z = 7.5 and the box reaches 2 m ahead of its centre, so they
    /// touch with the centre at 5.5. That is 1.1 s in at 5 m/s and 0.275 s at 20 m/s, both well
    /// inside the 2 s run.
    /// </summary>
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 5f)]
    [InlineData(false, 20f)]
    [InlineData(true, 20f)] // a car into a wall: stopped short by a speculative contact the step before it touches
    [InlineData(false, 20f, false)] // the box made before the wall
    [InlineData(true, 20f, false)]
    [InlineData(false, 5f, true, true)] // the wall's collider switched off and on again: the physics sees it anew
    [InlineData(false, 20f, true, true)]
    [InlineData(true, 20f, true, true)]
    public void A_box_driven_into_a_wall_reports_the_speed_it_hit_at(bool continuous, float speed, bool wallFirst = true,
        bool rebuilt = false)
    {
        Collider wallCollider = null!;
        var engine = TestEngine.Create();
        ContactRecorder rec = null!;
        StaySpeeds stays = null!;
        Rigidbody body = null!;
        engine.LoadScene(s =>
        {
            // Only the bare object is created early here. Its collider, body and recorders are
            // still added after the wall's collider, in both orders.
            var early = wallFirst ? null : s.CreateObject("Box");
            var wall = s.CreateObject("Wall");
            wall.Transform.Position = new Vector3(0f, 0f, 8f);
            wallCollider = wall.AddComponent<BoxCollider>();
            ((BoxCollider)wallCollider).Size = new Vector3(10f, 4f, 1f);
            var go = early ?? s.CreateObject("Box");
            go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            body = go.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.ContinuousCollision = continuous;
            rec = go.AddComponent<ContactRecorder>();
            stays = go.AddComponent<StaySpeeds>();
        });
        // A frame has to run while the collider is off, so that the engine gets to see it gone
        // before it returns. The box has no velocity yet and is still at its start, clear of the
        // wall.
        if (rebuilt)
        {
            wallCollider.Enabled = false;
            engine.RunFrames(1);
            wallCollider.Enabled = true;
        }
        body.Velocity = new Vector3(0f, 0f, speed);
        engine.RunSeconds(2f);
        Assert.Equal(1, rec.CollisionEnter);
        // For 20 m/s this accepts 18 to 21. A speed read after the solver had already slowed the
        // box would fall below it.
        Assert.InRange(rec.FirstImpactSpeed, 0.9f * speed, 1.05f * speed);
        // The wall's velocity less the box's: back along the way it came.
        Assert.InRange(-rec.FirstRelativeVelocity.Z, 0.9f * speed, 1.05f * speed);
        // Stays after it report the box's speed then, not the one it hit at: a box stopped by a speculative contact
        // still closes on the wall for a step or two after the hit.
        Assert.True(stays.WorstMismatch < 0.05f * speed, $"a stay was {stays.WorstMismatch} m/s off the box's speed then");
        // By the last stay the box should have all but stopped: under 2 m/s for a 20 m/s hit.
        Assert.True(rec.LastStayRelativeVelocity.Length() < 0.1f * speed, $"stays at {rec.LastStayRelativeVelocity}");
    }

    /// <summary>Compares every stay's relative velocity with its body's velocity at the start of that step (the other
    /// side standing still), and keeps the worst difference.</summary>
    private sealed class StaySpeeds : Component
    {
        private Vector3 _atStart;
        public float WorstMismatch;

        protected internal override void FixedUpdate() => _atStart = GetComponent<Rigidbody>()!.Velocity;

        /// <summary>
        /// Against a still wall the relative velocity is the box's own velocity negated, so the sum
        /// is zero when the two agree. If the box moved at 1 m/s and a stay still reported the -20
        /// of the hit, the sum would have length 19.
        /// </summary>
        protected internal override void OnCollisionStay(Collision collision) =>
            WorstMismatch = MathF.Max(WorstMismatch, (collision.RelativeVelocity + _atStart).Length());
    }

    /// <summary>Two boxes driven at each other, or one into the back of a slower one, away from the origin: each hears the
    /// other's velocity less its own at the touch, whichever was made first and whether or not a speculative contact
    /// stopped them short, and a point between them.</summary>
    [Theory]
    [InlineData(10f, -10f, false, false)]
    [InlineData(10f, -10f, true, false)]
    [InlineData(10f, -10f, false, true)]
    [InlineData(25f, 5f, true, false)]
    [InlineData(25f, 5f, false, true)]
    [InlineData(25f, 5f, true, true)]
    public void Two_moving_boxes_each_report_the_others_velocity_less_their_own(float speedA, float speedB, bool continuous, bool bFirst)
    {
        var engine = TestEngine.Create();
        ContactRecorder recA = null!, recB = null!;
        Rigidbody a = null!, b = null!;
        // Being off the origin matters for the contact point checks: a point given relative to a
        // body instead of in world space would lie near 0 and miss the ranges around x = 5 and y =
        // 3.
        var at = new Vector3(5f, 3f, 0f);
        engine.LoadScene(s =>
        {
            (Rigidbody, ContactRecorder) Box(string name, float z)
            {
                var go = s.CreateObject(name);
                // The centres start 10 m apart and each box is 4 m long, which leaves a 6 m gap.
                // Every row closes at 20 m/s, so they meet after about 0.3 s.
                go.Transform.Position = at + new Vector3(0f, 0f, z);
                go.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
                var body = go.AddComponent<Rigidbody>();
                body.UseGravity = false;
                body.ContinuousCollision = continuous;
                return (body, go.AddComponent<ContactRecorder>());
            }
            // Objects, colliders and bodies are all created in the chosen order, so a sign that
            // depended on which body came first would show up in one of the two orders.
            if (bFirst)
            {
                (b, recB) = Box("B", 10f);
                (a, recA) = Box("A", 0f);
            }
            else
            {
                (a, recA) = Box("A", 0f);
                (b, recB) = Box("B", 10f);
            }
        });
        a.Velocity = new Vector3(0f, 0f, speedA);
        b.Velocity = new Vector3(0f, 0f, speedB);
        engine.RunSeconds(1f);
        Assert.Equal(1, recA.CollisionEnter);
        Assert.Equal(1, recB.CollisionEnter);
        float closing = speedA - speedB;
        // A hears B's velocity less its own, for example -10 - 10 = -20, and B hears +20. The sign
        // turns both into the positive closing speed, so one range serves the two.
        foreach (var (rec, sign) in new[] { (recA, -1f), (recB, 1f) })
        {
            var v = rec.FirstRelativeVelocity;
            Assert.InRange(sign * v.Z, 0.9f * closing, 1.05f * closing);
            // The boxes move along z only, so a sideways part in the reported velocity would be an
            // error; 5% of the closing speed is allowed.
            Assert.InRange(new Vector2(v.X, v.Y).Length(), 0f, 0.05f * closing);
            Assert.InRange(rec.FirstContact.Point.X, at.X - 1.01f, at.X + 1.01f);
            Assert.InRange(rec.FirstContact.Point.Y, at.Y - 0.51f, at.Y + 0.51f);
        }
    }

    /// <summary>A car-sized hull at speed into the back of a resting one, a little off its line: the solver's
    /// speculative contact hands the hit body its momentum while the two are still a few centimetres apart, and they may
    /// part without ever touching. Both still hear of the hit, once, with the speed it came in at.</summary>
    [Theory]
    [InlineData(65f, 0.3f)] // about 146 mph: the hit body was sent off at 30 m/s and neither side heard of it
    [InlineData(65f, -0.6f)]
    [InlineData(44f, 0.3f)]
    [InlineData(20f, 0.3f)]
    [InlineData(65f, 0f)]
    public void A_fast_hull_into_a_resting_one_is_reported_to_both_with_its_speed(float speed, float offset)
    {
        var engine = TestEngine.Create();
        ContactRecorder recA = null!, recB = null!;
        Rigidbody a = null!, b = null!;
        engine.LoadScene(s =>
        {
            (Rigidbody, ContactRecorder) Hull(string name, Vector3 at)
            {
                var go = s.CreateObject(name);
                go.Transform.Position = at;
                var corners = new Vector3[8];
                // Each of the three low bits of i picks one side of an axis, which yields all
                // eight corners of a 1.8 by 1.2 by 4.4 m block. For i = 5 the bits for x and z are
                // set, giving (0.9, -0.6, 2.2).
                for (int i = 0; i < 8; i++)
                    corners[i] = new Vector3((i & 1) == 0 ? -0.9f : 0.9f, (i & 2) == 0 ? -0.6f : 0.6f, (i & 4) == 0 ? -2.2f : 2.2f);
                go.AddComponent<ConvexHullCollider>().SetPoints(corners);
                var body = go.AddComponent<Rigidbody>();
                body.Mass = 1200f;
                body.UseGravity = false;
                body.CanSleep = false;
                body.ContinuousCollision = true;
                return (body, go.AddComponent<ContactRecorder>());
            }
            (a, recA) = Hull("A", new Vector3(offset, 3f, 0f));
            (b, recB) = Hull("B", new Vector3(0f, 3f, 20f));
        });
        a.Velocity = new Vector3(0f, 0f, speed);
        engine.RunSeconds(1.5f);
        // With equal masses, a hit without any bounce would leave both at half the incoming speed.
        // Asking for 0.4 of it proves that momentum really was passed on before the reports are
        // checked.
        Assert.True(b.Velocity.Z > 0.4f * speed, $"the hit body moves at {b.Velocity.Z} m/s");
        Assert.Equal((1, 1), (recA.CollisionEnter, recB.CollisionEnter));
        // ContactRecorder stores the speed only when the enter carries a contact, so an enter with
        // no contact points would leave 0 here and fail too.
        Assert.InRange(recA.FirstImpactSpeed, 0.9f * speed, 1.05f * speed);
        Assert.InRange(recB.FirstImpactSpeed, 0.9f * speed, 1.05f * speed);
        // The normal points towards the body that receives the report, so for B it runs along +z,
        // the way A was driving.
        Assert.True(recB.FirstContact.Normal.Z > 0.9f, $"B is pushed along {recB.FirstContact.Normal}");
    }

    /// <summary>
    /// The floor's top is at height 0 and the box's underside starts at 1.25, so the fall takes
    /// about half a second and the rest of the 2 s is spent lying on the floor.
    /// </summary>
    [Fact]
    public void FallingBoxReportsCollisionEnterWithContactPointAndImpactSpeed()
    {
        var engine = TestEngine.Create();
        ContactRecorder rec = null!, floorRec = null!;
        engine.LoadScene(s =>
        {
            var floor = s.CreateObject("Floor");
            floor.Tag = "Suelo";
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            floorRec = floor.AddComponent<ContactRecorder>();
            var go = s.CreateObject("Box");
            go.Transform.Position = new Vector3(0f, 1.75f, 0f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>().Mass = 10f;
            rec = go.AddComponent<ContactRecorder>();
        });
        engine.RunSeconds(2f);
        Assert.Equal(1, rec.CollisionEnter);
        Assert.Equal(1, floorRec.CollisionEnter);
        Assert.Equal("Suelo", rec.OtherTag);
        Assert.Equal(0f, rec.FirstContact.Point.Y, 1);
        Assert.InRange(MathF.Abs(rec.FirstContact.Point.X), 0f, 0.51f);
        Assert.True(rec.FirstContact.Normal.Y > 0.99f, $"normal {rec.FirstContact.Normal} should push the box up");
        // Each side gets the normal pointing at itself: up for the box, down for the floor.
        Assert.True(floorRec.FirstContact.Normal.Y < -0.99f);
        // Dropped 1.25 m: about 4.95 m/s at impact.
        Assert.InRange(rec.FirstImpactSpeed, 4.3f, 5.3f);
        // Settling must not break the contact, not even for one step, or an exit would be counted.
        Assert.Equal(0, rec.CollisionExit);
        // At rest on the floor it reports what it moves at now, not the speed it came in at.
        Assert.True(rec.CollisionStay > 0);
        Assert.True(rec.LastStayRelativeVelocity.Length() < 0.5f, $"resting at {rec.LastStayRelativeVelocity}");
    }

    /// <summary>
    /// Distances from the origin to the nearest surface. The box is centred 5 up with a half height
    /// of 0.5, which gives 4.5. The sphere's radius of 0.5 is scaled by 1.5 to 0.75, which gives
    /// 4.25. The flat mesh lies 6 below.
    /// </summary>
    public static TheoryData<string, float> RayTargets => new()
    {
        { "box", 4.5f },
        { "sphere", 4.25f },
        { "mesh", 6f },
    };

    [Theory]
    [MemberData(nameof(RayTargets))]
    public void RaycastReportsDistancePointAndCollider(string target, float expected)
    {
        var engine = TestEngine.Create();
        Collider wanted = null!;
        PhysicsWorld world = null!;
        engine.LoadScene(s =>
        {
            world = PhysicsWorld.Of(s);
            var go = s.CreateObject(target);
            go.Layer = 3;
            switch (target)
            {
                case "box":
                    go.Transform.Position = new Vector3(0f, 5f, 0f);
                    wanted = go.AddComponent<BoxCollider>();
                    break;
                case "sphere":
                    go.Transform.Position = new Vector3(0f, 5f, 0f);
                    wanted = go.AddComponent<SphereCollider>();
                    // The scale is set after the collider was added, so the ray finds the right
                    // surface only if the collider follows later changes of scale.
                    go.Transform.LocalScale = new Vector3(1.5f);
                    break;
                default:
                    // The sideways shift makes the vertical ray meet the mesh at local (-0.37,
                    // -0.81) instead of at the mesh's own origin.
                    go.Transform.Position = new Vector3(0.37f, -6f, 0.81f);
                    var mc = go.AddComponent<MeshCollider>();
                    mc.SetMesh(PhysicsFixtures.Grid(5f, 1f));
                    wanted = mc;
                    break;
            }
        });
        var dir = target == "mesh" ? -Vector3.UnitY : Vector3.UnitY;
        // The direction is deliberately not of unit length: the distance must come back in metres,
        // not in multiples of the vector. For the box that would be 1.5 instead of 4.5. No frame
        // is run first, so a query has to see colliders straight after the scene loads.
        Assert.True(world.Raycast(Vector3.Zero, dir * 3f, out var hit, 50f));
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal(expected, Vector3.Dot(hit.Point, dir), 3);
        Assert.Same(wanted, hit.Collider);
        Assert.True(Vector3.Dot(hit.Normal, dir) < -0.99f);
        // The mask has every bit set except layer 3, the target's own layer, so the ray must find
        // nothing.
        Assert.False(world.Raycast(Vector3.Zero, dir, out _, 50f, layerMask: ~(1 << 3)));
        // A reach 1 cm short of the surface must miss, which shows that the maximum distance is
        // respected.
        Assert.False(world.Raycast(Vector3.Zero, dir, out _, expected - 0.01f));
    }

    [Fact]
    public void LayersThatDoNotCollidePassThroughEachOther()
    {
        var engine = TestEngine.Create();
        Rigidbody rb = null!;
        engine.LoadScene(s =>
        {
            PhysicsFixtures.Ground(s, 10f, 2f).GameObject.Layer = 4;
            var go = s.CreateObject("Ghost");
            go.Layer = 5;
            go.Transform.Position = new Vector3(0.3f, 1f, 0.3f);
            go.AddComponent<SphereCollider>();
            rb = go.AddComponent<Rigidbody>();
            PhysicsWorld.Of(s).SetLayerCollision(4, 5, false);
        });
        engine.RunSeconds(1f);
        // One second of free fall covers about 4.9 m, taking the ghost from 1 to roughly -3.9. Had
        // the ground held it, it would still be above 0.
        Assert.True(rb.Position.Y < -2f, $"the ghost stopped at {rb.Position.Y}");
    }

    [Fact]
    public void RenderPoseIsInterpolatedAndPhysicsPoseIsRestoredBeforeTheNextStep()
    {
        var engine = TestEngine.Create();
        Rigidbody rb = null!;
        engine.LoadScene(s =>
        {
            var go = s.CreateObject("Mover");
            go.AddComponent<SphereCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
        });
        rb.Velocity = new Vector3(10f, 0f, 0f);
        // 144 Hz frames: most frames fall between two 50 Hz steps.
        float last = rb.Transform.Position.X;
        float physicsBefore = rb.Position.X;
        for (int i = 0; i < 60; i++)
        {
            engine.RunFrame(1f / 144f);
            float drawn = rb.Transform.Position.X;
            // At 10 m/s a frame should move the drawn body 0.069 m, and up to half as much again
            // is accepted. Drawing the raw physics pose would jump 0.2 m on a step frame and fail.
            Assert.InRange(drawn - last, 0f, 10f / 144f * 1.5f);
            // The drawn pose trails the physics pose by at most one step, 0.2 m, and never runs
            // ahead of it.
            Assert.InRange(drawn, rb.Position.X - 0.2f - 1e-4f, rb.Position.X + 1e-4f);
            last = drawn;
        }
        // Sixty frames cover 0.417 s, which holds twenty whole steps or 4 m of travel; 3.5 m
        // leaves room for a step or two.
        Assert.True(rb.Position.X > physicsBefore + 3.5f);
        // The step adds exactly v·dt to the physics pose: the drawn pose never leaked into it.
        float before = rb.Position.X;
        // About 0.017 s is left over from the loop, so this frame brings the total to 0.037 s:
        // enough for exactly one more step and not for two.
        engine.RunFrame(0.02f);
        Assert.Equal(before + 0.2f, rb.Position.X, 3);
    }

    /// <summary>
    /// The rates differ in how frames and steps line up: at 30 Hz some frames hold two steps, while
    /// at 144 and 240 Hz many hold none and the body is left at a drawn pose when the next step
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    [InlineData(240)]
    public void Fixed_step_code_that_runs_before_the_body_s_own_hook_reads_the_physics_pose_not_the_drawn_one(int hz)
    {
        var engine = TestEngine.Create();
        Rigidbody rb = null!;
        PoseReader reader = null!;
        engine.LoadScene(s =>
        {
            // Made first, so its fixed-step hook runs before the body's.
            reader = s.CreateObject("Reader").AddComponent<PoseReader>();
            var go = s.CreateObject("Mover");
            go.AddComponent<SphereCollider>();
            rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            reader.Body = rb;
        });
        rb.Velocity = new Vector3(10f, 0f, 0f);
        for (int i = 0; i < hz; i++)
            engine.RunFrame(1f / hz);
        // One simulated second holds about 50 steps. Without this check the gap would also be zero
        // if the reader had never run.
        Assert.True(reader.Steps > 40);
        Assert.Equal(0f, reader.WorstGap, 5);
    }

    private sealed class PoseReader : Component
    {
        public Rigidbody? Body;
        public int Steps;
        public float WorstGap;

        protected internal override void FixedUpdate()
        {
            if (Body is null)
                return;
            Steps++;
            // Keeps the largest distance seen, so a single step that read the drawn pose is enough
            // to fail. At 10 m/s that could be as much as 0.2 m.
            WorstGap = MathF.Max(WorstGap, Vector3.Distance(Body.Transform.Position, Body.Position));
        }
    }
}
