namespace Pista.Game.Race;

public sealed partial class PlayingLocal
{
    public const string LapNotCountedText = "LAP NOT COUNTED";
    public const string SectorMissedText = "A sector of the lap was missed";
    public const string WrongWayLapText = "The lap was driven the wrong way";
    public const string ReversedLapText = "The lap was driven in reverse";

    /// <summary>
    /// The player's progress round the lap, sector by sector; set by the scene. Without it every finished lap counts.
    /// </summary>
    public RouteProgress? Sectors;

    private LapFault _lapFault;
    private bool _playerFinished;
    private CarPose _trackedCar;

    /// <summary>
    /// The player finished a lap that counts: every sector passed in order, the right way round and not in reverse.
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
        _ => "",
    };

    /// <summary>The player's car has been moving the wrong way long enough to be told so.</summary>
    public bool WrongWay => IsRacing && Sectors is { WrongWay: true };

    /// <summary>Follows the player's car along the route, once per physics step of the race.</summary>
    private void TrackSectors(float dt)
    {
        if (Sectors is not { } sectors || CarAmarillo is not { } car)
            return;
        _trackedCar.Track(car);
        _trackedCar.Read(dt, out var position, out var facing, out var velocity);
        sectors.Update(position, facing, velocity, dt);
        SectorsTracked?.Invoke();
    }
}
