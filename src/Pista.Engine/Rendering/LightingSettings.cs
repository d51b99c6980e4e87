using System.Numerics;

namespace Pista.Engine.Rendering;

/// <summary>One scene's sun, ambient light, sky and fog. A scene builder sets it through <see cref="RenderWorld.Lighting"/>.</summary>
/// <remarks>Colours are linear RGB 0..1. The defaults give a clear midday: a warm sun from above and behind the
/// viewer's left, a blue sky and a soft ground bounce.</remarks>
public sealed class LightingSettings
{
    /// <summary>Direction the sunlight travels, in world space (need not be normalised).</summary>
    public Vector3 SunDirection { get; set; } = new(0.35f, -0.8f, 0.45f);
    public Vector3 SunColor { get; set; } = new(1.0f, 0.95f, 0.85f);
    public float SunIntensity { get; set; } = 0.85f;

    /// <summary>Hemisphere light: what a surface facing straight up receives from the sky…</summary>
    public Vector3 SkyAmbient { get; set; } = new(0.42f, 0.48f, 0.58f);

    /// <summary>…and what one facing straight down receives from the ground.</summary>
    public Vector3 GroundAmbient { get; set; } = new(0.30f, 0.27f, 0.23f);

    /// <summary>Flat light added everywhere, on top of the hemisphere.</summary>
    public Vector3 Ambient { get; set; } = new(0.04f, 0.04f, 0.04f);

    /// <summary>Colour of the sky behind everything (cameras that clear to the sky).</summary>
    public Vector3 SkyColor { get; set; } = new(0.45f, 0.70f, 0.96f);

    /// <summary>Colour of the sky at the horizon; the sky is a gradient from here up to <see cref="SkyColor"/>.</summary>
    public Vector3 HorizonColor { get; set; } = new(0.80f, 0.89f, 0.97f);

    public bool FogEnabled { get; set; } = true;
    public Vector3 FogColor { get; set; } = new(0.78f, 0.87f, 0.96f);

    /// <summary>Linear fog: none nearer than this many metres…</summary>
    public float FogStart { get; set; } = 60f;

    /// <summary>…fully fogged at this distance.</summary>
    public float FogEnd { get; set; } = 400f;
}
