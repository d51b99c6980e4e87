using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pista.Content.Dev;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Bench;

/// <summary>
/// Three wheeled cars lapping a closed ring road of 10,000 triangles: microseconds per fixed step (median, one
/// thread) and bytes allocated per step once warmed up.
/// </summary>
public static class PhysicsBench
{
    private const float Radius = 160f;
    private const float Width = 16f;
    private const int Around = 1250;
    private const int Across = 4;
    private const int WarmUpSteps = 4000;
    private const int MeasuredSteps = 3000;

    public static string Run()
    {
        var engine = new GameEngine(seed: 1);
        engine.Scenes.Register("bench-physics", Build);
        engine.Scenes.LoadNow("bench-physics");
        var world = PhysicsWorld.Of(engine.ActiveScene);
        const float dt = 0.02f;
        for (int i = 0; i < WarmUpSteps; i++)
            engine.RunFrame(dt);
        var times = new double[MeasuredSteps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long stepsBefore = world.StepCount;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = world.StepCount - stepsBefore;
        Array.Sort(times);
        float speed = 0f;
        int onRoad = 0;
        foreach (var d in Follower.All)
        {
            speed += d.Speed / Follower.All.Count;
            var p = d.Transform.Position;
            if (MathF.Abs(new Vector2(p.X, p.Z).Length() - Radius) < Width / 2 && p.Y is > 0f and < 2f)
                onRoad++;
        }
        var inv = CultureInfo.InvariantCulture;
        return string.Format(inv,
            "{{\"bench\":\"physics\",\"step_us_median\":{0:F1},\"step_us_p95\":{1:F1},\"alloc_bytes_per_step\":{2},\"triangles\":{3},\"cars\":{4},\"mean_speed_ms\":{5:F1},\"cars_on_road\":{6}}}",
            times[times.Length / 2], times[(int)(times.Length * 0.95)], allocated / Math.Max(1, steps), 2 * Around * Across,
            Follower.All.Count, speed, onRoad);
    }

    private static void Build(Scene scene)
    {
        Follower.All.Clear();
        var road = scene.CreateObject("Road");
        road.AddComponent<MeshCollider>().SetMesh(Ring());
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2f / 3f;
            // A lane each, so the faster cars pass instead of crashing into the slower ones.
            float lane = Radius + (i - 1) * 5f;
            var pos = new Vector3(MathF.Cos(a) * lane, 0f, MathF.Sin(a) * lane);
            // Facing along the ring, anticlockwise seen from above.
            var tangent = new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a));
            float yaw = MathF.Atan2(tangent.X, tangent.Z) * MathX.Rad2Deg;
            var car = PhysicsSandboxScene.BuildTestCar(scene, "Car" + i, pos, yaw);
            var f = car.AddComponent<Follower>();
            f.Lane = lane;
            f.TargetSpeed = 25f + i * 3f;
        }
    }

    /// <summary>A flat ring road, its triangles facing up.</summary>
    private static MeshData Ring()
    {
        var mesh = new MeshData();
        for (int i = 0; i < Around; i++)
        {
            float a = i * MathF.PI * 2f / Around;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (int j = 0; j <= Across; j++)
                mesh.AddVertex(dir * (Radius - Width / 2 + Width * j / Across), Vector3.UnitY, new Vector2(i, j));
        }
        int row = Across + 1;
        for (int i = 0; i < Around; i++)
        {
            int next = (i + 1) % Around;
            for (int j = 0; j < Across; j++)
            {
                int a = i * row + j, b = a + 1, c = next * row + j + 1, d = next * row + j;
                // Outward then forward around the ring: cross(b - a, c - a) points up.
                mesh.AddTriangle(a, d, c);
                mesh.AddTriangle(a, c, b);
            }
        }
        return mesh;
    }

    /// <summary>Steers towards a point on the centre line ahead and holds a speed with motor and brake torque.</summary>
    private sealed class Follower : Component
    {
        public static readonly List<Follower> All = new();
        private readonly List<WheelCollider> _wheels = new();
        private Rigidbody _body = null!;

        public float TargetSpeed { get; set; } = 25f;
        public float Lane { get; set; } = Radius;
        public float Speed => _body.Velocity.Length();

        protected override void Start()
        {
            _body = GetComponent<Rigidbody>()!;
            GameObject.GetComponentsInChildren(_wheels);
            All.Add(this);
        }

        protected override void FixedUpdate()
        {
            var p = _body.Position;
            float a = MathF.Atan2(p.Z, p.X) + 18f / Lane;
            var target = new Vector3(MathF.Cos(a) * Lane, 0f, MathF.Sin(a) * Lane);
            var local = Vector3.Transform(target - p, Quaternion.Inverse(_body.Rotation));
            float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg, -30f, 30f);
            float error = TargetSpeed - Vector3.Dot(_body.Velocity, _body.Forward);
            float motor = Math.Clamp(error * 300f, 0f, 900f);
            float brake = error < -1f ? 1500f : 0f;
            for (int i = 0; i < _wheels.Count; i++)
            {
                _wheels[i].MotorTorque = motor;
                _wheels[i].BrakeTorque = brake;
                if (i < 2)
                    _wheels[i].SteerAngle = steer;
            }
        }
    }
}
