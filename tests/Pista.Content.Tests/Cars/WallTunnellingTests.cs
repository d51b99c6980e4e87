using System.Numerics;
using Pista.Content.Cars;
using Pista.Content.Tracks;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Content.Tests.Cars;

/// <summary>
/// A car at its top speed into a wall never comes out on the far side, whatever the wall is made of: the circuits'
/// walls (a triangle mesh with a face towards the road, a top and a back, as thick as theirs) or a solid block. At
/// that speed a car moves more than a wall's thickness, and much of its own width, in one physics step.
/// </summary>
public class WallTunnellingTests
{
    public enum WallKind { Mesh, Block }

    // The wall's face towards the road, at this x; the car starts on the road side (x above it).
    private const float FaceX = -6f;

    public static TheoryData<int, WallKind, float> Hits()
    {
        var hits = new TheoryData<int, WallKind, float>();
        for (int model = 0; model < CarTuning.ModelCount; model++)
        {
            foreach (var kind in new[] { WallKind.Mesh, WallKind.Block })
            {
                // The angle between the car's path and the wall, degrees: head on, and a glancing hit.
                hits.Add(model, kind, 90f);
                hits.Add(model, kind, 20f);
            }
        }
        return hits;
    }

    [Theory]
    [MemberData(nameof(Hits))]
    public void A_car_at_top_speed_into_a_wall_stays_on_the_road_side(int model, WallKind kind, float angle)
    {
        var (engine, car) = Scene(model, kind);
        var body = car.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 25; i++)
            engine.RunFrame(0.02f);
        float speed = car.MaxSpeed / DriveMath.MphPerMetrePerSecond;
        float a = angle * MathF.PI / 180f;
        body.Rotation = MathX.Euler(0f, -angle, 0f);
        body.Velocity = new Vector3(-speed * MathF.Sin(a), 0f, speed * MathF.Cos(a));
        float leastX = float.MaxValue;
        for (int i = 0; i < 75; i++)
        {
            engine.RunFrame(0.02f);
            leastX = MathF.Min(leastX, body.Position.X);
        }
        Assert.True(leastX > FaceX, $"through the wall: the car's centre reached x {leastX} (wall face at {FaceX})");
        Assert.True(body.Position.X > FaceX, $"ended behind the wall at x {body.Position.X}");
    }

    private static (GameEngine Engine, CarControllerAI Car) Scene(int model, WallKind kind)
    {
        const float length = 800f;
        var engine = new GameEngine(seed: 2);
        engine.Time.FixedDeltaTime = 0.02f;
        CarControllerAI? car = null;
        engine.Scenes.Register("wall", scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0f, -1f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 2f, length);
            var wall = scene.CreateObject("Wall");
            if (kind == WallKind.Block)
            {
                wall.Transform.Position = new Vector3(FaceX - TrackBuilder.WallThickness / 2f, TrackBuilder.WallHeight / 2f, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(TrackBuilder.WallThickness, TrackBuilder.WallHeight, length);
            }
            else
                wall.AddComponent<MeshCollider>().SetMesh(MeshWall(length));
            var tuning = CarTuning.For(model);
            var layout = CarTuning.Layout(CarModelBuilder.Build(CarModelBuilder.ModelNames[model]));
            car = CarBuilder.Build<CarControllerAI>(scene, "Car", tuning, layout, null, new Vector3(0f, 0f, -length / 4f),
                Quaternion.Identity);
        });
        engine.Scenes.LoadNow("wall");
        return (engine, car!);
    }

    /// <summary>The circuits' wall along z: its face towards the road (+x), its top and its back, each face solid
    /// on its outer side, in segments of the circuits' sampling.</summary>
    private static MeshData MeshWall(float length)
    {
        var mesh = new MeshData();
        float back = FaceX - TrackBuilder.WallThickness, top = TrackBuilder.WallHeight;
        for (float z = -length / 2f; z < length / 2f; z += 4f)
        {
            float z1 = z + 4f;
            Quad(mesh, new(FaceX, -0.5f, z), new(FaceX, -0.5f, z1), new(FaceX, top, z1), new(FaceX, top, z), Vector3.UnitX);
            Quad(mesh, new(FaceX, top, z), new(FaceX, top, z1), new(back, top, z1), new(back, top, z), Vector3.UnitY);
            Quad(mesh, new(back, top, z), new(back, top, z1), new(back, -3f, z1), new(back, -3f, z), -Vector3.UnitX);
        }
        return mesh;
    }

    /// <summary>Two triangles over the corners, wound so their normal is <paramref name="outward"/>.</summary>
    private static void Quad(MeshData mesh, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f)
            (b, d) = (d, b);
        int i = mesh.Positions.Count;
        mesh.Positions.AddRange([a, b, c, d]);
        mesh.Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }
}
