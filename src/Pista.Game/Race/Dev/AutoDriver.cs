using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Game.Vehicles;

namespace Pista.Game.Race.Dev;

/// <summary>
/// A scripted driver for the player's car, for headless races and benchmarks: it feeds the same "Horizontal" and
/// "Vertical" axes a player's controls feed, following a closed line round the track at a speed it can hold through
/// the curves, and backs out when it is stuck.
/// </summary>
/// <remarks>
/// It looks ahead along <see cref="Path"/> by a distance that grows with speed and steers at that point; the speed
/// it aims for is the lowest that any point within braking distance allows, from the line's curvature. It drives
/// only while the race runs and leaves both axes at zero otherwise.
/// </remarks>
public sealed class AutoDriver : Component
{
    /// <summary>Sideways grip the driver counts on in curves, m/s².</summary>
    public float LateralGrip = 9f;

    /// <summary>Deceleration the driver counts on when braking for a curve, m/s².</summary>
    public float Braking = 7f;

    /// <summary>The fastest it drives anywhere, m/s.</summary>
    public float MaxSpeed = 70f;

    /// <summary>The line to follow, in lap order; the last point leads back to the first.</summary>
    public Vector3[] Path = [];

    public PlayingLocal? Race;

    /// <summary>Medal pickups it steers through when one lies just ahead (the inactive ones are skipped).</summary>
    public GameObject[] Pickups = [];

    private float[] _allowed = [];
    private float[] _spacing = [];
    private InputService? _input;
    private int _index = -1;
    private float _stuckTime;
    private float _reverseTime;

    /// <summary>The axes as last fed (steering, throttle/brake).</summary>
    public Vector2 Output { get; private set; }

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        Prepare();
    }

    protected override void FixedUpdate()
    {
        var car = Race?.leecar();
        if (_input is null || car is null || Path.Length < 3 || Race is null || !Race.IsRacing)
        {
            Feed(0f, 0f);
            return;
        }
        var drive = car.GetComponent<DriveModel>();
        if (drive is null)
            return;
        var t = car.Transform;
        var position = t.Position;
        float speed = drive.CurrentSpeed / DriveMath.MphPerMetrePerSecond;
        _index = Nearest(position);

        float dt = Time.FixedDeltaTime;
        if (_reverseTime > 0f)
        {
            _reverseTime -= dt;
            float back = Steer(t, Ahead(_index, 8f));
            Feed(-back, -1f);
            return;
        }
        _stuckTime = speed < 1f ? _stuckTime + dt : 0f;
        if (_stuckTime > 1.5f)
        {
            _stuckTime = 0f;
            _reverseTime = 1.2f;
        }

        float look = 7f + 0.45f * speed;
        var aim = Ahead(_index, look);
        if (PickupAhead(t, speed) is { } pickup)
            aim = pickup;
        float steer = Steer(t, aim);
        float target = MathF.Min(MaxSpeed, Allowed(_index, speed));
        float throttle = speed < target - 1f ? 1f : speed > target + 1.5f ? -1f : 0.35f;
        // Full lock at speed spins the car; ease off while steering hard.
        if (MathF.Abs(steer) > 0.8f && speed > 15f)
            throttle = MathF.Min(throttle, 0.2f);
        Feed(steer, throttle);
    }

    private void Feed(float steer, float throttle)
    {
        Output = new Vector2(steer, throttle);
        _input?.SetVirtualAxis(InputService.Horizontal, steer);
        _input?.SetVirtualAxis(InputService.Vertical, throttle);
    }

    private static float Steer(Transform car, Vector3 target)
    {
        var local = car.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        return MathX.Clamp(angle / 18f, -1f, 1f);
    }

    /// <summary>The nearest live pickup in front of the car, close enough to reach without leaving the road.</summary>
    private Vector3? PickupAhead(Transform car, float speed)
    {
        Vector3? best = null;
        float bestZ = 18f + 0.9f * speed;
        for (int i = 0; i < Pickups.Length; i++)
        {
            var p = Pickups[i];
            if (!p.ActiveInHierarchy)
                continue;
            var local = car.InverseTransformPoint(p.Transform.Position);
            if (local.Z < 1.5f || local.Z > bestZ || MathF.Abs(local.X) > 0.7f * local.Z + 1f)
                continue;
            bestZ = local.Z;
            best = p.Transform.Position;
        }
        return best;
    }

    private Vector3 Ahead(int from, float distance)
    {
        int i = from;
        float d = 0f;
        for (int n = 0; n < Path.Length && d < distance; n++)
        {
            d += _spacing[i];
            i = (i + 1) % Path.Length;
        }
        return Path[i];
    }

    /// <summary>The speed from which the car can still slow for every point within braking distance.</summary>
    private float Allowed(int from, float speed)
    {
        float reach = speed * speed / (2f * Braking) + 10f;
        float best = float.MaxValue;
        float d = 0f;
        int i = from;
        for (int n = 0; n < Path.Length && d < reach; n++)
        {
            float v = _allowed[i];
            best = MathF.Min(best, MathF.Sqrt(v * v + 2f * Braking * d));
            d += _spacing[i];
            i = (i + 1) % Path.Length;
        }
        return best;
    }

    private int Nearest(Vector3 p)
    {
        int n = Path.Length;
        if (_index < 0)
        {
            int best = 0;
            float bestD = float.MaxValue;
            for (int i = 0; i < n; i++)
            {
                float d = Vector3.DistanceSquared(Path[i], p);
                if (d < bestD)
                {
                    bestD = d;
                    best = i;
                }
            }
            return best;
        }
        int found = _index;
        float foundD = Vector3.DistanceSquared(Path[_index], p);
        for (int k = -10; k <= 40; k++)
        {
            int i = ((_index + k) % n + n) % n;
            float d = Vector3.DistanceSquared(Path[i], p);
            if (d < foundD)
            {
                foundD = d;
                found = i;
            }
        }
        return found;
    }

    private void Prepare()
    {
        int n = Path.Length;
        _allowed = new float[n];
        _spacing = new float[n];
        for (int i = 0; i < n; i++)
            _spacing[i] = Vector3.Distance(Path[i], Path[(i + 1) % n]);
        for (int i = 0; i < n; i++)
        {
            // Curvature from the turn of the line over a few points either side.
            var a = Path[(i - 3 + n) % n];
            var b = Path[i];
            var c = Path[(i + 3) % n];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var bc = new Vector2(c.X - b.X, c.Z - b.Z);
            float la = ab.Length(), lb = bc.Length();
            if (la < 1e-3f || lb < 1e-3f)
            {
                _allowed[i] = MaxSpeed;
                continue;
            }
            float cross = (ab.X * bc.Y - ab.Y * bc.X) / (la * lb);
            float dot = Vector2.Dot(ab, bc) / (la * lb);
            float turn = MathF.Abs(MathF.Atan2(cross, dot));
            float curvature = turn / (0.5f * (la + lb));
            _allowed[i] = curvature < 1e-4f ? MaxSpeed : MathF.Min(MaxSpeed, MathF.Sqrt(LateralGrip / curvature));
        }
    }
}
