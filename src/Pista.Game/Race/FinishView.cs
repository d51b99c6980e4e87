using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Game.Race;

/// <summary>
/// The end panel's view: the race puts the player's car away at the finish, so a still copy of it stays where it
/// stopped, and the race camera turns slowly round that copy from ahead of it, with the car beside the panel rather
/// than behind it. The camera's own sweep keeps the arch and its pillars out from between.
/// </summary>
/// <remarks>Goes beside the race controller. When the race sets the camera on a car again, the copy goes and the
/// camera is set back to the chase view.</remarks>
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

    private GameObject? _copy;
    private FollowCamera? _follow;
    private (float Distance, float Height) _chase;
    private Action? _onFinished;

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
        follow.ViewYaw = StartYaw;
        follow.Distance = Distance;
        follow.Height = Height;
        follow.LookOffset = new Vector3(SideOffset, 0f, 0f);
    }

    protected override void Update()
    {
        if (_follow is null || _copy is null)
            return;
        if (_follow.Target != _copy.Transform)
        {
            Hide();
            return;
        }
        _follow.ViewYaw = MathX.Repeat(_follow.ViewYaw + OrbitSpeed * Time.DeltaTime + 180f, 360f) - 180f;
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
