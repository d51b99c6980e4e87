/*
 * Assembles widgets as object trees: CreateRect makes and places a child object, CreatePanel and
 * CreateText put a graphic on it, and the button, toggle, slider and stepper builders combine
 * these and add the widget component to the root. Inner graphics are taken out of raycasting,
 * which leaves the root graphic to receive the pointer. Starting values go in through the
 * WithoutNotify setters after the parts are wired. Nothing is kept between calls.
 */
using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>Builds the usual widgets in code, for scene builders: a canvas, panels, texts, images, buttons, toggles.</summary>
/// <remarks>Every element is placed with one anchor point (also its pivot) and an offset in canvas units; adjust the
/// returned objects' <see cref="RectTransform"/> for anything else.</remarks>
public static class UiFactory
{
    /// <summary>
    /// Also fills toggle boxes, slider handles and, by default, stepper plates, so a change here
    /// reaches them all.
    /// </summary>
    public static readonly Vector4 ButtonColor = Material.Rgb(255, 255, 255);
    /// <summary>
    /// Used for button captions and as the stepper's default; toggle labels keep the colour Text
    /// starts with.
    /// </summary>
    public static readonly Vector4 LabelColor = Material.Rgb(28, 34, 48);

    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = parent.GameObject.CreateChild(name);
        return go.AddComponent<RectTransform>().Place(anchor, position, size);
    }

    /// <summary>A flat or textured panel; hide and show it with <see cref="GameObject.SetActive"/>.</summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        return img;
    }

    public static Image CreateImage(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, TextureData? sprite)
    {
        var img = CreatePanel(parent, name, anchor, position, size, Vector4.One);
        img.Sprite = sprite;
        return img;
    }

    public static Text CreateText(Transform parent, string name, string value, float fontSize, Vector2 anchor, Vector2 position,
        Vector2 size, TextAnchor alignment = TextAnchor.MiddleCenter, Vector4? color = null)
    {
        var rt = CreateRect(parent, name, anchor, position, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        // The raycast tests children before parents, so a caption that caught the pointer would be
        // hit instead of the plate under it.
        t.RaycastTarget = false;
        if (color is { } c)
            t.Color = c;
        return t;
    }

    /// <summary>A button: a rounded-looking plate with a centred caption; <paramref name="onClick"/> runs on click or submit.</summary>
    public static Button CreateButton(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, Vector4? color = null)
    {
        var plate = CreatePanel(parent, name, anchor, position, size, color ?? ButtonColor);
        var b = plate.GameObject.AddComponent<Button>();
        b.TargetGraphic = plate;
        if (onClick is not null)
            b.OnClick.AddListener(onClick);
        // The height sets the caption size: a plate 50 units high gets 21-unit text.
        var label = CreateText(plate.Transform, "Text", caption, size.Y * 0.42f, new Vector2(0.5f, 0.5f), Vector2.Zero, size,
            TextAnchor.MiddleCenter, LabelColor);
        label.RectTransform.Stretch(6f);
        return b;
    }

    /// <summary>A toggle: a box with a check mark, and a label to its right.</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        bool isOn = false)
    {
        var root = CreateRect(parent, name, anchor, position, size);
        var hit = root.GameObject.AddComponent<Image>();
        // Alpha 0 hides this image, yet the raycast looks at RaycastTarget and the rectangle, not
        // the colour, so a click on the label or the gap still reaches the toggle.
        hit.Color = new Vector4(1, 1, 1, 0);
        // The height sets the proportions: for 200 by 40 the box is 40 square, the check mark 24
        // and the text 22, and the label starts at 52 and is 148 wide. The width must exceed the
        // height by more than 12 to leave the label room.
        float box = size.Y;
        var bg = CreatePanel(root.Transform, "Background", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(box, box), ButtonColor);
        bg.RaycastTarget = false;
        var check = CreatePanel(bg.Transform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f),
            Material.Rgb(40, 160, 90));
        check.RaycastTarget = false;
        var text = CreateText(root.Transform, "Label", label, box * 0.55f, new Vector2(0, 0.5f), new Vector2(box + 12, 0),
            new Vector2(size.X - box - 12, size.Y), TextAnchor.MiddleLeft);
        text.RectTransform.Pivot = new Vector2(0, 0.5f);
        var t = root.GameObject.AddComponent<Toggle>();
        // The focus ring is drawn round TargetGraphic, so it frames the box and not the whole row.
        t.TargetGraphic = bg;
        t.Graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        // A new toggle is already off, so SetIsOnWithoutNotify(false) returns early without
        // touching the check mark; this line hides it at once, before Start runs.
        check.Enabled = isOn;
        return t;
    }

    /// <summary>A slider: a track with a fill up to the value and a handle; <paramref name="size"/> is the track's.</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float min, float max, float value, float step = 0f, Vector4? fillColor = null)
    {
        var track = CreatePanel(parent, name, anchor, position, size, Material.Rgb(70, 78, 96));
        var fill = CreatePanel(track.Transform, "Fill", new Vector2(0.5f, 0.5f), Vector2.Zero, size, fillColor ?? Material.Rgb(255, 196, 40));
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        // The handle stands taller than its track: a track 10 high gets a handle 9 wide and 22
        // high.
        var handle = CreatePanel(track.Transform, "Handle", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y * 0.9f, size.Y * 2.2f),
            ButtonColor);
        handle.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        handle.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = track;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Step = step;
        slider.Fill = fill;
        slider.Handle = handle.RectTransform;
        // The value comes last, so that the range, step, fill and handle are in place when it is
        // applied.
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A stepper: a plate showing "‹ choice ›" that steps through <paramref name="options"/>.</summary>
    public static Stepper CreateStepper(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        IReadOnlyList<string> options, int index, Vector4? color = null, Vector4? textColor = null)
    {
        var plate = CreatePanel(parent, name, anchor, position, size, color ?? ButtonColor);
        var label = CreateText(plate.Transform, "Text", "", size.Y * 0.45f, new Vector2(0.5f, 0.5f), Vector2.Zero, size,
            TextAnchor.MiddleCenter, textColor ?? LabelColor);
        label.RectTransform.Stretch(4f);
        var stepper = plate.GameObject.AddComponent<Stepper>();
        stepper.TargetGraphic = plate;
        stepper.Label = label;
        stepper.Options = options;
        // The label was created empty; the index is set only once Options and Label are assigned.
        stepper.SetIndexWithoutNotify(index);
        return stepper;
    }
}
