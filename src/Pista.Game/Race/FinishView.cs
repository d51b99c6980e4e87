using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Physics;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>
/// The end panel's view: the race puts the player's car away at the finish, so a still copy of it stays where it
/// stopped, and the race camera turns slowly round that copy from ahead of it, with the car beside the panel rather
/// than behind it. The camera's own sweep keeps the arch and its pillars out from between.
/// </summary>
/// <remarks>
/// <para>A car that stopped against a wall has the wall's far side for half the turn: a camera pulled in before the
/// wall would sit in the car itself. So the places round the car are looked at once, as the view shows, and the turn
/// swings to and fro over those it can see the car from at its full distance, never onto the others; with none such,
/// it holds at the one it gets furthest out at.</para>
/// <para>Goes beside the race controller. When the race sets the camera on a car again, the copy goes and the
/// camera is set back to the chase view.</para>
/// </remarks>
public sealed class FinishView : Component
{
    public PlayingLocal? Race;

    /// <summary>Degrees from straight behind the car where the view starts (150 is ahead, to its left).</summary>
    public float StartYaw = -150f;

    /// <summary>How quickly the view turns round the car, degrees a second.</summary>
    public float OrbitSpeed = 4f;

    /// <summary>Aim this far to the side of the car (metres at the car, to the camera's right) so the car shows beside the panel.</summary>
    public float SideOffset = -6.5f;

    public float Distance = 11f;
    public float Height = 2.4f;

    // Places round the car, every this many degrees of the turn, looked at as the view shows.
    private const float Step = 5f;
    private const int Places = (int)(360f / Step);

    private GameObject? _copy;
    private FollowCamera? _follow;
    private (float Distance, float Height) _chase;
    private Action? _onFinished;
    private readonly bool[] _open = new bool[Places];
    private float _turn = 1f;

    /// <summary>The still copy of the player's car while the end panel shows, else null.</summary>
    public GameObject? Copy => _copy;

    protected override void OnEnable()
    {
        if (Race is null)
            return;
        _onFinished ??= Show;
        Race.RaceFinished += _onFinished;
    }

    protected override void OnDisable()
    {
        if (Race is not null && _onFinished is not null)
            Race.RaceFinished -= _onFinished;
    }

    /// <summary>Shows the view again round where the player's car stopped (back from the replay, say).</summary>
    public void ShowAgain() => Show();

    private void Show()
    {
        var car = Race?.CarAmarillo;
        var follow = Race?.Camara_atras?.GetComponent<FollowCamera>();
        if (car is null || follow is null)
            return;
        Hide();
        _copy = StillCopy(Scene, car);
        _follow = follow;
        _chase = (follow.Distance, follow.Height);
        follow.SetTarget(_copy.Transform);
        follow.Distance = Distance;
        follow.Height = Height;
        follow.LookOffset = new Vector3(SideOffset, 0f, 0f);
        follow.ViewYaw = FirstPlace(follow);
    }

    /// <summary>Marks the places round the copy the camera sees it from at its full distance, and returns where the
    /// view starts: <see cref="StartYaw"/>, else the nearest such place, else the place the camera gets furthest out at
    /// (where it then holds).</summary>
    private float FirstPlace(FollowCamera follow)
    {
        var at = _copy!.Transform.Position;
        var fwd = _copy.Transform.Forward;
        float heading = new Vector2(fwd.X, fwd.Z).LengthSquared() > 1e-8f ? MathF.Atan2(fwd.X, fwd.Z) : 0f;
        var rig = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
        var focus = at + Vector3.UnitY * follow.LookHeight;
        var physics = Scene.GetSystem<PhysicsWorld>();
        float bestReach = -1f, bestYaw = StartYaw, nearest = float.MaxValue, nearestYaw = StartYaw;
        _turn = 1f;
        for (int i = 0; i < Places; i++)
        {
            float yaw = i * Step - 180f;
            var round = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad);
            var ray = Vector3.Transform(Vector3.Transform(new Vector3(0f, Height, -Distance), round), rig) + at - focus;
            float length = ray.Length();
            float reach = length;
            if (physics is not null && physics.SphereCast(focus, follow.CameraRadius, ray / length, out var hit, length + follow.CameraRadius,
                    follow.SightMask))
                reach = hit.Distance;
            _open[i] = reach >= length;
            if (reach > bestReach)
                (bestReach, bestYaw) = (reach, yaw);
            float off = MathF.Abs(MathX.DeltaAngle(StartYaw, yaw));
            if (_open[i] && off < nearest)
                (nearest, nearestYaw) = (off, yaw);
        }
        if (Open(StartYaw))
            return StartYaw;
        if (nearest < float.MaxValue)
            return nearestYaw;
        _turn = 0f;
        return bestYaw;
    }

    private bool Open(float yaw) =>
        _open[(int)MathF.Round(MathX.Repeat(yaw + 180f, 360f) / Step) % Places];

    protected override void Update()
    {
        if (_follow is null || _copy is null)
            return;
        if (_follow.Target != _copy.Transform)
        {
            Hide();
            return;
        }
        float next = MathX.Repeat(_follow.ViewYaw + _turn * OrbitSpeed * Time.DeltaTime + 180f, 360f) - 180f;
        if (Open(next))
            _follow.ViewYaw = next;
        else
            _turn = -_turn;
    }

    private void Hide()
    {
        if (_follow is not null)
        {
            _follow.ViewYaw = 0f;
            _follow.LookOffset = Vector3.Zero;
            (_follow.Distance, _follow.Height) = _chase;
            _follow = null;
        }
        if (_copy is not null)
        {
            Destroy(_copy);
            _copy = null;
        }
    }

    /// <summary>Every visible renderer of <paramref name="car"/> (which may be inactive) copied, in place, into an
    /// object of its own with nothing but the drawing.</summary>
    /// <remarks>A computer car's marker goes with its car whether it shows or not, and keeps working on the copy: a
    /// plate frozen at the size and angle it had for the race camera would hang huge over the car wherever the copy
    /// is watched from.</remarks>
    internal static GameObject StillCopy(Scene scene, GameObject car, string suffix = " (finish)")
    {
        var copy = scene.CreateObject(car.Name + suffix);
        copy.Transform.SetPositionAndRotation(car.Transform.Position, car.Transform.Rotation);
        var renderers = new List<MeshRenderer>();
        car.GetComponentsInChildren(renderers, includeInactive: true);
        var markers = new List<CarMarker>();
        car.GetComponentsInChildren(markers, includeInactive: true);
        foreach (var r in renderers)
        {
            var marker = markers.Find(m => m.Sign == r);
            if ((!r.Enabled && marker is null) || r.Mesh is null || !ShownWithin(r.GameObject, car))
                continue;
            var part = copy.CreateChild(r.GameObject.Name);
            part.Transform.SetPositionAndRotation(r.Transform.Position, r.Transform.Rotation);
            part.Transform.LocalScale = r.Transform.LocalScale;
            var drawn = part.AddComponent(new MeshRenderer { Mesh = r.Mesh, Material = r.SharedMaterial, CastShadows = r.CastShadows });
            if (marker is not null)
            {
                drawn.Enabled = false;
                part.AddComponent(new CarMarker { Sign = drawn, ShowBeyond = marker.ShowBeyond, SizePerMetre = marker.SizePerMetre });
            }
        }
        return copy;
    }

    /// <summary>Whether <paramref name="o"/> and its parents up to <paramref name="root"/> are active in themselves.</summary>
    private static bool ShownWithin(GameObject o, GameObject root)
    {
        for (var t = o.Transform; t is not null && t != root.Transform; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf)
                return false;
        }
        return true;
    }
}
