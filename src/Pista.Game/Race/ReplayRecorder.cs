using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Game.Common;
using Pista.Game.Vehicles;

namespace Pista.Game.Race;

/// <summary>
/// Records the race, from "GO" to the finish, at every physics step: the player's car and both computer cars, and
/// the player's steer and throttle. When the finish sets a new best time, the race is kept as the level's best-lap
/// replay beside its ghost.
/// </summary>
/// <remarks>The tape is made once, at start, for the longest race it is meant for (<see cref="ReplayTape.LongestRace"/>),
/// so recording never allocates; a longer race stops recording there, keeps what it has, and is not saved.</remarks>
public sealed class ReplayRecorder : Component
{
    public PlayingLocal? Race;

    private ReplayTape? _tape;
    private readonly DriveModel?[] _cars = new DriveModel?[ReplayTape.CarCount];
    private readonly GameObject?[] _objects = new GameObject?[ReplayTape.CarCount];
    private readonly ReplayCarPose[] _step = new ReplayCarPose[ReplayTape.CarCount];
    private bool _warned;

    /// <summary>The race so far; null before start.</summary>
    public ReplayTape? Tape => _tape;

    protected override void Start()
    {
        _tape = ReplayTape.ForRace(Time.FixedDeltaTime);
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
        var race = Race;
        var tape = _tape;
        if (race is null || tape is null || !race.IsRacing)
            return;
        if (tape.IsFull)
            return;
        Track(0, race.CarAmarillo);
        Track(1, race.CarAi1);
        Track(2, race.CarAi2);
        for (int c = 0; c < ReplayTape.CarCount; c++)
            _step[c] = PoseOf(_cars[c], _objects[c]);
        if (!tape.Add(_step, race.Get_h(), race.Get_v()) && !_warned)
        {
            _warned = true;
            Engine.Logger.LogInformation("The replay stopped recording after {Seconds:0} s: the race runs longer than a replay keeps", tape.Duration);
        }
    }

    private void Track(int slot, GameObject? car)
    {
        if (_objects[slot] == car)
            return;
        _objects[slot] = car;
        _cars[slot] = car?.GetComponent<DriveModel>();
        if (_tape is not null && _cars[slot] is { } drive)
            _tape.Models[slot] = (byte)ModelOf(drive);
    }

    private int ModelOf(DriveModel car)
    {
        var race = Race!;
        var o = car.GameObject;
        if (o == race.CarAmarilloC || o == race.Citroen1 || o == race.Citroen2)
            return 1;
        if (o == race.CarAmarilloL || o == race.Lamborllini1 || o == race.Lamborllini2)
            return 2;
        if (o == race.CarAmarilloN || o == race.Nissan1 || o == race.Nissan2)
            return 3;
        return 0;
    }

    /// <summary>A car's pose as its visuals stand after this step, with the rear wheel's roll for the spin.</summary>
    public static ReplayCarPose PoseOf(DriveModel? car, GameObject? o)
    {
        if (o is null)
            return new ReplayCarPose(Vector3.Zero, Quaternion.Identity, 0f, 0f);
        var t = o.Transform;
        var rotation = t.Rotation;
        float spin = 0f;
        if (car is not null && car.m_WheelColliders.Length > 2 && car.m_WheelColliders[2] is { } rear)
        {
            rear.GetWorldPose(out _, out var wheel);
            var local = Quaternion.Conjugate(rotation) * wheel;
            spin = 2f * MathF.Atan2(local.X, local.W) * MathX.Rad2Deg;
            spin = (spin % 360f + 360f) % 360f;
        }
        return new ReplayCarPose(t.Position, rotation, car?.CurrentSteerAngle ?? 0f, spin);
    }

    private void OnRaceFinished()
    {
        var race = Race;
        var tape = _tape;
        // Kept only with a new counted best time, as the ghost is: the replay is of the lap the ghost drives.
        if (race is null || tape is null || race.nuevorecord != 1 || !(race.m_mejortiempo > 0f) || tape.IsFull || tape.Count < 2)
            return;
        if (race.My_Nivel is < 1 or > PrefKeys.LevelCount)
            return;
        tape.Level = race.My_Nivel;
        tape.Paint = Math.Clamp(race.My_Color, 0, 4);
        tape.LapTime = race.m_mejortiempo;
        if (ReplayStore.Of(Engine) is { } store && !store.Save(tape))
            Engine.Logger.LogWarning("The new best lap of level {Level} keeps no replay", race.My_Nivel);
    }
}
