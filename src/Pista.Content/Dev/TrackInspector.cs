using System.Numerics;
using Pista.Content.Scenes;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Content.Dev;

/// <summary>The track inspector's keys: the overlay on and off, the grid and overhead views, and a car, pickup or
/// board to look at.</summary>
public sealed class TrackInspector : Component
{
    private TrackSceneObjects _track = null!;
    private OrbitCamera _orbit = null!;
    private DebugDraw _debug = null!;
    private InputService? _input;
    private bool _fog;
    private int _medal = -1;
    private int _board = -1;

    /// <summary>Looking down on the whole circuit rather than along the grid.</summary>
    public bool FromAbove { get; private set; }

    public void Setup(TrackSceneObjects track, OrbitCamera orbit, DebugDraw debug, bool fromAbove)
    {
        _track = track;
        _orbit = orbit;
        _debug = debug;
        _fog = RenderWorld.Of(Scene).Lighting.FogEnabled;
        SetView(fromAbove);
    }

    protected override void Start() => _input = Engine.GetService<InputService>();

    protected override void Update()
    {
        if (_input is not { } input)
            return;
        if (input.GetKeyDown(Key.Tab) || input.GetKeyDown(Key.F1))
            _debug.Visible = !_debug.Visible;
        if (input.GetKeyDown(Key.T))
            SetView(!FromAbove);
        if (input.GetKeyDown(Key.M))
        {
            int count = _track.MedalsPares.Count + _track.MedalsImpares.Count;
            _medal = (_medal + 1) % count;
            var medal = _medal < _track.MedalsPares.Count ? _track.MedalsPares[_medal] : _track.MedalsImpares[_medal - _track.MedalsPares.Count];
            Circle(medal.Transform, 7f);
        }
        if (input.GetKeyDown(Key.B))
        {
            _board = (_board + 1) % _track.Boards.Count;
            var board = _track.Boards[_board].Transform;
            // From in front of the print.
            _orbit.Look(board.Position + Vector3.UnitY * 2.4f, MathF.Atan2(board.Forward.X, board.Forward.Z) * MathX.Rad2Deg, 12f, 14f);
        }
        for (int i = 0; i < TrackInspectorScene.CarNames.Length; i++)
        {
            if (input.GetKeyDown(Key.One + i) && Engine.Find(TrackInspectorScene.CarNames[i]) is { } car)
                Circle(car.Transform, 9f);
        }
    }

    public void SetView(bool fromAbove)
    {
        FromAbove = fromAbove;
        // Fog is measured from the camera: seen from a kilometre up it would hide the whole circuit.
        RenderWorld.Of(Scene).Lighting.FogEnabled = _fog && !fromAbove;
        _debug.DepthTest = !fromAbove;
        if (fromAbove)
            LookFromAbove();
        else
            LookAlongGrid();
    }

    /// <summary>From behind and above the last grid slot, down the straight towards the line.</summary>
    private void LookAlongGrid()
    {
        var first = _track.Car1.Transform;
        var last = _track.Car3.Transform;
        var f = first.Forward;
        var pivot = (first.Position + last.Position) * 0.5f + Vector3.UnitY * 1.5f + f * 4f;
        float yaw = MathF.Atan2(-f.X, -f.Z) * MathX.Rad2Deg;
        _orbit.Look(pivot, yaw + 18f, 16f, 30f);
    }

    /// <summary>Straight down on the circuit, its long side across the screen, all of it in the picture.</summary>
    private void LookFromAbove()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var layout = _track.Layout;
        foreach (var s in layout.Centreline.Samples)
        {
            float reach = MathF.Max(s.LeftWall, s.RightWall) + 10f;
            min = Vector3.Min(min, s.Position - new Vector3(reach, 0f, reach));
            max = Vector3.Max(max, s.Position + new Vector3(reach, 0f, reach));
        }
        // The paddock objects beside the circuit belong in the picture too.
        var margin = new Vector3(20f, 0f, 20f);
        foreach (var p in layout.PatrolPoints)
        {
            min = Vector3.Min(min, p - margin);
            max = Vector3.Max(max, p + margin);
        }
        foreach (var p in layout.Stands)
        {
            min = Vector3.Min(min, p.Position - margin);
            max = Vector3.Max(max, p.Position + margin);
        }
        var size = max - min;
        var cam = GetComponent<Camera>()!;
        float tan = MathF.Tan(cam.FieldOfView * 0.5f * MathX.Deg2Rad);
        float aspect = MathF.Max(cam.Aspect, 1f);
        // With yaw 90 the camera's screen-right runs along world z.
        bool zAcross = size.Z >= size.X;
        float across = zAcross ? size.Z : size.X;
        float down = zAcross ? size.X : size.Z;
        // A little room to spare, and some for the help line along the top.
        float distance = MathF.Max(down * 0.5f / tan, across * 0.5f / (tan * aspect)) * 1.16f;
        _orbit.Look(((min + max) * 0.5f) with { Y = min.Y }, zAcross ? 90f : 0f, 89f, distance);
    }

    private void Circle(Transform target, float distance) =>
        _orbit.Look(target.Position + Vector3.UnitY * 0.6f, _orbit.Yaw, 20f, distance);
}
