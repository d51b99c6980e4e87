namespace Pista.Content.Tracks;

/// <summary>Object names and tags the race code looks for, and the track's material names.</summary>
public static class TrackObjectNames
{
    public const string StartFinish = "salida";
    public const string Arming = "salidaActivar";
    public const string SpeedZoneParent = "ColES";

    /// <summary>Tag of a speed zone that starts a curve.</summary>
    public const string CurveEntry = "entrada";

    /// <summary>Tag of a speed zone that ends a curve (any tag but "entrada" would do).</summary>
    public const string CurveExit = "salidacurva";
    public const string ComputerCar1 = "Car1";
    public const string ComputerCar2 = "Car2";
    public const string PlayerCar = "Car3";
    public static readonly string[] Boards = ["Mpanca1", "Mpanca2", "Mpanca3", "Mpanca4"];

    public const string RoadMaterial = "road";
    public const string ShoulderMaterial = "shoulder";
    public const string KerbMaterial = "kerb";
    public const string GrassMaterial = "grass";
    public const string BarrierMaterial = "barrier";
    public const string StartLineMaterial = "startline";
    public const string PaintMaterial = "roadpaint";
    public const string SceneryMaterial = "scenery";
    public const string BackdropMaterial = "backdrop";
    public const string SkyMaterial = "sky";
}
