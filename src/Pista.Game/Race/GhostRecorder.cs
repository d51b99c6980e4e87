using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// Records the player's car at every physics step of the lap (from the first crossing of the line, by the race
/// clock) and, when the finish sets a new best time, saves the lap as the level's ghost.
/// </summary>
/// <remarks>The buffer is made once for the longest lap that can still be a best time, so recording never allocates.
/// A lap longer than that stops recording and is not saved.</remarks>
public sealed class GhostRecorder : Component
{
    public PlayingLocal? Race;

    private GhostPose[] _poses = [];
    private int _count;
    private bool _overflow;
    private CarController? _car;

    /// <summary>Poses recorded so far.</summary>
    public int Count => _count;

    protected override void Start()
    {
        int capacity = (int)Math.Min(GhostLap.MaxPoses, Math.Ceiling(PrefKeys.PlaceholderBestTime / Math.Max(1e-3f, Time.FixedDeltaTime)) + 64);
        _poses = new GhostPose[capacity];
        _count = 0;
        _overflow = false;
        if (Race is not null)
            Race.RaceFinished += OnRaceFinished;
    }

    protected override void OnDestroy()
    {
        if (Race is not null)
            Race.RaceFinished -= OnRaceFinished;
    }

    protected override void FixedUpdate()
    {
        if (_overflow || Race is null)
            return;
        if (_car is null || !_car.GameObject.ActiveSelf)
            _car = Race.CarAmarillo?.GetComponent<CarController>();
        var car = _car;
        if (car is null || !car.IsLive)
            return;
        float clock = car.RaceClock;
        if (clock <= 0f || (_count > 0 && clock <= _poses[_count - 1].Clock))
            return;
        if (_count == _poses.Length)
        {
            _overflow = true;
            return;
        }
        var t = car.Transform;
        _poses[_count++] = new GhostPose(clock, t.Position, t.Rotation, car.CurrentSteerAngle);
    }

    private void OnRaceFinished()
    {
        var race = Race;
        // Only a counted finish of the player that set a new best time: never a finish reported for another car,
        // whose time stays 0.0.
        if (race is null || race.nuevorecord != 1 || !(race.m_mejortiempo > 0f) || _overflow || _count < 2)
            return;
        if (race.My_Nivel is < 1 or > PrefKeys.LevelCount)
            return;
        var store = GhostStore.Of(Engine);
        if (store is null)
            return;
        var lap = new GhostLap(race.My_Nivel, Math.Clamp(race.My_Coches, 0, 3), Math.Clamp(race.My_Color, 0, 4), race.m_mejortiempo,
            _poses.AsSpan(0, _count).ToArray());
        if (!store.Save(lap))
            Engine.Logger.LogWarning("The new best lap of level {Level} keeps no ghost", race.My_Nivel);
    }
}
