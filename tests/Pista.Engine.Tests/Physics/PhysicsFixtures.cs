/*
 * Builds the ground and the car that physics tests drop into a scene. Ground lays a Grid mesh on a
 * collider, while Car assembles a rigidbody, a child box and four wheel colliders from the shared
 * constants and hands them back as a TestCar. A test then steers and powers the car through
 * TestCar.Drive, which relies on the wheel order Car sets up. A curve from Flat can be passed to
 * Car to give the tyres a constant grip.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;

namespace Pista.Engine.Tests.Physics;

/// <summary>Ground meshes and a plain four-wheel car for the physics tests.</summary>
public static class PhysicsFixtures
{
    public const float CarMass = 1200f;
    public const float WheelBase = 2.6f;
    public const float Track = 1.6f;
    public const float WheelRadius = 0.35f;
    public const float Suspension = 0.3f;
    public const float SpringRate = 35000f;

    /// <summary>A flat grid of triangles at y = 0 facing up, <paramref name="half"/> metres each way.</summary>
    public static MeshData Grid(float half, float cell)
    {
        var mesh = new MeshData();
        // The cell count is rounded and the grid starts at -half, so cell should divide 2 * half:
        // Grid(10, 2) gives 10 cells a side, but Grid(10, 3) gives 7 and runs from -10 to 11.
        int n = (int)MathF.Round(2f * half / cell);
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
                mesh.AddVertex(new Vector3(-half + x * cell, 0f, -half + z * cell), Vector3.UnitY, Vector2.Zero);
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Vertices lie in rows of n + 1 along x, so b is a's neighbour one row further in
                // z and d the next one in x. The orders a, b, c and a, c, d both wind so that the
                // cross product of their edges points up.
                int a = z * (n + 1) + x, b = a + n + 1, c = b + 1, d = a + 1;
                mesh.AddTriangle(a, b, c);
                mesh.AddTriangle(a, c, d);
            }
        }
        return mesh;
    }

    public static MeshCollider Ground(Scene scene, float half = 200f, float cell = 2f)
    {
        var go = scene.CreateObject("Ground");
        var mc = go.AddComponent<MeshCollider>();
        mc.SetMesh(Grid(half, cell));
        return mc;
    }

    /// <summary>A car whose wheels just touch y = 0 with springs relaxed; wheels 0, 1 front (left, right), 2, 3 rear.</summary>
    public static TestCar Car(Scene scene, Vector3 position, float yawDegrees = 0f, WheelFrictionCurve? friction = null)
    {
        var go = scene.CreateObject("Car");
        // The car's origin is the wheels' mount height: 0.35 + 0.3 = 0.65 m up, a fully extended
        // wheel reaches exactly down to position.Y.
        float mountHeight = WheelRadius + Suspension;
        go.Transform.SetPositionAndRotation(position + new Vector3(0f, mountHeight, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad));
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = CarMass;
        rb.CanSleep = false;
        var body = go.CreateChild("Body");
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.6f, 4.2f);
        // The box spans 0.05 to 0.65 m above the car's origin, which keeps it 0.7 m off the ground
        // with the springs relaxed, so the wheels alone carry the car.
        box.Center = new Vector3(0f, 0.35f, 0f);
        rb.CenterOfMass = new Vector3(0f, 0f, 0f);
        var wheels = new WheelCollider[4];
        // The order matters: TestCar.Drive steers indices 0 and 1, which must stay the front pair
        // at +z.
        var offsets = new[]
        {
            new Vector3(-Track / 2, 0f, WheelBase / 2), new Vector3(Track / 2, 0f, WheelBase / 2),
            new Vector3(-Track / 2, 0f, -WheelBase / 2), new Vector3(Track / 2, 0f, -WheelBase / 2),
        };
        for (int i = 0; i < 4; i++)
        {
            var w = go.CreateChild("Wheel" + i, offsets[i]).AddComponent<WheelCollider>();
            w.Radius = WheelRadius;
            w.SuspensionDistance = Suspension;
            w.SuspensionSpring = new WheelSpring { Spring = SpringRate, Damper = 4500f, TargetPosition = 0f };
            // Without a curve the wheel colliders keep their own default friction; with one, both
            // directions get the same.
            if (friction is { } f)
            {
                w.ForwardFriction = f;
                w.SidewaysFriction = f;
            }
            wheels[i] = w;
        }
        return new TestCar(rb, wheels);
    }

    /// <summary>A friction curve with the same value at every slip past a short rise: a plain Coulomb coefficient.</summary>
    public static WheelFrictionCurve Flat(float mu) => new()
    {
        ExtremumSlip = 0.05f, ExtremumValue = mu, AsymptoteSlip = 0.1f, AsymptoteValue = mu, Stiffness = 1f,
    };
}

public sealed record TestCar(Rigidbody Body, WheelCollider[] Wheels)
{
    public void Drive(float motor, float brake, float steer)
    {
        foreach (var w in Wheels)
        {
            w.MotorTorque = motor;
            w.BrakeTorque = brake;
        }
        // Motor and brake go to all four wheels, but only the front pair turns.
        Wheels[0].SteerAngle = steer;
        Wheels[1].SteerAngle = steer;
    }

    /// <summary>
    /// The length of the whole velocity, so it has no sign when reversing and includes any vertical
    /// motion.
    /// </summary>
    public float Speed => Body.Velocity.Length();
}
