using Pista.Game.Vehicles;

namespace Pista.Game.Race;

public sealed partial class PlayingLocal
{
    public const string LapNotCountedText = "LAP NOT COUNTED";
    public const string SectorMissedText = "A sector of the lap was missed";
    public const string WrongWayLapText = "The lap was driven the wrong way";
    public const string ReversedLapText = "The lap was driven in reverse";
    public const string AlongWallsLapText = "Most of the lap was spent against the walls";

    /// <summary>
    /// The largest share of a lap's time the player's car may spend against the walls and the lap still count. A
    /// lap driven, however roughly, touches them for a small part of it; holding the throttle alone bounces the car
    /// from barrier to barrier all the way round some tracks, against them nine tenths of the time.
    /// </summary>
    public const float MaxWallShare = 0.5f;

    /// <summary>
    /// The player's progress round the lap, sector by sector; set by the scene. Without it every finished lap counts.
    /// </summary>
    public RouteProgress? Sectors;

    private LapFault _lapFault;
    private bool _playerFinished;
    private CarPose _trackedCar;
    private WallScrub? _wallScrub;
    private float _lapSeconds, _wallSeconds;

    /// <summary>
    /// The player finished a lap that counts: every sector passed in order, the right way round and not in reverse,
    /// and no more than <see cref="MaxWallShare"/> of it against the walls.
    /// False before the finish, and for a finish that was not the player's.
    /// </summary>
    public bool LapCounted => swsalir && _playerFinished && _lapFault == LapFault.None;

    /// <summary>The race finished with the player's own finish (not one reported for another car).</summary>
    public bool PlayerFinished => swsalir && _playerFinished;

    /// <summary>Raised in each physics step of the race once <see cref="Sectors"/> has taken the player's car's new pose.</summary>
    public event Action? SectorsTracked;

    /// <summary>Why the player's finished lap does not count, or <see cref="LapFault.None"/>.</summary>
    public LapFault LapFault => _lapFault;

    /// <summary>What the end panel says about a lap that does not count; empty for one that does.</summary>
    public static string LapFaultText(LapFault fault) => fault switch
    {
        LapFault.SectorMissed => SectorMissedText,
        LapFault.WrongWay => WrongWayLapText,
        LapFault.Reversed => ReversedLapText,
        LapFault.AlongWalls => AlongWallsLapText,
        _ => "",
    };

    /// <summary>The player's car has been moving the wrong way long enough to be told so.</summary>
    public bool WrongWay => IsRacing && Sectors is { WrongWay: true };

    /// <summary>Follows the player's car along the route, once per physics step of the race.</summary>
    private void TrackSectors(float dt)
    {
        TrackWalls(dt);
        if (Sectors is not { } sectors || CarAmarillo is not { } car)
            return;
        _trackedCar.Track(car);
        _trackedCar.Read(dt, out var position, out var facing, out var velocity);
        sectors.Update(position, facing, velocity, dt);
        SectorsTracked?.Invoke();
    }

    /// <summary>Times the lap and the part of it the player's car has spent against a wall, from the first crossing.</summary>
    private void TrackWalls(float dt)
    {
        if (!swvuelta || CarAmarillo is not { } car)
            return;
        if (_wallScrub is null || _wallScrub.GameObject != car)
            _wallScrub = car.GetComponent<WallScrub>();
        _lapSeconds += dt;
        if (_wallScrub is { ContactSeconds: > 0f })
            _wallSeconds += dt;
    }

    /// <summary>Why the lap that just reached the line does not count, or <see cref="LapFault.None"/>.</summary>
    private LapFault JudgeLap()
    {
        var fault = Sectors?.Fault ?? LapFault.None;
        if (fault == LapFault.None && _wallSeconds > MaxWallShare * _lapSeconds)
            fault = LapFault.AlongWalls;
        return fault;
    }

    private void ResetLapTimes() => _lapSeconds = _wallSeconds = 0f;
}
