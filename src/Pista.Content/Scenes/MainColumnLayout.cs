using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>
/// Arranges the menu's main column for the room its scale layer leaves: the title over one column of six choices while
/// the window is tall enough for it, else the subtitle beside the title and the choices two to a row, so that a large
/// interface size grows the column instead of the column filling the window at every size.
/// </summary>
/// <remarks>The key hints sit right of the column where there is room (or nearly), else under it where that fits, else
/// they are hidden: the choices matter more than the keys' names. Packed, the column reaches over the middle of the
/// window, so the car on its stand is framed in the room the column leaves beside it or under it, whichever shows it
/// larger.</remarks>
internal sealed class MainColumnLayout : Component
{
    /// <summary>Canvas units along the bottom of the window kept for the banner.</summary>
    public float ScreenBottom { get; set; }

    public RectTransform Column { get; set; } = null!;
    public RectTransform Title { get; set; } = null!;
    public RectTransform Subtitle { get; set; } = null!;
    public RectTransform[] Choices { get; set; } = [];
    public RectTransform? Privacy { get; set; }
    public RectTransform? Hints { get; set; }

    /// <summary>The hints' text for one column, and for two to a row (where left and right move too).</summary>
    public string TallHint { get; set; } = "";
    public string PackedHint { get; set; } = "";

    /// <summary>The menu camera's framing, told where the column leaves room for the stand.</summary>
    public PreviewFraming? Framing { get; set; }

    /// <summary>The car's name, kept under the car where the stand moves.</summary>
    public RectTransform? Caption { get; set; }

    private float _captionX = float.NaN;

    private Text? _hintText;

    /// <summary>The single column's size: the title down to the privacy button.</summary>
    public static readonly Vector2 TallSize = new(600f, 664f);

    /// <summary>The packed column's size.</summary>
    public static readonly Vector2 PackedSize = new(620f, 330f);

    /// <summary>Whether the choices are two to a row.</summary>
    public bool Packed { get; private set; }

    protected override void OnEnable() => Apply();

    // The other screens keep to a side column: the stand goes back where they expect it.
    protected override void OnDisable()
    {
        if (Framing is not null)
            Framing.Area = null;
        PlaceCaption(float.NaN);
    }

    private void PlaceCaption(float x)
    {
        if (Caption is null)
            return;
        if (float.IsNaN(_captionX))
            _captionX = Caption.AnchorMin.X;
        float at = float.IsNaN(x) ? _captionX : x;
        Caption.AnchorMin = new Vector2(at, Caption.AnchorMin.Y);
        Caption.AnchorMax = new Vector2(at, Caption.AnchorMax.Y);
    }

    protected override void Update() => Apply();

    public void Apply()
    {
        var layer = Column.Transform.Parent?.GameObject.GetComponent<UiScaleLayer>();
        if (layer is null)
            return;
        layer.Apply();
        var room = layer.Room;
        float usable = room.Y - ScreenBottom / layer.Scale;
        Packed = usable < TallSize.Y || room.X < TallSize.X;
        if (Packed)
        {
            Column.SizeDelta = PackedSize;
            Title.AnchoredPosition = new Vector2(24f, -8f);
            Title.SizeDelta = new Vector2(280f, 96f);
            Subtitle.AnchoredPosition = new Vector2(312f, -46f);
            Subtitle.SizeDelta = new Vector2(290f, 30f);
            for (int i = 0; i < Choices.Length; i++)
            {
                Choices[i].AnchoredPosition = new Vector2(24f + i % 2 * 290f, -110f - i / 2 * 56f);
                Choices[i].SizeDelta = new Vector2(280f, 48f);
            }
            if (Privacy is not null)
                Privacy.AnchoredPosition = new Vector2(24f, 6f);
        }
        else
        {
            Column.SizeDelta = TallSize;
            Title.AnchoredPosition = new Vector2(60f, -48f);
            Title.SizeDelta = new Vector2(520f, 100f);
            Subtitle.AnchoredPosition = new Vector2(64f, -146f);
            Subtitle.SizeDelta = new Vector2(520f, 30f);
            for (int i = 0; i < Choices.Length; i++)
            {
                Choices[i].AnchoredPosition = new Vector2(64f, -214f - i * 64f);
                Choices[i].SizeDelta = new Vector2(320f, 54f);
            }
            if (Privacy is not null)
                Privacy.AnchoredPosition = new Vector2(64f, 16f);
        }
        PlaceHints(room, usable);
        FrameStand();
    }

    private void FrameStand()
    {
        if (Framing is null)
            return;
        var camera = Framing.GameObject.GetComponent<Camera>();
        var screen = Screen.Of(Engine);
        float w = screen.Width, h = screen.Height;
        if (camera is null || w <= 0f || h <= 0f)
            return;
        // The column's parts as drawn, in pixels from the bottom left.
        float right = 0f, bottom = h, top = h;
        Include(Title, ref right, ref bottom);
        Include(Subtitle, ref right, ref bottom);
        foreach (var c in Choices)
            Include(c, ref right, ref bottom);
        if (Privacy is not null)
            Include(Privacy, ref right, ref bottom);
        // The hints beside the column, in the top right corner, only shorten the room beside it.
        if (Hints is not null && Hints.GameObject.ActiveInHierarchy)
        {
            var r = Hints.ScreenRect;
            if (r.X >= right)
                top = r.Y;
            else
                bottom = MathF.Min(bottom, r.Y);
        }
        float gap = 0.02f;
        float scale = Column.Canvas?.ScaleFactor ?? 1f;
        // The car's name goes under the car: the room starts above it.
        float floor = (ScreenBottom + (Caption is null ? 0f : CaptionRoom)) * scale / h;
        var beside = new Rect(right / w + gap, floor, MathF.Max(0.01f, 1f - right / w - 2f * gap), MathF.Max(0.01f, top / h - floor - gap));
        var under = new Rect(0f, floor, 1f, MathF.Max(0.01f, bottom / h - floor - gap));
        float aspect = w / h;
        float fov = camera.FieldOfView;
        var area = Framing.DistanceFor(beside, aspect, fov) <= Framing.DistanceFor(under, aspect, fov) ? beside : under;
        // Where the column leaves next to no room (a 16:9 window at the largest sizes), a speck of a car in a sliver
        // of floor says less than the car at its usual place behind the column.
        if (Packed && Framing.DistanceFor(area, aspect, fov) > MaxPullBack * Framing.DistanceFor(new Rect(0f, 0f, 1f, 1f), aspect, fov))
        {
            Framing.Area = null;
            PlaceCaption(float.NaN);
            return;
        }
        Framing.Area = area;
        PlaceCaption(area.X + area.Width / 2f);
    }

    /// <summary>How many times its usual distance the camera may stand back to fit the car in the room left.</summary>
    public const float MaxPullBack = 4f;

    /// <summary>Whether the car is framed in the room the column leaves (false: at its usual place).</summary>
    public bool StandMoved => Framing?.Area is not null;

    /// <summary>Canvas units over the banner strip the car's name takes.</summary>
    private const float CaptionRoom = 64f;

    private static void Include(RectTransform part, ref float right, ref float bottom)
    {
        if (!part.GameObject.ActiveInHierarchy || part.Transform.LocalScale.X <= 0f)
            return;
        var r = part.ScreenRect;
        right = MathF.Max(right, r.X + r.Width);
        bottom = MathF.Min(bottom, r.Y);
    }

    private void PlaceHints(Vector2 room, float usable)
    {
        if (Hints is null)
            return;
        var size = Hints.SizeDelta;
        var column = Column.SizeDelta;
        Hints.AnchorMin = Hints.AnchorMax = Hints.Pivot = new Vector2(0f, 1f);
        // Beside the column, a little smaller if need be (a 4:3 window at 100 %), else under it.
        float beside = MathF.Min(1f, (room.X - column.X - 48f) / size.X);
        float scale = 1f;
        bool shown = true;
        if (beside >= 0.75f)
        {
            scale = beside;
            Hints.AnchoredPosition = new Vector2(room.X - 24f - size.X * scale, -24f);
        }
        else if (usable - column.Y >= size.Y + 12f)
            Hints.AnchoredPosition = new Vector2(24f, -column.Y - 6f);
        else
            shown = false;
        Hints.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _hintText ??= Hints.GetComponentInChildren<Text>();
        if (_hintText is { } text)
        {
            string wanted = Packed ? PackedHint : TallHint;
            if (!ReferenceEquals(text.Value, wanted))
                text.Value = wanted;
        }
        if (Hints.GameObject.ActiveSelf != shown)
            Hints.GameObject.SetActive(shown);
    }
}
