using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell;

namespace Pista.Game.Race;

/// <summary>
/// Keeps the race display clear of the advert banner while the banner shows, as it does through the countdown and
/// on the end panel: the bottom row (the speedometer, the controls card, the touch controls; the track map reads
/// <see cref="Lift"/>) stands on top of it, the end card sits in the middle of the room above it, and the display
/// asks for the banner's height more room, so a large interface size gives way rather than pile the rows up.
/// </summary>
/// <remarks>The banner belongs to its own canvas, which does not grow with the interface size, so all of it is told
/// again every frame from the banner's height in pixels and the window. Goes on the race display's canvas, which stays
/// active when the end panel takes over; runs in the frame's updates, before the map places itself.</remarks>
public sealed class AboveBanner : Component
{
    /// <summary>Canvas units kept between the banner's top and what is lifted.</summary>
    public const float Gap = 8f;

    /// <summary>The things that stand on top of the banner, each anchored at the bottom of the display.</summary>
    public RectTransform[] Lifted = [];

    /// <summary>The things centred in the display, centred in the room above the banner instead.</summary>
    public RectTransform[] Centred = [];

    private Canvas? _canvas;
    private Vector2 _layout;
    private Vector2[]? _home;

    /// <summary>Canvas units the bottom row stands higher than its place: the banner's height and a gap, or 0.</summary>
    public float Lift { get; private set; }

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _layout = _canvas?.LayoutSize ?? Vector2.Zero;
    }

    protected override void Update() => Place();

    protected override void OnDisable() => Apply(0f, 0f);

    /// <summary>Places the display for the banner as it shows now.</summary>
    public void Place()
    {
        float pixels = AdmobAds.mybanner is { IsDestroyed: false } ads ? ads.BannerPixels : 0f;
        if (pixels <= 0f || _canvas is null)
        {
            Apply(0f, 0f);
            return;
        }
        var screen = Screen.Of(Engine);
        var size = new Vector2(Math.Max(1, screen.Width), Math.Max(1, screen.Height));
        // In units of the display at no interface size, the most the banner can take of it: the display grown by the
        // player takes less, so this room is never short.
        float unscaled = Canvas.ScaleFor(size, _canvas.ReferenceResolution, _canvas.MatchWidthOrHeight);
        SetRoom(pixels / unscaled + Gap);
        float scale = _canvas.ScaleFactor;
        Apply(pixels / unscaled + Gap, scale > 0f ? pixels / scale + Gap : 0f);
    }

    private void SetRoom(float room)
    {
        if (_canvas is not null && _layout.Y > 0f)
            _canvas.LayoutSize = _layout + new Vector2(0f, room);
    }

    private void Apply(float room, float lift)
    {
        SetRoom(room);
        Lift = lift;
        if (_home is null || _home.Length != Lifted.Length + Centred.Length)
        {
            _home = new Vector2[Lifted.Length + Centred.Length];
            for (int i = 0; i < _home.Length; i++)
                _home[i] = At(i).AnchoredPosition;
        }
        for (int i = 0; i < _home.Length; i++)
            At(i).AnchoredPosition = _home[i] + new Vector2(0f, i < Lifted.Length ? lift : lift * 0.5f);
    }

    private RectTransform At(int i) => i < Lifted.Length ? Lifted[i] : Centred[i - Lifted.Length];
}
