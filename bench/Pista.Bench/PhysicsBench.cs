using System.Diagnostics;
using System.Numerics;
using Pista.Content.Scenes;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Bench;

/// <summary>
/// The game's three cars racing level 8 on its real track collider (wheel casts, body contacts, speed zones, medals
/// and the start/finish triggers): microseconds per fixed step, median and 95th percentile on one thread, and the
/// bytes allocated per step once warmed up (goal 0).
/// </summary>
/// <remarks>Each car follows a computer car's route with a plain pursuit driver through <see cref="CarControllerAI.Move"/>,
/// the way the race's drivers steer it, so the cars run at race speeds over kerbs and grass.</remarks>
public static class PhysicsBench
{
    private const int Level = 8;
    private const float Dt = 0.02f;
    private const int WarmUpSteps = 3000;
    private const int MeasuredSteps = 3000;

    public static string Run()
    {
        var content = LevelContent.Create(Level);
        var engine = new GameEngine(seed: 1);
        var drivers = new List<RouteDriver>();
        engine.Scenes.Register("bench-physics", s => Build(s, content, drivers));
        engine.Scenes.LoadNow("bench-physics");
        var world = PhysicsWorld.Of(engine.ActiveScene);
        for (int i = 0; i < WarmUpSteps; i++)
            engine.RunFrame(Dt);
        var times = new double[MeasuredSteps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        long stepsBefore = world.StepCount;
        for (int i = 0; i < MeasuredSteps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.RunFrame(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = world.StepCount - stepsBefore;
        Array.Sort(times);
        float speed = 0f;
        int laps = 0;
        foreach (var d in drivers)
        {
            speed += d.Speed / drivers.Count;
            laps += d.Laps;
        }
        return Json.Line("physics", ("level", Level), ("cars", drivers.Count), ("steps", steps),
            ("step_us_median", times[times.Length / 2]), ("step_us_p95", times[(int)(times.Length * 0.95)]),
            ("alloc_bytes_per_step", allocated / (double)Math.Max(1, steps)), ("triangles", content.Collision.TriangleCount),
            ("mean_speed_ms", speed), ("waypoints_passed", drivers.Sum(d => d.Passed)), ("laps", laps), ("put_back", drivers.Sum(d => d.Recovered)));
    }

    private static void Build(Scene scene, LevelContent content, List<RouteDriver> drivers)
    {
        var track = TrackScene.Build(scene, content);
        var layout = track.Layout;
        var slots = new[] { layout.Car1, layout.Car2, layout.Car3 };
        var routes = new[] { layout.WaypointsCar1, layout.WaypointsCar2, layout.WaypointsCar1 };
        for (int i = 0; i < slots.Length; i++)
        {
            var car = content.Cars.Build(scene, "Car" + (i + 1), i, i, slots[i]);
            var driver = car.GameObject.AddComponent<RouteDriver>();
            driver.Route = routes[i];
            // The third car holds back a little so the three spread out instead of queueing nose to tail.
            driver.Throttle = i == 2 ? 0.85f : 1f;
            drivers.Add(driver);
        }
    }

    /// <summary>
    /// Pursues the next point of a route at a speed the bend ahead allows, braking down to it; a car that has stood
    /// for two seconds (in a wall, on its side) is put back on the route at its next point, as a marshal would.
    /// </summary>
    private sealed class RouteDriver : Component
    {
        private const float Reach = 15f;
        private const float StuckSeconds = 2f;
        private CarControllerAI _car = null!;
        private Rigidbody _body = null!;
        private int _next;
        private float _stood;

        public IReadOnlyList<Vector3> Route { get; set; } = [];
        public float Throttle { get; set; } = 1f;
        public int Passed { get; private set; }
        public int Recovered { get; private set; }
        public int Laps => Route.Count > 0 ? Passed / Route.Count : 0;
        public float Speed => _body.Velocity.Length();

        protected override void Start()
        {
            _car = GetComponent<CarControllerAI>()!;
            _body = GetComponent<Rigidbody>()!;
            _car.iniciando();
            float best = float.MaxValue;
            for (int i = 0; i < Route.Count; i++)
            {
                float d = Vector3.DistanceSquared(Route[i], Transform.Position);
                if (d < best)
                {
                    best = d;
                    _next = i;
                }
            }
        }

        protected override void FixedUpdate()
        {
            int n = Route.Count;
            if (n < 3)
                return;
            var p = Transform.Position;
            var target = Route[_next];
            if (Flat(target - p).LengthSquared() < Reach * Reach)
            {
                _next = (_next + 1) % n;
                Passed++;
                target = Route[_next];
            }
            float speed = Speed;
            _stood = speed < 1.5f ? _stood + Time.FixedDeltaTime : 0f;
            if (_stood > StuckSeconds)
            {
                PutBack();
                return;
            }
            var local = Vector3.Transform(target - p, Quaternion.Inverse(Transform.Rotation));
            float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
            float steer = Math.Clamp(angle / 25f, -1f, 1f);
            // The bend at the next point: the turn between the leg into it and the leg out of it.
            var into = Flat(target - Route[(_next + n - 1) % n]);
            var outOf = Flat(Route[(_next + 1) % n] - target);
            float bend = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(into), Vector3.Normalize(outOf)), -1f, 1f)) * MathX.Rad2Deg;
            float allowed = MathF.Max(12f, 42f - bend * 0.8f - MathF.Abs(angle) * 0.3f);
            if (speed > allowed + 2f)
                _car.Move(steer, 0f, -1f, 0f);
            else
                _car.Move(steer, speed < allowed ? Throttle : 0.3f, 0f, 0f);
        }

        private void PutBack()
        {
            int n = Route.Count;
            var from = Route[(_next + n - 1) % n];
            var to = Route[_next];
            var dir = Flat(to - from);
            _body.Velocity = Vector3.Zero;
            _body.AngularVelocity = Vector3.Zero;
            Transform.SetPositionAndRotation(from + Vector3.UnitY * 1.2f,
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z)));
            _stood = 0f;
            Recovered++;
        }

        private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
    }
}
