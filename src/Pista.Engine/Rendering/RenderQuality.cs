namespace Pista.Engine.Rendering;

/// <summary>What the player chose to trade of the picture for speed: the sun's shadows, how far the view reaches and
/// the share of the screen the 3D view is drawn at, how edges are smoothed. The renderer reads it each frame, so a change
/// shows on the next.</summary>
/// <remarks>Registered as an engine service (<see cref="Of"/>); the settings and the window both find it there. The
/// window's own multisampling is fixed when it opens: <see cref="AntiAliasing"/> says whether the renderer counts on it
/// or smooths the picture itself.</remarks>
public sealed class RenderQuality
{
    /// <summary>The least share of the scenes' view distances <see cref="DrawDistance"/> goes down to.</summary>
    public const float MinDrawDistance = 0.5f;

    private float _drawDistance = 1f;

    /// <summary>Whether the sun casts shadows on the ground that takes them.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>How the 3D view's edges are smoothed; the window opens multisampled only for
    /// <see cref="Rendering.AntiAliasing.Multisample"/>.</summary>
    public AntiAliasing AntiAliasing { get; set; } = AntiAliasing.SmoothEdges;

    /// <summary>Share of the scenes' own view distances (each camera's far plane, the materials' draw distances and the
    /// fog, which closes in with them so nothing pops out of clear air), <see cref="MinDrawDistance"/> to 1.</summary>
    public float DrawDistance
    {
        get => _drawDistance;
        set => _drawDistance = float.IsFinite(value) ? Math.Clamp(value, MinDrawDistance, 1f) : 1f;
    }

    /// <summary>The 3D view's render scale, automatic or fixed.</summary>
    public RenderScaleController Scale { get; } = new();

    /// <summary>The engine's quality, made and registered on first use.</summary>
    public static RenderQuality Of(Core.GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.GetService<RenderQuality>() is { } q)
            return q;
        q = new RenderQuality();
        engine.SetService(q);
        return q;
    }
}
