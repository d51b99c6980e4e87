using System.Numerics;

namespace Pista.Content.Tracks;

/// <summary>A track's palette, light and scenery. Colours are sRGB in 0…1.</summary>
public sealed record TrackLook
{
    public TimeOfDay TimeOfDay { get; init; } = TimeOfDay.Noon;
    public Vector3 SkyTop { get; init; } = new(0.22f, 0.45f, 0.85f);
    public Vector3 SkyHorizon { get; init; } = new(0.70f, 0.84f, 0.96f);

    /// <summary>The direction sunlight travels (pointing down into the scene), normalised.</summary>
    public Vector3 SunDirection { get; init; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
    public Vector3 SunColor { get; init; } = new(1f, 0.97f, 0.9f);
    public Vector3 AmbientColor { get; init; } = new(0.45f, 0.5f, 0.6f);
    public Vector3 FogColor { get; init; } = new(0.72f, 0.82f, 0.92f);

    /// <summary>Exponential fog density per metre; 0 for none.</summary>
    public float FogDensity { get; init; } = 0.0012f;
    public Vector3 Grass { get; init; } = new(0.30f, 0.55f, 0.20f);
    public Vector3 Hills { get; init; } = new(0.35f, 0.5f, 0.4f);

    /// <summary>Brightness of the asphalt, about 0.2 (fresh) to 0.4 (worn).</summary>
    public float Asphalt { get; init; } = 0.28f;
    public BarrierStyle Barrier { get; init; } = BarrierStyle.RedWhite;
    public TreeStyle Trees { get; init; } = TreeStyle.Pine;
    public Vector3 Foliage { get; init; } = new(0.16f, 0.38f, 0.15f);

    /// <summary>Trees per hectare in the belt of land around the circuit.</summary>
    public float TreeDensity { get; init; } = 6f;

    /// <summary>Grandstands along the start/finish straight.</summary>
    public int Stands { get; init; } = 2;
    public Vector3 StandColor { get; init; } = new(0.2f, 0.35f, 0.7f);
}
