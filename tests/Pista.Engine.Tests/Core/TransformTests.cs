using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    // Euler angles in degrees, applied z, then x, then y, in a left-handed frame (x right, y up, z forward).
    public static TheoryData<Vector3, Vector3, Vector3> EulerCases => new()
    {
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },        // yaw right: forward turns to the right
        { new(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },       // pitch down: nose dips
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },        // roll: right side goes up
        { new(0, 180, 0), Vector3.UnitX, -Vector3.UnitX },
        // z first, then x: roll 90 moves x to y, pitch 90 then moves y to z.
        { new(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        // x then y: pitch 90 sends z to -y, yaw leaves -y alone.
        { new(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        // yaw last: roll leaves z alone, yaw sends it to +x.
        { new(0, 90, 45), Vector3.UnitZ, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_rotations_map_vectors_as_the_world_frame_says(Vector3 euler, Vector3 input, Vector3 expected) =>
        Near(expected, Vector3.Transform(input, MathX.Euler(euler)));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 1, 2)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 135, 300)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{MathX.ToEuler(q)}");
    }

    [Fact]
    public void Child_world_pose_follows_parent_and_round_trips_points()
    {
        var engine = TestEngine.Create();
        var scene = engine.LoadScene(_ => { });
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c", new Vector3(0, 0, 1));

        Near(new Vector3(12, 0, 0), child.Transform.Position); // forward of the parent is +x, scaled by 2
        Near(Vector3.UnitX, child.Transform.Forward);
        var p = new Vector3(3, -4, 5);
        Near(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p)));
        var d = Vector3.Normalize(new Vector3(1, 2, 3));
        Near(d, child.Transform.InverseTransformDirection(child.Transform.TransformDirection(d)));

        // Moving the parent moves the cached child pose.
        parent.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Transform.Position);

        // Re-parenting keeps the world pose.
        var before = child.Transform.Position;
        child.Transform.SetParent(null);
        Near(before, child.Transform.Position);
        Assert.Equal(2, scene.RootCount);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target_and_Rotate_turns_about_local_axes()
    {
        var engine = TestEngine.Create();
        var scene = engine.LoadScene(_ => { });
        var t = scene.CreateObject("t").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 11));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-9, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0));
        t.Rotate(new Vector3(90, 0, 0)); // about the already turned local x
        Near(-Vector3.UnitY, t.Forward);
    }

    [Theory]
    [InlineData(90f, 90f)]    // right turn around +y is positive
    [InlineData(-30f, -30f)]  // left turn negative
    [InlineData(170f, 170f)]
    public void SignedAngle_matches_the_yaw_that_made_the_turn(float yaw, float expected)
    {
        var turned = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, yaw, 0));
        Assert.Equal(expected, MathX.SignedAngle(Vector3.UnitZ, turned, Vector3.UnitY), 3);
        Assert.Equal(-expected, MathX.SignedAngle(Vector3.UnitZ, turned, -Vector3.UnitY), 3);
    }

    [Theory]
    [InlineData(10, 350, -20)]
    [InlineData(350, 10, 20)]
    [InlineData(0, 180, 180)]
    [InlineData(-720, 90, 90)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(a, b), 3);

    [Fact]
    public void SmoothDamp_converges_without_overshoot()
    {
        float x = 0f, v = 0f;
        float max = 0f;
        for (int i = 0; i < 300; i++)
        {
            x = MathX.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            max = MathF.Max(max, x);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f + 1e-4f);
    }
}
