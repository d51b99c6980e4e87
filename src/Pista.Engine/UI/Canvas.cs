using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>
/// The root of a UI: lays its children out in a reference resolution (1280×720 by default) scaled to the screen,
/// draws them over the 3D view and routes pointer and focus events to them.
/// </summary>
/// <remarks>
/// The scale follows the screen's width, its height, or a blend (<see cref="MatchWidthOrHeight"/>: 0 width, 1 height),
/// in the log domain, so a screen twice as wide and half as tall keeps scale 1 at a match of 0.5.
/// A canvas that <see cref="FollowsUiScale"/> is scaled further by the player's <see cref="UiSystem.UiScale"/>, up
/// to where the screen would no longer hold its <see cref="LayoutSize"/>: a bigger UI that runs off the window
/// would help nobody.
/// </remarks>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Canvases draw in ascending order; higher ones are on top and receive the pointer first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Whether the player's UI scale applies (the menus and the race display).</summary>
    public bool FollowsUiScale { get; set; }

    /// <summary>The canvas units the layout needs to fit; the UI scale stops short of leaving less. Zero: no limit.</summary>
    public Vector2 LayoutSize { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            float f = ScaleFor(screen, ReferenceResolution, MatchWidthOrHeight);
            if (!FollowsUiScale || GameObject?.Engine is not { } engine)
                return f;
            return f * UserScale(UiSystem.Of(engine).UiScale, screen, f, LayoutSize);
        }
    }

    /// <summary>The part of the player's UI scale this canvas holds back to leave room for its <see cref="LayoutSize"/>:
    /// what it would scale by with the whole of it, over what it scales by; 1 when it takes it all.</summary>
    public float WithheldUiScale
    {
        get
        {
            if (!FollowsUiScale || GameObject?.Engine is not { } engine)
                return 1f;
            float full = ScaleFor(ScreenSize, ReferenceResolution, MatchWidthOrHeight) * UiSystem.Of(engine).UiScale;
            float given = ScaleFactor;
            return given > 0f ? MathF.Max(1f, full / given) : 1f;
        }
    }

    /// <summary>The part of the player's UI scale <paramref name="wanted"/> that still leaves the screen room for
    /// <paramref name="layout"/> canvas units at base scale <paramref name="baseScale"/>; never below 1.</summary>
    public static float UserScale(float wanted, Vector2 screen, float baseScale, Vector2 layout)
    {
        if (layout.X <= 0f || layout.Y <= 0f || baseScale <= 0f)
            return wanted;
        float room = MathF.Min(screen.X / (baseScale * layout.X), screen.Y / (baseScale * layout.Y));
        return Math.Clamp(room, 1f, wanted);
    }

    /// <summary>The whole canvas in canvas units (origin bottom-left).</summary>
    public Rect RootRect
    {
        get
        {
            var s = ScreenSize;
            float f = ScaleFactor;
            return new Rect(0, 0, s.X / f, s.Y / f);
        }
    }

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0)
            return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, MathX.LerpUnclamped(lw, lh, Math.Clamp(match, 0f, 1f)));
    }

    protected internal override void OnEnable() => UiSystem.Of(Engine).Add(this);
    protected internal override void OnDisable() => UiSystem.Of(Engine).Remove(this);

    private Vector2 ScreenSize
    {
        get
        {
            var s = Screen.Of(GameObject?.Engine);
            return new Vector2(Math.Max(1, s.Width), Math.Max(1, s.Height));
        }
    }
}
