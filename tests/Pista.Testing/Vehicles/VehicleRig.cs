using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Testing.Vehicles;

/// <summary>
/// One car of class <typeparamref name="TCar"/> on a flat ground in an engine of its own, stepped one 50 Hz physics
/// step per frame, with a driver that feeds it one throttle/brake axis and a steering value every fixed step.
/// </summary>
/// <remarks>Shared by the tests and the handling benchmark, so both measure the same car on the same ground.</remarks>
public sealed class VehicleRig<TCar> where TCar : DriveModel, new()
{
    public const float Step = 0.02f;

    /// <param name="layout">Where the wheels and body sit; the plain test layout when null.</param>
    /// <param name="groundFriction">The ground's friction; the collider default when null.</param>
    /// <param name="log">Where the engine logs (a component that throws, say); nowhere when null.</param>
    /// <param name="soft">Soft ground (its tyre grip and rolling drag) from z = <c>FromZ</c> on, the ground before it a
    /// hard road; null: one plain box of ground.</param>
    public VehicleRig(VehicleTuning? tuning = null, float dropHeight = 0f, bool driver = true, CarLook? look = null,
        VehicleLayout? layout = null, float? groundFriction = null, LogCapture? log = null, SoftGround? soft = null)
    {
        Tuning = tuning ?? new VehicleTuning();
        Engine = new GameEngine(log, seed: 7);
        Engine.Time.FixedDeltaTime = Step;
        TCar? car = null;
        Engine.Scenes.Register("rig", scene =>
        {
            var ground = scene.CreateObject("Ground");
            Collider floor;
            if (soft is { } patch)
                floor = ground.AddComponent(SoftFloor(patch));
            else
            {
                ground.Transform.Position = new Vector3(0f, -1f, 0f);
                floor = ground.AddComponent(new BoxCollider { Size = new Vector3(4000f, 2f, 4000f) });
            }
            if (groundFriction is { } friction)
                floor.Friction = friction;
            Listener = scene.CreateObject(SingleClipEngineSound.ListenerName);
            car = CarBuilder.Build<TCar>(scene, "Car", Tuning, layout ?? new VehicleLayout(), look,
                new Vector3(0f, dropHeight, 0f), Quaternion.Identity);
            if (driver)
                car.GameObject.AddComponent<RigDriver>();
        });
        Engine.Scenes.LoadNow("rig");
        Car = car!;
        Body = Car.GetComponent<Rigidbody>()!;
        Driver = Car.GetComponent<RigDriver>();
    }

    private const float Half = 2000f;

    /// <summary>The flat floor at y = 0 as a mesh of two strips: hard road before <c>FromZ</c>, the soft ground after.</summary>
    private static MeshCollider SoftFloor(SoftGround soft)
    {
        float z = Math.Clamp(soft.FromZ, -Half + 1f, Half - 1f);
        Vector3[] corners =
        [
            new(-Half, 0f, -Half), new(-Half, 0f, z), new(Half, 0f, z), new(Half, 0f, -Half),
            new(-Half, 0f, z), new(-Half, 0f, Half), new(Half, 0f, Half), new(Half, 0f, z),
        ];
        // Wound counter-clockwise seen from above: the solid side is up.
        int[] indices = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        var mesh = new MeshCollider();
        mesh.SetMesh(corners, indices);
        mesh.SetTriangleGrip([1f, 1f, soft.Grip, soft.Grip]);
        mesh.SetTriangleDrag([0f, 0f, soft.Drag, soft.Drag]);
        return mesh;
    }

    public GameEngine Engine { get; }
    public VehicleTuning Tuning { get; }
    public TCar Car { get; }
    public Rigidbody Body { get; }
    public RigDriver? Driver { get; }
    public GameObject Listener { get; private set; } = null!;

    public WheelCollider Wheel(int i) => Car.m_WheelColliders[i];

    /// <summary>Speed along the car's nose, m/s (negative backwards).</summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Body.Forward);

    public void Steps(int n, Action? each = null)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.RunFrame(Step);
            each?.Invoke();
        }
    }

    /// <summary>Moves the car back towards the origin when it has run far out, keeping its height, speed and heading:
    /// a float's resolution falls off with distance, and long runs would leave the ground.</summary>
    public void KeepNearOrigin(float limit = 1500f)
    {
        var p = Body.Position;
        if (MathF.Abs(p.X) > limit || MathF.Abs(p.Z) > limit)
            Body.Position = new Vector3(p.X % limit, p.Y, p.Z % limit);
    }

    public void Seconds(float seconds, Action? each = null) => Steps((int)MathF.Round(seconds / Step), each);

    /// <summary>Drives the car with <paramref name="axis"/> (−1 brake/reverse … 1 throttle) as the player's car is driven.</summary>
    public void Drive(float axis, float steer = 0f)
    {
        Driver!.Throttle = axis;
        Driver.Steer = steer;
    }
}
