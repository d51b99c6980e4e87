using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Platform;
using Pista.Engine.Storage;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// The ghost of the level's best lap: a see-through car with no collider that drives the saved lap by the race
/// clock, so it leaves the line when the player's car first crosses it. It waits on the line before that, and goes
/// once its lap is over or the race has finished. Off when the level has no ghost or the setting says so.
/// A rival chosen for the level (<see cref="RivalChoice"/>) drives in its place, whatever the setting: the player
/// asked for it.
/// </summary>
public sealed class GhostCar : Component
{
    public PlayingLocal? Race;

    /// <summary>One look per car model (0..3), each a child of this object, inactive until chosen.</summary>
    public GameObject?[] Models = new GameObject?[4];

    /// <summary>Per model, its two front wheels, which turn with the recorded steer.</summary>
    public Transform?[] FrontWheels = new Transform?[8];

    private GhostLap? _lap;
    private GhostLap? _best;
    private bool _loaded;
    private GameObject? _shown;
    private Transform? _left, _right;
    private CarController? _car;
    private int _cursor;

    /// <summary>The lap being shown; null when the race has no ghost.</summary>
    public GhostLap? Lap => _lap;

    /// <summary>Whether <see cref="Lap"/> is a shared rival's rather than the player's own.</summary>
    public bool IsRival { get; private set; }

    /// <summary>The level's best lap, read once when first asked for, whether or not the setting shows its car;
    /// null when the level has none.</summary>
    public GhostLap? BestLap
    {
        get
        {
            if (!_loaded)
            {
                _loaded = true;
                int level = Engine.GetService<IPreferenceStore>()?.GetInt(PrefKeys.Nivel) ?? 0;
                if (level is >= 1 and <= PrefKeys.LevelCount)
                    _best = GhostStore.Of(Engine)?.Load(level);
            }
            return _best;
        }
    }

    /// <summary>Whether the ghost car is on the track this frame.</summary>
    public bool Visible => _shown is not null && _shown.ActiveSelf;

    protected override void Start()
    {
        foreach (var m in Models)
            m?.SetActive(false);
        _lap = Rival();
        IsRival = _lap is not null;
        if (_lap is null && SettingOn())
            _lap = BestLap;
        if (_lap is null)
            return;
        _shown = Models[_lap.Model];
        _left = FrontWheels[_lap.Model * 2];
        _right = FrontWheels[_lap.Model * 2 + 1];
        Engine.Logger.LogInformation(IsRival ? "A shared ghost of level {Level} races as the rival: {Time:0.000} s" : "The ghost of level {Level} races: {Time:0.000} s",
            _lap.Level, _lap.LapTime);
        Pose(0f);
    }

    protected override void LateUpdate()
    {
        if (_lap is null || _shown is null || Race is null)
            return;
        if (_car is null || !_car.GameObject.ActiveSelf)
            _car = Race.CarAmarillo?.GetComponent<CarController>();
        if (_car is null || Race.IsFinished)
        {
            _shown.SetActive(false);
            return;
        }
        // The player's car is drawn between its last two physics poses; the ghost is drawn at the same moment.
        float clock = _car.RaceClock;
        if (clock > 0f)
            clock = MathF.Max(0f, clock - Time.FixedDeltaTime * (1f - Math.Clamp(Time.InterpolationAlpha, 0f, 1f)));
        Pose(clock);
    }

    private void Pose(float clock)
    {
        bool on = _lap!.Sample(clock, ref _cursor, out Vector3 position, out Quaternion rotation, out float steer);
        _shown!.SetActive(on);
        if (!on)
            return;
        Transform.SetPositionAndRotation(position, rotation);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer * MathX.Deg2Rad);
        if (_left is not null)
            _left.LocalRotation = turn;
        if (_right is not null)
            _right.LocalRotation = turn;
    }

    private GhostLap? Rival()
    {
        int level = Engine.GetService<IPreferenceStore>()?.GetInt(PrefKeys.Nivel) ?? 0;
        if (Engine.GetService<RivalChoice>()?.Of(level) is not { } file)
            return null;
        return SharedGhosts.Of(Engine)?.Load(file, level);
    }

    private bool SettingOn()
    {
        var settings = Engine.GetService<GameSettings>();
        if (settings is null)
            return true;
        try
        {
            return settings.Get(GameSettingRows.Ghost);
        }
        catch (KeyNotFoundException)
        {
            return true;
        }
    }
}
