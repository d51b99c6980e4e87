using System.Numerics;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Game.Vehicles;

/// <summary>
/// Assembles a drivable car: body with its collider and centre of mass, four suspended wheels with their effects,
/// visible wheels, brake lights, anti-roll bars on both axles, the engine's audio source, the car class itself and
/// what walls cost it (<see cref="WallScrub"/>),
/// all set from one <see cref="VehicleTuning"/> and one <see cref="VehicleLayout"/>.
/// </summary>
/// <remarks>
/// The parts, under the car's root object: "Body" (the shell's renderer), "BrakeLight", "Wheel FL" … "Wheel RR"
/// (the wheel colliders, each with its skid sound, its <see cref="WheelEffects1"/> and a "Smoke" emitter child) and
/// "Tyre FL" … "Tyre RR" (the wheels you see, posed by the drive model). The rigid body is the root's first
/// component, so it puts its physics pose back before anything else reads it in a fixed step.
/// </remarks>
public static class CarBuilder
{
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Builds a car of class <typeparamref name="TCar"/> standing at <paramref name="position"/>.</summary>
    public static TCar Build<TCar>(Scene scene, string name, VehicleTuning tuning, VehicleLayout layout, CarLook? look,
        Vector3 position, Quaternion rotation) where TCar : DriveModel, new()
    {
        look ??= new CarLook();
        var root = scene.CreateObject(name);
        root.Transform.SetPositionAndRotation(position, rotation);

        var body = root.AddComponent<Rigidbody>();
        body.Mass = tuning.Mass;
        body.Drag = tuning.Drag;
        body.AngularDrag = tuning.AngularDrag;
        // A parked car may not sleep: its wheels would stop seeing the throttle.
        body.CanSleep = false;
        // At 150 mph a car crosses more than its own width of wall in one step when it hits at an angle, and would
        // come out on the far side.
        body.ContinuousCollision = true;

        Collider shell;
        if (layout.BodyHull is { Length: >= 4 } hull)
        {
            var hullCollider = root.AddComponent<ConvexHullCollider>();
            hullCollider.SetPoints(hull);
            shell = hullCollider;
        }
        else
        {
            var box = root.AddComponent<BoxCollider>();
            box.Center = layout.BodyCentre;
            box.Size = layout.BodySize;
            shell = box;
        }
        shell.Friction = tuning.BodyFriction;

        var engineSource = root.AddComponent<AudioSource>();
        engineSource.SpatialBlend = 1f;
        engineSource.Loop = true;

        var car = new TCar
        {
            m_CentreOfMassOffset = tuning.CentreOfMassOffset,
            m_MaximumSteerAngle = tuning.MaximumSteerAngle,
            m_SteerHelper = tuning.SteerHelper,
            m_TractionControl = tuning.TractionControl,
            m_FullTorqueOverAllWheels = tuning.FullTorqueOverAllWheels,
            m_ReverseTorque = tuning.ReverseTorque,
            m_Downforce = tuning.Downforce,
            m_Topspeed = tuning.Topspeed,
            m_RevRangeBoundary = tuning.RevRangeBoundary,
            m_SlipLimit = tuning.SlipLimit,
            m_BrakeTorque = tuning.BrakeTorque,
            m_WheelEffects = new WheelEffects1[4],
        };
        var sound = car.EngineSound;
        sound.highAccelClip = look.EngineClip;
        sound.pitchMultiplier = tuning.PitchMultiplier;
        sound.lowPitchMin = tuning.LowPitchMin;
        sound.lowPitchMax = tuning.LowPitchMax;
        sound.highPitchMultiplier = tuning.HighPitchMultiplier;
        sound.maxRolloffDistance = tuning.MaxRolloffDistance;
        if (car is CarControllerAI ai)
        {
            ai.TopspeedCurva = tuning.TopspeedCurva;
            ai.TopspeedRecta = tuning.TopspeedRecta;
        }

        var bodyView = root.CreateChild("Body");
        var bodyRenderer = bodyView.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = look.BodyMesh ?? StandInBody(layout);
        bodyRenderer.Material = look.BodyMaterial ?? StandInPaint;

        for (int p = 0; p < look.Parts.Count; p++)
        {
            var part = root.CreateChild("Part " + look.Parts[p].Material.Name);
            var partRenderer = part.AddComponent<MeshRenderer>();
            partRenderer.Mesh = look.Parts[p].Mesh;
            partRenderer.Material = look.Parts[p].Material;
        }

        var lights = root.CreateChild("BrakeLight");
        var lightRenderer = lights.AddComponent<MeshRenderer>();
        lightRenderer.Mesh = look.BrakeLightMesh ?? StandInBrakeLight(layout);
        var brakeMaterials = look.BrakeLightMaterials ?? StandInBrakeLightMaterials;
        lightRenderer.Material = brakeMaterials[0];

        float load = tuning.Mass * 9.81f * 0.25f;
        // The mount sits so that the wheel centre hangs where the layout puts it when the car rests on its springs.
        float restTravel = MathF.Max(0.02f, tuning.SuspensionDistance - load / tuning.Spring);
        var wheelMesh = look.WheelMesh ?? StandInWheel(layout.WheelRadius, layout.WheelWidth);
        var wheelMeshRight = look.WheelMeshRight ?? wheelMesh;
        var wheelMaterial = look.WheelMaterial ?? StandInTyre;
        for (int i = 0; i < 4; i++)
        {
            var centre = layout.WheelCentres[i];
            var wheelObject = root.CreateChild("Wheel " + WheelNames[i], centre + Vector3.UnitY * restTravel);
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.Radius = layout.WheelRadius;
            wheel.Mass = tuning.WheelMass;
            wheel.SuspensionDistance = tuning.SuspensionDistance;
            wheel.SuspensionSpring = new WheelSpring { Spring = tuning.Spring, Damper = tuning.Damper, TargetPosition = 0f };
            wheel.ForwardFriction = tuning.ForwardFriction;
            wheel.SidewaysFriction = tuning.SidewaysFriction;
            wheel.ForceAppPointDistance = tuning.ForceAppPointDistance;

            var skid = wheelObject.AddComponent<AudioSource>();
            skid.Clip = look.SkidClip;
            skid.Loop = true;
            skid.SpatialBlend = 1f;
            skid.MinDistance = 5f;
            skid.MaxDistance = 80f;

            var smoke = wheelObject.CreateChild("Smoke");
            smoke.AddComponent<TyreSmoke>();
            var effects = wheelObject.AddComponent<WheelEffects1>();
            effects.particulas = smoke;
            effects.MarkWidth = layout.WheelWidth;

            var tyre = root.CreateChild("Tyre " + WheelNames[i], centre);
            var tyreRenderer = tyre.AddComponent<MeshRenderer>();
            tyreRenderer.Mesh = i % 2 == 0 ? wheelMesh : wheelMeshRight;
            tyreRenderer.Material = wheelMaterial;

            car.m_WheelColliders[i] = wheel;
            car.m_WheelMeshes[i] = tyre;
            car.m_WheelEffects[i] = effects;
        }

        root.AddComponent(car);
        root.AddComponent<WallScrub>();
        AddAntiRollBar(root, car.m_WheelColliders[0], car.m_WheelColliders[1], tuning.AntiRollFront);
        AddAntiRollBar(root, car.m_WheelColliders[2], car.m_WheelColliders[3], tuning.AntiRollRear);
        root.AddComponent(new BrakeLight { Car = car, Renderer = lightRenderer, Materials = brakeMaterials });
        return car;
    }

    private static void AddAntiRollBar(GameObject root, WheelCollider left, WheelCollider right, float antiRoll)
    {
        if (antiRoll <= 0f)
            return;
        var bar = root.AddComponent<AntiRollBar>();
        bar.WheelL = left;
        bar.WheelR = right;
        bar.AntiRoll = antiRoll;
    }

    private static readonly Material StandInPaint = new("Stand-in paint")
    {
        Color = Material.Rgb(230, 190, 40), Specular = 0.8f, Shininess = 48f,
    };

    private static readonly Material StandInTyre = new("Stand-in tyre") { Color = Material.Rgb(30, 30, 32), Specular = 0.05f };

    private static readonly Material[] StandInBrakeLightMaterials =
    [
        new("Brake light off") { Color = Material.Rgb(90, 10, 10) },
        new("Brake light on") { Color = Material.Rgb(255, 40, 30), Emission = new Vector3(1.6f, 0.15f, 0.1f) },
        new("Reversing light") { Color = Material.Rgb(250, 250, 240), Emission = new Vector3(1.4f, 1.4f, 1.3f) },
    ];

    private static MeshData StandInBody(VehicleLayout layout)
    {
        var mesh = new MeshData();
        mesh.Append(Primitives.Box(layout.BodySize), Matrix4x4.CreateTranslation(layout.BodyCentre));
        // A cabin, so the car's heading reads at a glance.
        var cabin = new Vector3(layout.BodySize.X * 0.8f, layout.BodySize.Y * 0.7f, layout.BodySize.Z * 0.45f);
        var cabinCentre = layout.BodyCentre + new Vector3(0f, (layout.BodySize.Y + cabin.Y) * 0.5f, -layout.BodySize.Z * 0.08f);
        mesh.Append(Primitives.Box(cabin), Matrix4x4.CreateTranslation(cabinCentre));
        return mesh;
    }

    private static MeshData StandInBrakeLight(VehicleLayout layout)
    {
        var mesh = new MeshData();
        mesh.Append(Primitives.Box(layout.BrakeLightSize), Matrix4x4.CreateTranslation(layout.BrakeLightCentre));
        return mesh;
    }

    private static MeshData StandInWheel(float radius, float width)
    {
        var mesh = new MeshData();
        // The cylinder runs along y; the axle runs along x.
        mesh.Append(Primitives.Cylinder(radius, width, 18), Matrix4x4.CreateRotationZ(MathF.PI * 0.5f));
        // A hub cap off-centre, so a spinning wheel shows that it spins.
        mesh.Append(Primitives.Box(new Vector3(width * 1.1f, radius * 0.35f, radius * 0.35f)),
            Matrix4x4.CreateTranslation(0f, radius * 0.45f, 0f));
        return mesh;
    }
}
