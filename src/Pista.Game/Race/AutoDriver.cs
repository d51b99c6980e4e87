using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Physics;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// A scripted driver for the player's car, for headless races and benchmarks: it feeds the same "Horizontal" and
/// "Vertical" axes a player's controls feed, following a closed line round the track at a speed it can hold through
/// the curves, and backs out when it is stuck.
/// </summary>
/// <remarks>
/// It looks ahead along <see cref="Path"/> by a distance that grows with speed and steers at that point; the speed
/// it aims for is the lowest that any point within braking distance allows, from the line's curvature, so it brakes
/// late and hard into a bend and is back on the throttle as the line opens out of it. A computer car ahead is
/// passed on a straight where there is room and followed at a safe gap otherwise; into a bend it does not pass. It
/// drives only while the race runs and leaves both axes at zero otherwise.
/// </remarks>
public sealed class AutoDriver : Component
{
    /// <summary>Sideways grip the driver counts on in curves, m/s².</summary>
    public float LateralGrip = 7f;

    /// <summary>Deceleration the driver counts on when braking for a curve, m/s².</summary>
    public float Braking = 7f;

    /// <summary>The fastest it drives anywhere, m/s.</summary>
    public float MaxSpeed = 70f;

    /// <summary>Front-wheel slip angle it adds to the geometric lock before it counts more lock as wasted, degrees.</summary>
    public float SlipAllowance = 5f;

    /// <summary>Distance between the axles it steers by, m.</summary>
    public float Wheelbase = 2.6f;

    /// <summary>The furthest from the line it moves for a pickup, and how fast it moves sideways, m and m/s.</summary>
    public float MaxLane = 6f;
    public float LaneRate = 4f;

    /// <summary>The sideways gap it keeps from a computer car near it, m.</summary>
    public float TrafficGap = 3.5f;

    /// <summary>The line to follow, in lap order; the last point leads back to the first.</summary>
    public Vector3[] Path = [];

    /// <summary>How far the car may move left and right of each point of <see cref="Path"/> for a pickup or another
    /// car and stay on the road, m; empty: <see cref="MaxLane"/> either way everywhere.</summary>
    public float[] RoomLeft = [];

    public float[] RoomRight = [];

    public PlayingLocal? Race;

    /// <summary>Medal pickups it steers through when one lies just ahead (the inactive ones are skipped).</summary>
    public GameObject[] Pickups = [];

    private float[] _curvature = [];
    private float[] _spacing = [];
    private InputService? _input;
    private int _index = -1;
    private float _stuckTime;
    private float _reverseTime;
    private float _lane;
    private bool _alongside;
    private float _followSpeed = float.MaxValue;

    /// <summary>False: the driver only decides (see <see cref="Output"/>) and something else works the controls, as a
    /// test does with scripted keys or a scripted gamepad.</summary>
    public bool FeedsAxes = true;

    /// <summary>The axes as last decided (steering, throttle/brake).</summary>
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

        // A pickup ahead moves the car sideways into its lane, gradually, and the lane eases back to the middle once
        // the pickup is behind: aiming at the pickup itself would turn the car across the road.
        float look = 6f + 0.35f * speed;
        int aimIndex = AheadIndex(_index, look);
        float allowed = Allowed(_index, speed);
        // A bend to brake for, or one within about three seconds: no time to pass a car before it.
        bool bend = allowed < speed + 2f || Tightest(_index, look + 3f * speed) > 1f / 200f;
        float lane = TrafficLane(t, PickupLane(t, speed), speed, bend);
        _lane = MathX.MoveTowards(_lane, lane, LaneRate * dt);
        var aim = Path[aimIndex] + Side(aimIndex) * InRoom(aimIndex, _lane);

        // Pure pursuit: the lock that puts the car on an arc through the aim point. More lock than the front tyres
        // can use at this speed only slides them, so the lock is held at that limit and the car slows instead.
        var local = t.InverseTransformPoint(aim);
        float reach = MathF.Max(2f, MathF.Sqrt(local.X * local.X + local.Z * local.Z));
        float alpha = MathF.Atan2(local.X, local.Z);
        float wanted = MathF.Atan(2f * Wheelbase * MathF.Sin(alpha) / reach) * MathX.Rad2Deg;
        float maxLock = MathF.Max(1f, drive.m_MaximumSteerAngle);
        float useful = MathF.Min(maxLock, MathF.Atan(Wheelbase * LateralGrip / MathF.Max(1f, speed * speed)) * MathX.Rad2Deg + SlipAllowance);
        float lockUsed = MathX.Clamp(wanted, -useful, useful);
        float steer = lockUsed / maxLock;

        float target = MathF.Min(MathF.Min(MaxSpeed, allowed), MathF.Max(5f, _followSpeed));
        float throttle = speed < target - 1f ? 1f : speed > target + 1.5f ? -1f : 0.35f;
        // In the bend itself a full brake only unsettles the car: it brakes in proportion to the excess speed.
        if (throttle < 0f && _curvature[_index] > 1f / 250f)
            throttle = -MathX.Clamp((speed - target) * 0.1f, 0.15f, 1f);
        if (MathF.Abs(wanted) > useful * 1.15f && speed > 10f)
            throttle = -1f;
        // Side by side with a computer car that follows its own line regardless: drop back behind it.
        if (_alongside && speed > 8f)
            throttle = MathF.Min(throttle, bend ? -1f : -0.5f);
        Feed(steer, throttle);
    }

    private void Feed(float steer, float throttle)
    {
        Output = new Vector2(steer, throttle);
        if (!FeedsAxes)
            return;
        _input?.SetVirtualAxis(InputService.Horizontal, steer);
        _input?.SetVirtualAxis(InputService.Vertical, throttle);
    }

    private static float Steer(Transform car, Vector3 target)
    {
        var local = car.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        return MathX.Clamp(angle / 18f, -1f, 1f);
    }

    /// <summary>The sideways offset from the line of the nearest live pickup ahead that lies in reach, or 0.</summary>
    private float PickupLane(Transform car, float speed)
    {
        float lane = 0f;
        float bestZ = 20f + 1.2f * speed;
        for (int i = 0; i < Pickups.Length; i++)
        {
            var p = Pickups[i];
            if (!p.ActiveInHierarchy)
                continue;
            var position = p.Transform.Position;
            var local = car.InverseTransformPoint(position);
            if (local.Z < 0.5f || local.Z > bestZ)
                continue;
            int k = Nearest(position, _index, 0, 60);
            float offset = Vector3.Dot(position - Path[k], Side(k));
            if (MathF.Abs(offset) > MaxLane)
                continue;
            bestZ = local.Z;
            lane = offset;
        }
        return lane;
    }

    /// <summary>A lane clear of a computer car close behind, beside or ahead, which would otherwise push the car off
    /// the road or be run into; <paramref name="lane"/> when none is near. A car ahead with no room to pass it sets
    /// <see cref="_followSpeed"/>, the speed to hold behind it.</summary>
    private float TrafficLane(Transform car, float lane, float speed, bool bend)
    {
        _alongside = false;
        _followSpeed = float.MaxValue;
        if (Race is null)
            return lane;

        for (int c = 0; c < 2; c++)
        {
            var other = c == 0 ? Race.CarAi1 : Race.CarAi2;
            if (other is null || !other.ActiveInHierarchy)
                continue;
            var position = other.Transform.Position;
            var local = car.InverseTransformPoint(position);
            // One beside or behind is made room for, and one right beside is let by; one ahead that the car closes
            // on is passed on the side with room, or followed.
            float ahead = 12f + 1.2f * speed;
            if (local.Z < -18f || local.Z > ahead || MathF.Abs(local.X) > TrafficGap + 3f)
                continue;
            // Side by side: with it a nose ahead the car drops back behind it; with it a nose behind the car keeps
            // on and clears it, as braking then only hands its front our back corner.
            if (local.Z > 1f && local.Z < 3f && MathF.Abs(local.X) < 3.2f)
                _alongside = true;
            // In a bend the line runs to the inside edge, which is where a computer car on that side drives too: with
            // one beside there the car gives way and takes the bend behind it instead of turning in across its nose.
            if (bend && local.Z > -7f && local.Z < 3f && MathF.Abs(local.X) < 4.5f
                && MathF.Sign(local.X) == MathF.Sign(Vector3.Dot(Path[AheadIndex(_index, 30f)] - car.Position, car.Right)))
                _alongside = true;
            // Straight ahead, whatever the lane: no faster than it until the lane has taken the car clear of it. Into
            // a bend, where the line crosses the computer cars' lanes, no passing at all: it follows and passes after.
            if (local.Z > 3f && MathF.Abs(local.X) < (bend ? TrafficGap + 1.5f : 3.2f))
                _followSpeed = MathF.Min(_followSpeed, Follow(c, other, car, local.Z, speed));
            // A car ahead is not passed with a bend coming: moving out round it would take the car off the line its
            // speed was planned for.
            if (bend && local.Z > 3f)
                continue;
            int k = Nearest(position, _index, -10, 40);
            float offset = Vector3.Dot(position - Path[k], Side(k));
            if (MathF.Abs(lane - offset) >= TrafficGap)
                continue;
            float roomLeft = k < RoomLeft.Length ? MathF.Min(MaxLane, RoomLeft[k]) : MaxLane;
            float roomRight = k < RoomRight.Length ? MathF.Min(MaxLane, RoomRight[k]) : MaxLane;
            float left = offset - TrafficGap, right = offset + TrafficGap;
            bool leftFits = left >= -roomLeft, rightFits = right <= roomRight;
            if (leftFits || rightFits)
                lane = leftFits && (!rightFits || MathF.Abs(left - _lane) <= MathF.Abs(right - _lane)) ? left : right;
            else if (local.Z > 3f)
                _followSpeed = MathF.Min(_followSpeed, Follow(c, other, car, local.Z, speed));
        }
        return lane;
    }

    /// <summary>The speed to hold behind a car <paramref name="gap"/> metres ahead: its own at a gap of two car
    /// lengths and 0.8 s, less when closer, more when further. A computer car brakes hard and late for a bend, so
    /// the gap must leave time to see it.</summary>
    private static float Follow(float otherSpeed, float gap, float speed) =>
        otherSpeed + (gap - (8f + 0.8f * speed)) * 0.5f;

    private float Follow(int which, GameObject other, Transform car, float gap, float speed) =>
        Follow(Vector3.Dot(Velocity(which, other), car.Forward), gap, speed);

    private Rigidbody? _carBody1, _carBody2;

    private Vector3 Velocity(int which, GameObject car)
    {
        ref var body = ref which == 0 ? ref _carBody1 : ref _carBody2;
        if (body is null || body.GameObject != car)
            body = car.GetComponent<Rigidbody>();
        return body?.Velocity ?? Vector3.Zero;
    }

    /// <summary><paramref name="lane"/> held within the road's room either side of point <paramref name="i"/>.</summary>
    private float InRoom(int i, float lane)
    {
        float left = i < RoomLeft.Length ? MathF.Min(MaxLane, RoomLeft[i]) : MaxLane;
        float right = i < RoomRight.Length ? MathF.Min(MaxLane, RoomRight[i]) : MaxLane;
        return MathX.Clamp(lane, -left, right);
    }

    /// <summary>The level direction square to the line at point <paramref name="i"/>.</summary>
    private Vector3 Side(int i)
    {
        var d = Path[(i + 1) % Path.Length] - Path[i];
        var side = new Vector3(d.Z, 0f, -d.X);
        float l = side.Length();
        return l < 1e-6f ? Vector3.UnitX : side / l;
    }

    private int AheadIndex(int from, float distance)
    {
        int i = from;
        float d = 0f;
        for (int n = 0; n < Path.Length && d < distance; n++)
        {
            d += _spacing[i];
            i = (i + 1) % Path.Length;
        }
        return i;
    }

    private Vector3 Ahead(int from, float distance) => Path[AheadIndex(from, distance)];

    /// <summary>The greatest curvature of the line within <paramref name="distance"/> ahead of point <paramref name="from"/>.</summary>
    private float Tightest(int from, float distance)
    {
        float most = 0f, d = 0f;
        int i = from;
        for (int n = 0; n < Path.Length && d < distance; n++)
        {
            most = MathF.Max(most, _curvature[i]);
            d += _spacing[i];
            i = (i + 1) % Path.Length;
        }
        return most;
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
            float c = _curvature[i];
            float v = c < 1e-4f ? MaxSpeed : MathF.Min(MaxSpeed, MathF.Sqrt(LateralGrip / c));
            best = MathF.Min(best, MathF.Sqrt(v * v + 2f * Braking * d));
            d += _spacing[i];
            i = (i + 1) % Path.Length;
        }
        return best;
    }

    private int Nearest(Vector3 p) => _index < 0 ? Nearest(p, 0, 0, Path.Length - 1) : Nearest(p, _index, -10, 40);

    /// <summary>The point of the line nearest <paramref name="p"/> among those from <paramref name="around"/> +
    /// <paramref name="back"/> to <paramref name="around"/> + <paramref name="ahead"/>.</summary>
    private int Nearest(Vector3 p, int around, int back, int ahead)
    {
        int n = Path.Length;
        int found = around;
        float foundD = float.MaxValue;
        for (int k = back; k <= ahead; k++)
        {
            int i = ((around + k) % n + n) % n;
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
        _spacing = new float[n];
        for (int i = 0; i < n; i++)
            _spacing[i] = Vector3.Distance(Path[i], Path[(i + 1) % n]);
        _curvature = Curvature(Path);
    }

    private static float[] Curvature(Vector3[] line)
    {
        int n = line.Length;
        var curvature = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Curvature from the turn of the line over a few points either side.
            var a = line[(i - 3 + n) % n];
            var b = line[i];
            var c = line[(i + 3) % n];
            var ab = new Vector2(b.X - a.X, b.Z - a.Z);
            var bc = new Vector2(c.X - b.X, c.Z - b.Z);
            float la = ab.Length(), lb = bc.Length();
            if (la < 1e-3f || lb < 1e-3f)
                continue;
            float cross = (ab.X * bc.Y - ab.Y * bc.X) / (la * lb);
            float dot = Vector2.Dot(ab, bc) / (la * lb);
            float turn = MathF.Abs(MathF.Atan2(cross, dot));
            curvature[i] = turn / (0.5f * (la + lb));
        }
        return curvature;
    }
}
