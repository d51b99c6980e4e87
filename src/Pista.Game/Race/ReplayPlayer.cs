using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Race;

/// <summary>
/// "Watch replay" on the end panel: the race just run, played back by copies of the three cars posed from the
/// record (the wheels steer and roll as they did), with no physics. It is watched from behind the player's car, from
/// the trackside cameras or from a camera the player turns round the car; it pauses, steps, runs at half or double
/// speed and scrubs along the timeline, by keys, pad or pointer. Back returns to the end panel.
/// The same player shows a level's saved best-lap replay watched from the menu's best times (<see cref="Watch"/>):
/// there is no race then, and Back returns to the menu.
/// </summary>
/// <remarks>Goes beside the race controller; the level gives it the tape's recorder, the trackside cameras and the
/// overlay with its timeline and texts. Watching a saved replay, it gets the camera rig and the cars' models instead.</remarks>
public sealed partial class ReplayPlayer : Component
{
    public PlayingLocal? Race;
    public ReplayRecorder? Recorder;
    public FinishView? Finish;
    public TracksideCameras? Cameras;

    /// <summary>The camera rig a replay watched from the menu is seen through; in a race, the race's own.</summary>
    public GameObject? CameraRig;

    /// <summary>A saved replay to watch as soon as the player starts, and the models its copies are drawn from.</summary>
    public ReplayTape? SavedTape;
    public GameObject?[] SavedCars = [];

    /// <summary>The controls shown while the replay plays.</summary>
    public GameObject? Overlay;

    /// <summary>The end panel's button that opened the replay: the focus goes back to it when the replay ends, so
    /// Enter plays it again rather than leaving the race.</summary>
    public Selectable? WatchButton;
    public Slider? Timeline;
    public Text? TimeText, TotalText, StatusText;

    private readonly GameObject?[] _copies = new GameObject?[ReplayTape.CarCount];
    private readonly Transform?[] _tyres = new Transform?[ReplayTape.CarCount * 4];
    private ReplayTape? _tape;
    private ReplayClock? _clock;
    private InputService? _input;
    private FollowCamera? _follow;
    private Camera? _camera;
    private float _fieldOfView;
    private int _trackside = -1;
    private Action<float>? _onTimeline;
    private bool _leaving;

    /// <summary>Whether a replay is playing now.</summary>
    public bool IsPlaying => _tape is not null;

    /// <summary>Whether the replay playing is a saved one watched from the menu: Back leaves for the menu's best times.</summary>
    public bool IsWatching { get; private set; }

    /// <summary>The tape playing, null when none is.</summary>
    public ReplayTape? Tape => _tape;

    public ReplayClock? Clock => _clock;
    public ReplayCameraMode Mode { get; private set; }

    /// <summary>The trackside camera watching now, −1 in the other views.</summary>
    public int TracksideCamera => Mode == ReplayCameraMode.Trackside ? _trackside : -1;

    /// <summary>The copy of car <paramref name="car"/> (0 the player's) while a replay plays.</summary>
    public GameObject? Copy(int car) => _copies[car];

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        Overlay?.SetActive(false);
        if (Timeline is not null)
        {
            _onTimeline ??= OnTimeline;
            Timeline.OnValueChanged.AddListener(_onTimeline);
        }
        if (SavedTape is { } saved)
            Watch(saved, SavedCars);
    }

    /// <summary>Plays the race just run from its start; nothing when there is none to play.</summary>
    public void Begin()
    {
        var race = Race;
        var tape = Recorder?.Tape;
        if (IsPlaying || race is null || !race.IsFinished || tape is null || tape.Count < 2)
            return;
        race.FinPanel.SetActive(false);
        Play(tape, [race.CarAmarillo, race.CarAi1, race.CarAi2], race.Camara_atras);
        Engine.Logger.LogInformation("Replay of the race: {Steps} steps over {Time:0.00} s", tape.Count, tape.Duration);
    }

    /// <summary>Plays a saved replay with no race behind it: <paramref name="cars"/> (inactive models the copies are
    /// drawn from, the player's first) stand in for the race's cars; Back leaves for the menu.</summary>
    public void Watch(ReplayTape tape, GameObject?[] cars)
    {
        if (IsPlaying || tape.Count < 2)
            return;
        IsWatching = true;
        Play(tape, cars, CameraRig);
        Engine.Logger.LogInformation("Watching the saved replay of level {Level}: {Steps} steps over {Time:0.00} s", tape.Level, tape.Count, tape.Duration);
    }

    private void Play(ReplayTape tape, GameObject?[] cars, GameObject? rig)
    {
        _tape = tape;
        _clock = new ReplayClock(tape.Duration, tape.StepLength);
        for (int c = 0; c < cars.Length && c < _copies.Length; c++)
        {
            if (cars[c] is not { } car)
                continue;
            var copy = FinishView.StillCopy(Scene, car, " (replay)");
            _copies[c] = copy;
            for (int w = 0; w < 4; w++)
                _tyres[c * 4 + w] = copy.Transform.Find("Tyre " + Vehicles.CarBuilder.WheelNames[w]);
        }
        _follow = rig?.GetComponent<FollowCamera>();
        _camera = rig?.GetComponentInChildren<Camera>(includeInactive: true);
        _fieldOfView = _camera?.FieldOfView ?? 60f;
        Overlay?.SetActive(true);
        TotalText?.Value = RaceClockText.For(tape.Duration);
        _statusKey = -1;
        SetMode(ReplayCameraMode.Chase);
        Pose();
    }

    /// <summary>Stops the replay and shows the end panel again; a saved replay watched from the menu goes back to it.</summary>
    public void End()
    {
        if (!IsPlaying)
            return;
        if (IsWatching)
        {
            if (!_leaving)
            {
                _leaving = true;
                ReplayWatch.Of(Engine).Finish(_tape!.Level);
                Engine.Scenes.LoadAsync(SceneNames.Menucarrera);
            }
            return;
        }
        _tape = null;
        _clock = null;
        for (int c = 0; c < _copies.Length; c++)
        {
            if (_copies[c] is { } copy)
                Destroy(copy);
            _copies[c] = null;
        }
        Array.Clear(_tyres);
        if (_camera is not null)
            _camera.FieldOfView = _fieldOfView;
        Overlay?.SetActive(false);
        if (Race is not null)
            Race.FinPanel.SetActive(true);
        if (WatchButton is not null)
            UiSystem.Of(Engine).Select(WatchButton);
        Finish?.ShowAgain();
    }

    protected override void Update()
    {
        if (_clock is not { } clock || _input is not { } input)
            return;
        if (ReadControls(input, clock, Time.UnscaledDeltaTime))
            return;
        clock.Advance(Time.UnscaledDeltaTime);
        Pose();
        ShowControls(clock);
    }

    protected override void LateUpdate()
    {
        if (_tape is null || _clock is null || _copies[0] is not { } player || _camera is null)
            return;
        var target = player.Transform.Position + Vector3.UnitY * 0.8f;
        if (Mode == ReplayCameraMode.Trackside && Cameras is { Count: > 0 } cameras)
        {
            _trackside = cameras.Choose(_trackside, player.Transform.Position);
            var eye = cameras.Positions[_trackside];
            float distance = Vector3.Distance(eye, target);
            // Farther away the view closes in, so the car keeps about the same size on the screen.
            _camera.FieldOfView = Math.Clamp(2f * MathF.Atan(7f / MathF.Max(1f, distance)) * MathX.Rad2Deg, 12f, _fieldOfView);
            Aim(eye, target);
        }
        else if (Mode == ReplayCameraMode.Orbit)
        {
            float yaw = OrbitYaw * MathX.Deg2Rad, pitch = OrbitPitch * MathX.Deg2Rad;
            var offset = new Vector3(MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), MathF.Cos(yaw) * MathF.Cos(pitch)) * OrbitDistance;
            Aim(target + offset, target);
        }
    }

    private void Aim(Vector3 eye, Vector3 target)
    {
        var look = target - eye;
        if (look.LengthSquared() > 1e-6f)
            _camera!.Transform.SetPositionAndRotation(eye, MathX.LookRotation(look, Vector3.UnitY));
    }

    /// <summary>Sets the view; the chase view hands the camera back to the race's follow rig.</summary>
    public void SetMode(ReplayCameraMode mode)
    {
        Mode = mode;
        _trackside = -1;
        if (_camera is not null)
            _camera.FieldOfView = _fieldOfView;
        if (mode == ReplayCameraMode.Chase && _copies[0] is { } player)
            _follow?.SetTarget(player.Transform);
        else
            _follow?.SetTarget(null);
        if (mode == ReplayCameraMode.Orbit && _copies[0] is { } car)
        {
            var back = -car.Transform.Forward;
            OrbitYaw = MathF.Atan2(back.X, back.Z) * MathX.Rad2Deg + 35f;
        }
    }

    /// <summary>Poses every car's copy at the clock's time.</summary>
    private void Pose()
    {
        var tape = _tape!;
        float time = _clock!.Time;
        for (int c = 0; c < _copies.Length; c++)
        {
            if (_copies[c] is not { } copy)
                continue;
            var p = tape.Sample(time, c);
            copy.Transform.SetPositionAndRotation(p.Position, p.Rotation);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.Spin * MathX.Deg2Rad);
            var front = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Steer * MathX.Deg2Rad) * roll;
            for (int w = 0; w < 4; w++)
            {
                if (_tyres[c * 4 + w] is { } tyre)
                    tyre.LocalRotation = w < 2 ? front : roll;
            }
        }
    }

    private void OnTimeline(float share)
    {
        if (_clock is null)
            return;
        _clock.SeekShare(share);
        Pose();
    }

    protected override void OnDestroy()
    {
        if (Timeline is not null && _onTimeline is not null)
            Timeline.OnValueChanged.RemoveListener(_onTimeline);
    }
}
