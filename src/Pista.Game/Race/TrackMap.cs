using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// The map of the track in the bottom left corner of the race display: the outline is a picture made once per
/// level; every frame only the three cars' dots move over it, each in its car's paint, the player's ringed and
/// labelled.
/// </summary>
/// <remarks>
/// <para>The map keeps <see cref="Size"/> canvas units where there is room; it stands on top of the on-screen controls
/// while they show and shrinks to stay under whatever lies above it in its column (<see cref="Above"/>, and the mirror
/// strip), down to <see cref="MinSize"/>. Where not even that fits it hides rather than cover them.</para>
/// <para>A car's paint is read from the renderer that wears one of the race's paints, found again only when the race
/// puts another car in the slot.</para>
/// </remarks>
public sealed class TrackMap : Component
{
    /// <summary>Canvas units between the map and the window's edges, and between it and its neighbours.</summary>
    public const float Margin = 16f;

    public const float Gap = 10f;

    public PlayingLocal? Race;

    public TrackMapProjection? Projection;

    /// <summary>The map's longer side where there is room, canvas units.</summary>
    public float Size = 200f;

    /// <summary>Below this longer side the map hides, canvas units.</summary>
    public float MinSize = 96f;

    /// <summary>What the map shows, hidden when it cannot fit.</summary>
    public GameObject? Plate;

    /// <summary>The square the route is drawn in; the dots are placed in its units from its bottom left.</summary>
    public RectTransform? Area;

    /// <summary>The cars' dots by the slots of <see cref="RacePositions.CarOf"/>: the player's first.</summary>
    public Image?[] Dots = [];

    /// <summary>The ring and the label that follow the player's dot.</summary>
    public RectTransform? PlayerRing, PlayerLabel;

    /// <summary>Things the map stands on top of while they show (the on-screen controls).</summary>
    public GameObject?[] Below = [];

    /// <summary>Things the map stays under (the level badge).</summary>
    public RectTransform?[] Above = [];

    /// <summary>What lifts the display's bottom row over the advert banner; the map stands that much higher too.</summary>
    public AboveBanner? Banner;

    private readonly GameObject?[] _cars = new GameObject?[3];
    private readonly MeshRenderer?[] _paints = new MeshRenderer?[3];
    private readonly List<MeshRenderer> _scratch = [];
    private RectTransform? _rect;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    protected override void LateUpdate()
    {
        Place();
        if (Race is not { } race || Projection is not { } projection || Area is null || Plate is not { ActiveSelf: true })
            return;
        var area = Area.Rect;
        for (int slot = 0; slot < Dots.Length && slot < _cars.Length; slot++)
        {
            if (Dots[slot] is not { } dot)
                continue;
            var car = RacePositions.CarOf(race, slot);
            if (car != _cars[slot])
            {
                _cars[slot] = car;
                _paints[slot] = car is null ? null : PaintOf(car, race.coche);
            }
            bool shown = car is { ActiveInHierarchy: true };
            if (dot.GameObject.ActiveSelf != shown)
                dot.GameObject.SetActive(shown);
            if (slot == RacePositions.PlayerSlot)
            {
                PlayerRing?.GameObject.SetActive(shown);
                PlayerLabel?.GameObject.SetActive(shown);
            }
            if (!shown)
                continue;
            var at = projection.ToMap(car!.Transform.Position) * new Vector2(area.Width, area.Height);
            dot.RectTransform.AnchoredPosition = at;
            if (_paints[slot]?.Material is { } paint)
                dot.Color = new Vector4(paint.Color.X, paint.Color.Y, paint.Color.Z, 1f);
            if (slot == RacePositions.PlayerSlot)
            {
                if (PlayerRing is not null)
                    PlayerRing.AnchoredPosition = at;
                if (PlayerLabel is not null)
                {
                    // Over the dot, or under it near the top of the map, so the label stays on the map.
                    PlayerLabel.Pivot = new Vector2(0.5f, at.Y > area.Height * 0.8f ? 1.7f : -0.7f);
                    PlayerLabel.AnchoredPosition = at;
                }
            }
        }
    }

    /// <summary>Sizes and places the map for the current window, interface size and on-screen controls.</summary>
    public void Place()
    {
        if (_rect?.Canvas is not { } canvas)
            return;
        float aspect = Projection?.Aspect ?? 1f;
        var shape = new Vector2(MathF.Min(1f, aspect), MathF.Min(1f, 1f / aspect));
        var root = canvas.RootRect;
        float scale = canvas.ScaleFactor;
        float left = Margin, right = Margin + Size * shape.X;
        float floor = Margin + (Banner is { Enabled: true } banner ? banner.Lift : 0f), ceiling = root.Height - Margin;
        foreach (var below in Below)
        {
            if (below is not { ActiveInHierarchy: true } || below.GetComponent<RectTransform>() is not { } r)
                continue;
            var b = r.CanvasRect;
            if (b.X < right && b.X + b.Width > left)
                floor = MathF.Max(floor, b.Y + b.Height + Gap);
        }
        foreach (var above in Above)
        {
            if (above is not { GameObject.ActiveInHierarchy: true })
                continue;
            var a = above.CanvasRect;
            if (a.X < right && a.X + a.Width > left)
                ceiling = MathF.Min(ceiling, a.Y - Gap);
        }
        var screen = Screen.Of(Engine);
        var strip = Retrovisor.Strip(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        if (scale > 0f && strip.X / scale < right && (strip.X + strip.Width) / scale > left)
            ceiling = MathF.Min(ceiling, strip.Y / scale - Gap);
        // The longer side, as long as the room between floor and ceiling lets the map's height be.
        float side = MathF.Min(Size, (ceiling - floor) / shape.Y);
        bool fits = side >= MinSize;
        if (Plate is not null && Plate.ActiveSelf != fits)
            Plate.SetActive(fits);
        if (!fits)
            side = MinSize;
        _rect.AnchoredPosition = new Vector2(left, floor);
        _rect.SizeDelta = shape * side;
    }

    /// <summary>The car's renderer that wears one of the race's paints.</summary>
    private MeshRenderer? PaintOf(GameObject car, Material[] paints)
    {
        _scratch.Clear();
        car.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var r in _scratch)
        {
            if (r.Material is { } m && Array.IndexOf(paints, m) >= 0)
                return r;
        }
        return null;
    }
}
