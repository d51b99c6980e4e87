using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Shell.Ads;

namespace Pista.Content.Scenes;

/// <summary>The menu's look: dark glass panels, white type, one warm accent, and the widgets made in it.</summary>
internal static class MenuStyle
{
    public static readonly Vector4 Panel = new(0.04f, 0.06f, 0.11f, 0.97f);
    public static readonly Vector4 Backdrop = new(0.01f, 0.02f, 0.05f, 0.62f);
    public static readonly Vector4 Plate = new(0.15f, 0.19f, 0.29f, 1f);

    /// <summary>A plate that stands for the choice in force (the tab shown) while it has no focus.</summary>
    public static readonly Vector4 MarkedPlate = new(0.24f, 0.3f, 0.45f, 1f);
    public static readonly Vector4 Accent = new(1f, 0.74f, 0.13f, 1f);
    public static readonly Vector4 Danger = new(0.62f, 0.17f, 0.16f, 1f);
    public static readonly Vector4 Ink = new(0.95f, 0.96f, 0.98f, 1f);
    public static readonly Vector4 DarkInk = new(0.07f, 0.08f, 0.12f, 1f);
    public static readonly Vector4 Muted = new(0.66f, 0.7f, 0.78f, 1f);
    public static readonly Vector4 RuleColor = new(1f, 1f, 1f, 0.12f);

    /// <summary>Dark plates brighten under the pointer and when focused (tints above 1 lighten).</summary>
    public static readonly ColorTints Tints = new(
        Vector4.One,
        new Vector4(1.45f, 1.45f, 1.45f, 1f),
        new Vector4(0.75f, 0.75f, 0.75f, 1f),
        new Vector4(1.3f, 1.3f, 1.3f, 1f),
        new Vector4(0.6f, 0.6f, 0.6f, 0.6f));

    /// <summary>The accent plate is already bright: it dims a little instead.</summary>
    public static readonly ColorTints AccentTints = new(
        Vector4.One,
        new Vector4(1.08f, 1.08f, 1.08f, 1f),
        new Vector4(0.8f, 0.8f, 0.8f, 1f),
        new Vector4(1.05f, 1.05f, 1.05f, 1f),
        new Vector4(0.6f, 0.6f, 0.6f, 0.6f));

    /// <summary>The one button of every screen: a dark plate with a white caption, the accent fill while focused
    /// (see <see cref="FocusLook"/>).</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action onClick, float fontScale = 0.4f, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var b = UiFactory.CreateButton(parent, name, caption, anchor, position, size, onClick, Plate);
        b.Colors = Tints;
        var label = b.GetComponentInChildren<Text>()!;
        label.Color = Ink;
        label.FontSize = size.Y * fontScale;
        label.Alignment = align;
        if (align != TextAnchor.MiddleCenter)
        {
            // Inset from the sides only: the caption keeps the button's full height.
            label.RectTransform.Stretch();
            label.RectTransform.SizeDelta = new Vector2(-36f, 0f);
        }
        b.GameObject.AddComponent(new FocusLook { Button = b, Fill = (Image)b.TargetGraphic!, Caption = label });
        return b;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAnchor align = TextAnchor.MiddleLeft, Vector4? color = null, bool bold = false)
    {
        var t = UiFactory.CreateText(parent, name, value, size, anchor, position, box, align, color ?? Ink);
        t.Bold = bold;
        t.Wrap = false;
        return t;
    }

    /// <summary>A panel stretched over its parent less <paramref name="inset"/>, in the panel colour.</summary>
    public static Image Fill(Transform parent, string name, Vector4 color, float inset = 0f)
    {
        var img = UiFactory.CreatePanel(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, color);
        img.RectTransform.Stretch(inset);
        return img;
    }

    /// <summary>Canvas units kept free at the bottom of every screen for the banner advert.</summary>
    public const float BannerClear = HouseAdProvider.BannerHeight;

    /// <summary>A dialog-sized panel with a title, centred in the space above the banner strip; returns the panel.</summary>
    /// <remarks>Inside a <see cref="UiScaleLayer"/>, where the layer gives the scale, pass <paramref name="fit"/> false and
    /// size the panel to the room instead (see <see cref="RoomWindow"/>).</remarks>
    public static Image Window(Transform parent, string name, Vector2 size, string title, bool fit = true)
    {
        var panel = UiFactory.CreatePanel(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0f, BannerClear / 2f), size, Panel);
        // A canvas the UI scale has made small in canvas units gets the panel as large as still fits.
        if (fit)
            panel.GameObject.AddComponent(new FitUiScale { Left = 12f, Right = 12f, Top = 12f, Bottom = BannerClear + 12f });
        var bar = UiFactory.CreatePanel(panel.Transform, "Accent", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(size.X, 4f), Accent);
        bar.RaycastTarget = false;
        Label(panel.Transform, "Title", title, 34f, new Vector2(0f, 1f), new Vector2(36f, -22f), new Vector2(size.X - 72f, 46f),
            TextAnchor.MiddleLeft, Ink, bold: true).RectTransform.Pivot = new Vector2(0f, 1f);
        return panel;
    }

    /// <summary>A screen's panel that takes the whole UI scale and rearranges inside: a layer over
    /// <paramref name="overlay"/> that grows what it holds by the part of the scale the canvas held back, and in it a
    /// window of <paramref name="size"/>, or as much of it as the room left above the banner strip allows.</summary>
    /// <param name="least">The smallest room, in units inside the layer, the screen is made to work in.</param>
    public static Image RoomWindow(Transform overlay, string name, Vector2 size, Vector2 least, string title)
    {
        var layer = overlay.GameObject.CreateChild(name + "Escala");
        layer.AddComponent<RectTransform>();
        const float margin = 12f;
        // The window's margins and the banner strip come out of the room before the window gets it.
        layer.AddComponent(new UiScaleLayer { LayoutSize = least + new Vector2(2f * margin), ScreenBottom = BannerClear });
        var panel = Window(layer.Transform, name, size, title, fit: false);
        panel.GameObject.AddComponent(new BoundedSize { Preferred = size, Margin = margin, ScreenBottom = BannerClear });
        return panel;
    }

    /// <summary>A rectangle over <paramref name="parent"/> less the given insets, in the parent's units.</summary>
    public static RectTransform Inset(Transform parent, string name, float left, float bottom, float right, float top)
    {
        var rt = UiFactory.CreateRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-(left + right), -(bottom + top));
        rt.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return rt;
    }

    /// <summary>A small button for the pointer only (a scroll or page arrow): the keys and the pad have their own way.</summary>
    public static Button Arrow(Transform parent, string name, string glyph, Vector2 anchor, Vector2 size, Action onClick)
    {
        var b = Button(parent, name, glyph, anchor, Vector2.Zero, size, onClick, fontScale: 0.5f);
        b.GetComponent<RectTransform>()!.Pivot = anchor;
        b.Focusable = false;
        return b;
    }

    public static void Line(Transform parent, Vector2 anchor, Vector2 position, float width)
    {
        var r = UiFactory.CreatePanel(parent, "Rule", anchor, position, new Vector2(width, 1.5f), RuleColor);
        r.RaycastTarget = false;
    }

    public static Toggle Toggle(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, bool on, Action<bool> changed)
    {
        var t = UiFactory.CreateToggle(parent, name, on ? "On" : "Off", anchor, position, size, on);
        t.Colors = Tints;
        if (t.TargetGraphic is Image box)
            box.Color = Plate;
        var label = t.GetComponentInChildren<Text>()!;
        label.Color = Ink;
        t.OnValueChanged.AddListener(v =>
        {
            label.Value = v ? "On" : "Off";
            changed(v);
        });
        if (t.Graphic is Image check)
            check.Color = Accent;
        return t;
    }

    public static Stepper Stepper(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string[] options, int index,
        Action<int> changed)
    {
        var s = UiFactory.CreateStepper(parent, name, anchor, position, size, options, index, Plate, Ink);
        s.Colors = Tints;
        s.OnValueChanged.AddListener(i => changed(i));
        return s;
    }

    public static Slider Slider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float min, float max, float value,
        float step, Action<float> changed, Func<float, string> show)
    {
        var s = UiFactory.CreateSlider(parent, name, anchor, position, new Vector2(size.X - 70f, 8f), min, max, value, step, Accent);
        s.Colors = Tints;
        var rt = s.GetComponent<RectTransform>()!;
        rt.Pivot = new Vector2(0f, 0.5f);
        var readout = Label(s.Transform, "Value", show(value), 20f, new Vector2(1f, 0.5f), new Vector2(64f, 0f), new Vector2(64f, 30f),
            TextAnchor.MiddleRight, Muted);
        readout.RectTransform.Pivot = new Vector2(1f, 0.5f);
        s.OnValueChanged.AddListener(v =>
        {
            readout.Value = show(v);
            changed(v);
        });
        return s;
    }

    /// <summary>A full-screen dimmed backdrop that also catches clicks meant for the screen behind a dialog.</summary>
    public static GameObject Modal(Transform parent, string name)
    {
        var dim = UiFactory.CreatePanel(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One, Backdrop);
        dim.RectTransform.Stretch();
        dim.GameObject.AddComponent<ModalScope>();
        return dim.GameObject;
    }
}
