/*
 * Lays out a drivable test scene: Build creates the ground, ramp, loose boxes, car and follow
 * camera, and Show gives an object its visible mesh separately from its collider. BuildTestCar
 * makes only the physical car, so Build then adds the Driver, the paint and the wheel visuals,
 * finding the car's children by the names "Body" and "Wheel0" to "Wheel3". At each fixed step
 * Driver turns key states into motor, brake and steer values on the wheel colliders, and
 * WheelVisual copies each collider's pose to a drawn tyre. Body and wheel sizes are written in
 * both the visual and the physical code and must change together.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Geometry;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Content.Dev;

/// <summary>
/// A place to look at and feel the physics: flat ground, a ramp, a few boxes and a plain four-wheel test car driven
/// with the arrow keys through raw motor, brake and steer values.
/// </summary>
/// <remarks>Keys come through <see cref="IsKeyDown"/>, which reads "nothing pressed" until a host or a script sets it,
/// so the scene runs headless as well as in a window.</remarks>
public static class PhysicsSandboxScene
{
    public const string Name = "physics-sandbox";

    public const int KeyUp = 0;
    public const int KeyDown = 1;
    public const int KeyLeft = 2;
    public const int KeyRight = 3;

    /// <summary>Whether one of the four keys above is held; by default the arrow keys of the input service.</summary>
    public static Func<int, bool>? IsKeyDown { get; set; }

    public static void Build(Scene scene)
    {
        var lighting = RenderWorld.Of(scene).Lighting;
        lighting.FogStart = 60f;
        lighting.FogEnd = 220f;

        var ground = scene.CreateObject("Ground");
        var grid = Grid(150f, 5f);
        ground.AddComponent<MeshCollider>().SetMesh(grid);
        Show(ground, grid, new Material("Ground") { Color = Material.Rgb(120, 190, 100), Texture = Checker(), TextureScale = new Vector2(1f, 1f) }, true);

        var ramp = scene.CreateObject("Ramp");
        // The negative turn about X lifts the +Z end. The top surface runs from about 0.27 below
        // ground at the near edge to about 3.05 at the far one, so the car meets no step.
        ramp.Transform.SetPositionAndRotation(new Vector3(0f, 0.9f, 40f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -12f * MathX.Deg2Rad));
        ramp.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 16f);
        Show(ramp, Primitives.Box(new Vector3(8f, 1f, 16f)), new Material("Ramp") { Color = Material.Rgb(235, 170, 60) }, false);

        var crate = new Material("Crate") { Color = Material.Rgb(90, 140, 230), Specular = 0.3f };
        for (int i = 0; i < 5; i++)
        {
            var box = scene.CreateObject("Box" + i);
            // Even boxes start at 0.6, half their 1.2 size, so they rest on the ground; odd ones
            // start at 2.1 and drop 1.5.
            box.Transform.Position = new Vector3(-6f + i * 3f, 0.6f + (i % 2) * 1.5f, 20f);
            box.AddComponent<BoxCollider>().Size = new Vector3(1.2f);
            box.AddComponent<Rigidbody>().Mass = 80f;
            Show(box, Primitives.Cube(1.2f), crate, false);
        }

        var car = BuildTestCar(scene, "TestCar", Vector3.Zero, 0f);
        car.AddComponent<Driver>();
        var paint = new Material("TestCarPaint") { Color = Material.Rgb(225, 50, 45), Specular = 0.7f, Shininess = 48f };
        var bodyMesh = Primitives.Box(new Vector3(1.7f, 0.6f, 4.2f));
        var cabin = Primitives.Box(new Vector3(1.4f, 0.45f, 2f));
        // The cabin joins the body mesh, so one renderer draws both. It is visual only: the
        // collider covers just the lower box.
        bodyMesh.Append(cabin, Matrix4x4.CreateTranslation(0f, 0.5f, -0.3f));
        // The 0.35 offset repeats the collider's Center from BuildTestCar, which keeps the drawn
        // body over the one that collides.
        Show(car.Transform.Find("Body")!.GameObject, bodyMesh, paint, false, new Vector3(0f, 0.35f, 0f));
        var tyre = new Material("Tyre") { Color = Material.Rgb(30, 30, 34), Specular = 0.05f };
        var tyreMesh = Primitives.Cylinder(0.35f, 0.25f, 18);
        // A quarter turn about Z lays the Y axis along X, the axle direction. It is baked into the
        // mesh because WheelVisual overwrites the object's rotation.
        var tyreAxis = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        var axleTyre = new MeshData();
        axleTyre.Append(tyreMesh, tyreAxis);
        for (int i = 0; i < 4; i++)
        {
            // A child of the car, placed from the physics pose, so it follows the car's interpolated pose exactly.
            var visual = car.CreateChild("WheelVisual" + i);
            Show(visual, axleTyre, tyre, false);
            visual.AddComponent<WheelVisual>().Wheel = car.Transform.Find("Wheel" + i)!.GameObject.GetComponent<WheelCollider>();
        }

        var rig = scene.CreateObject("CameraRig");
        rig.AddComponent<FollowCamera>().SetTarget(car.Transform);
        var cam = rig.CreateChild("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().FieldOfView = 60f;
    }

    private static void Show(GameObject go, MeshData mesh, Material material, bool isStatic, Vector3 offset = default)
    {
        var target = go;
        // An offset mesh goes on a child, so the object's own transform and colliders stay where
        // they are.
        if (offset != Vector3.Zero)
            target = go.CreateChild(go.Name + "Mesh", offset);
        var r = target.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        r.IsStatic = isStatic;
    }

    private static TextureData Checker()
    {
        var t = new TextureData(16, 16);
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Integer division makes squares of 8 texels: (0,0) and (8,8) get 255, (8,0) and
                // (0,8) get 225.
                byte v = ((x / 8) + (y / 8)) % 2 == 0 ? (byte)255 : (byte)225;
                t.SetPixel(x, y, v, v, v);
            }
        }
        return t;
    }

    /// <summary>Puts a visual wheel where its collider says the wheel is, spin and steer included.</summary>
    private sealed class WheelVisual : Component
    {
        public WheelCollider? Wheel;

        protected override void FixedUpdate()
        {
            if (Wheel is null)
                return;
            Wheel.GetWorldPose(out var pos, out var rot);
            Transform.SetPositionAndRotation(pos, rot);
        }
    }

    /// <summary>A 1,200 kg car on four wheel colliders (0, 1 front left/right; 2, 3 rear), wheels touching y = 0 of
    /// <paramref name="position"/>.</summary>
    public static GameObject BuildTestCar(Scene scene, string name, Vector3 position, float yawDegrees)
    {
        var car = scene.CreateObject(name);
        // Wheel radius plus suspension travel, the same values as set on the wheels below: from
        // 0.65 up, a fully extended wheel just reaches position.Y.
        const float mount = 0.35f + 0.3f;
        car.Transform.SetPositionAndRotation(position + new Vector3(0f, mount, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathX.Deg2Rad));
        var rb = car.AddComponent<Rigidbody>();
        rb.Mass = 1200f;
        rb.CanSleep = false;
        // As placed, this is 0.55 above position.Y, well below the body box's centre at 1.0, which
        // helps the car resist rolling over.
        rb.CenterOfMass = new Vector3(0f, -0.1f, 0.1f);
        var body = car.CreateChild("Body");
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.6f, 4.2f);
        box.Center = new Vector3(0f, 0.35f, 0f);
        box.Friction = 0.2f;
        // The front pair must stay first, because Driver steers the first two wheels it collects.
        Vector3[] wheels =
        [
            new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f),
        ];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = car.CreateChild("Wheel" + i, wheels[i]).AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.3f;
            w.SuspensionSpring = new WheelSpring { Spring = 35000f, Damper = 4500f, TargetPosition = 0f };
            w.ForceAppPointDistance = 0.2f;
        }
        return car;
    }

    private static MeshData Grid(float half, float cell)
    {
        var mesh = new MeshData();
        // Cells per side: half 150 and cell 5 give 60. If cell does not divide the width, the far
        // edge moves: half 10 and cell 3 give 7 cells, from -10 to 11.
        int n = (int)MathF.Round(2f * half / cell);
        for (int z = 0; z <= n; z++)
        {
            for (int x = 0; x <= n; x++)
                mesh.AddVertex(new Vector3(-half + x * cell, 0f, -half + z * cell), Vector3.UnitY, new Vector2(x, z));
        }
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                // Each row holds n + 1 vertices, so b is the vertex one row further along +Z. With
                // n = 60, cell x = 0, z = 1 has a = 61 and b = 122. Both triangles wind so that
                // Cross(second - first, third - first) points up.
                int a = z * (n + 1) + x, b = a + n + 1;
                mesh.AddTriangle(a, b, b + 1);
                mesh.AddTriangle(a, b + 1, a + 1);
            }
        }
        return mesh;
    }

    private static bool ReadArrows(int key)
    {
        // With no running engine or no input service, every key reads as released.
        var input = GameEngine.Current?.GetService<InputService>();
        return input is not null && key switch
        {
            KeyUp => input.GetKey(Key.Up) || input.GetKey(Key.W),
            KeyDown => input.GetKey(Key.Down) || input.GetKey(Key.S),
            KeyLeft => input.GetKey(Key.Left) || input.GetKey(Key.A),
            _ => input.GetKey(Key.Right) || input.GetKey(Key.D),
        };
    }

    /// <summary>Raw inputs: up drives, down brakes and then reverses, left and right steer.</summary>
    private sealed class Driver : Component
    {
        /// <summary>
        /// Torques are per wheel and go to all four, so full drive totals 2000 and full braking
        /// 10000.
        /// </summary>
        private const float Motor = 500f;
        private const float Reverse = 500f;
        private const float Brake = 2500f;
        private const float MaxSteer = 30f;
        private readonly List<WheelCollider> _wheels = new();
        private Rigidbody? _body;
        private float _steer;

        protected override void Start()
        {
            _body = GetComponent<Rigidbody>();
            GameObject.GetComponentsInChildren(_wheels);
        }

        protected override void FixedUpdate()
        {
            if (_body is null || _wheels.Count < 4)
                return;
            // Looked up at each step, so a delegate set or cleared while the scene runs takes
            // effect at once.
            var keys = IsKeyDown ?? ReadArrows;
            float forwardSpeed = Vector3.Dot(_body.Velocity, _body.Forward);
            float motor = 0f, brake = 0f;
            if (keys(KeyUp))
                motor = Motor;
            else if (keys(KeyDown))
            {
                // Down brakes above 1 forward and reverses at or below it: at 5 it brakes, at 0.5
                // or while already rolling backwards it drives in reverse. Up is tested first and
                // wins if both are held.
                if (forwardSpeed > 1f)
                    brake = Brake;
                else
                    motor = -Reverse;
            }
            // Right is positive, and holding both keys cancels to zero.
            float target = (keys(KeyRight) ? MaxSteer : 0f) - (keys(KeyLeft) ? MaxSteer : 0f);
            // Steering moves towards the target by at most 120 per second, so centre to full lock
            // takes 0.25 s and a 0.02 s step changes it by no more than 2.4. Releasing the keys
            // returns it at the same rate.
            _steer += Math.Clamp(target - _steer, -120f * Time.DeltaTime, 120f * Time.DeltaTime);
            for (int i = 0; i < _wheels.Count; i++)
            {
                _wheels[i].MotorTorque = motor;
                _wheels[i].BrakeTorque = brake;
                if (i < 2)
                    _wheels[i].SteerAngle = _steer;
            }
        }
    }
}
