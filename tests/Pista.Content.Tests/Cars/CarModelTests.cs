/*
 * Checks the geometry CarModelBuilder produces against what driving and collision need from it.
 * Most tests build a model by name and measure its meshes, wheel positions, hull or pickup box
 * directly, without an engine or a scene. One compares the collision hull with the centre of mass
 * in CarTuning, which ties model and tuning together. The last two compare the models with each
 * other and the paints with each other.
 */
using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Tests.Helpers;

namespace Pista.Content.Tests.Cars;

public class CarModelTests
{
    public static IEnumerable<object[]> Models => CarModelBuilder.ModelNames.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Models))]
    public void Parts_are_well_formed_and_solids_face_outwards(string name)
    {
        var car = CarModelBuilder.Build(name);
        Assert.Equal(name, car.Name);
        foreach (var (mesh, what) in new[] { (car.Body, "body"), (car.Glass, "glass"), (car.Details, "details"), (car.BrakeLight, "brake light"), (car.WheelLeft, "left wheel"), (car.WheelRight, "right wheel"), (car.SteeringWheel, "steering wheel") })
            MeshChecks.AssertWellFormed(mesh, what);
        // Closed shapes built the right way out enclose a positive volume; a flipped face set would not.
        Assert.True(MeshChecks.SignedVolume(car.Body) > 1f, "the body is inside out");
        // The wheels and the brake light are small, so their volume limits are far below the
        // body's; the sign is what shows the facing.
        Assert.True(MeshChecks.SignedVolume(car.WheelLeft) > 0.01f);
        Assert.True(MeshChecks.SignedVolume(car.WheelRight) > 0.01f);
        Assert.True(MeshChecks.SignedVolume(car.BrakeLight) > 0f);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Wheels_stand_at_the_corners_in_the_drive_model_order(string name)
    {
        var car = CarModelBuilder.Build(name);
        var w = car.WheelPositions;
        Assert.Equal(4, w.Length);
        Assert.True(w[0].Z > 0f && w[1].Z > 0f && w[2].Z < 0f && w[3].Z < 0f, "wheels 0 and 1 must be the front pair");
        Assert.True(w[0].X < 0f && w[2].X < 0f && w[1].X > 0f && w[3].X > 0f, "even wheels on the left, odd on the right");
        // An axle exactly one wheel radius up puts the bottom of the tyre at y = 0, the model's
        // ground level.
        Assert.All(w, p => Assert.Equal(car.WheelRadius, p.Y, 3));
        Assert.Equal(car.Wheelbase, w[0].Z - w[2].Z, 3);
        // The wheel meshes are centred on their axle, which runs along x, with the rim facing outwards.
        foreach (var (mesh, side) in new[] { (car.WheelLeft, -1f), (car.WheelRight, 1f) })
        {
            var (min, max) = mesh.Bounds();
            // Bounds reaching one radius up, down and forward show that the mesh is centred on its
            // axle and matches the declared radius.
            Assert.Equal(car.WheelRadius, max.Y, 2);
            Assert.Equal(-car.WheelRadius, min.Y, 2);
            Assert.Equal(car.WheelRadius, max.Z, 2);
            // Across the axle a wheel measures its full diameter, along it only its width. At a
            // radius of 0.3 m the width must stay under 0.42 m.
            Assert.True(max.X - min.X < (max.Y - min.Y) * 0.7f, "the wheel's axle is not along x");
            // The rim side reaches further from the mesh's centre, so the left wheel must extend
            // more towards -x and the right wheel more towards +x.
            Assert.True(side > 0f ? max.X > -min.X : -min.X > max.X, "the rim faces inwards");
        }
        // The tyres reach the ground below the body, and stick out past the body's floor.
        var (bmin, _) = car.Body.Bounds();
        Assert.True(bmin.Y > 0.2f, $"the body hangs {bmin.Y:F2} m above the ground, too low for its wheels");
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void Collision_hull_and_pickup_box_wrap_the_body_clear_of_the_ground(string name)
    {
        var car = CarModelBuilder.Build(name);
        var (bmin, bmax) = car.Body.Bounds();
        // Eight points are as many as the corners of a box.
        Assert.True(car.CollisionHull.Length >= 8);
        foreach (var p in car.CollisionHull)
        {
            // The centimetre of slack here and in the next check absorbs rounding.
            Assert.True(p.Y >= car.GroundClearance - 0.01f, "the hull would drag on the ground before the wheels touch");
            Assert.True(p.X >= bmin.X - 0.01f && p.X <= bmax.X + 0.01f && p.Z >= bmin.Z - 0.01f && p.Z <= bmax.Z + 0.01f && p.Y <= bmax.Y + 0.01f, $"hull point {p} lies outside the body");
        }
        // Vector3.Max and Min work on each component separately, so the two results are the
        // corners of the hull's bounding box and need not be hull points themselves.
        var hullMax = car.CollisionHull.Aggregate(Vector3.Max);
        var hullMin = car.CollisionHull.Aggregate(Vector3.Min);
        // The checks above only keep the hull inside the body, which a tiny hull would pass too;
        // this one sets its least size.
        Assert.True(hullMax.Z - hullMin.Z > car.Length * 0.95f && hullMax.X - hullMin.X > car.Width * 0.8f, "the hull misses much of the body");
        var half = car.PickupBoxSize * 0.5f;
        // The box must span 0.5 m to 1 m in height: centred at 0.75 m and 0.6 m tall it reaches
        // from 0.45 m to 1.05 m and passes.
        Assert.True(car.PickupBoxCenter.Y - half.Y < 0.5f && car.PickupBoxCenter.Y + half.Y > 1f, "the pickup box misses a pickup at about a metre up");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_collision_shell_is_widest_at_the_height_of_the_centre_of_mass(int model)
    {
        // A wall or another car pushing on the shell's widest part then pushes through the centre of mass; higher
        // up, a car held against a wall at speed is rolled away from it.
        var hull = CarModelBuilder.Build(CarModelBuilder.ModelNames[model]).CollisionHull;
        // Absolute x treats both sides alike, so points within a centimetre of the widest on
        // either side are held to the height limit.
        float widest = hull.Max(p => MathF.Abs(p.X));
        // The offset is compared directly with the hull's y, so both must be measured from the
        // same origin; moving one in the tuning means reshaping the other.
        float comHeight = CarTuning.For(model).CentreOfMassOffset.Y;
        foreach (var p in hull.Where(p => MathF.Abs(p.X) > widest - 0.01f))
            Assert.True(MathF.Abs(p.Y - comHeight) <= 0.02f, $"widest at {p.Y:0.00} m, centre of mass at {comHeight:0.00} m");
    }

    [Fact]
    public void The_four_styles_are_told_apart_by_their_shape()
    {
        var cars = CarModelBuilder.ModelNames.ToDictionary(n => n, CarModelBuilder.Build);
        // Each extreme is taken over all models, the named one included, so equality means that no
        // other model goes beyond it.
        Assert.Equal(cars.Values.Min(c => c.Height), cars["Lamborllini"].Height);
        Assert.Equal(cars.Values.Max(c => c.Height), cars["Citroen"].Height);
        Assert.Equal(cars.Values.Min(c => c.Length), cars["Citroen"].Length);
        Assert.Equal(cars.Values.Max(c => c.Length), cars["Mustang"].Length);
        Assert.All(cars.Values, c => Assert.InRange(c.Length, 3.5f, 5f));
        Assert.All(cars.Values, c => Assert.InRange(c.Width, 1.6f, 2.1f));
    }

    [Fact]
    public void Five_paints_are_distinct_colours()
    {
        var paints = Pista.Content.Materials.GameMaterials.CarPaints();
        Assert.Equal(5, paints.Length);
        // Starting j after i visits each of the ten pairs once. The distance covers all four
        // colour components: a difference of 0.2 in two of them gives about 0.28 and fails, in
        // three about 0.35 and passes.
        for (int i = 0; i < paints.Length; i++)
            for (int j = i + 1; j < paints.Length; j++)
                Assert.True(Vector4.Distance(paints[i].Color, paints[j].Color) > 0.3f, $"paints {i} and {j} look alike");
    }
}
