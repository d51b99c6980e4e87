using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// Gives everything under it the part of the player's UI scale its canvas held back: its rectangle covers its
/// parent's, scaled up by that part, so a layout inside sees the room it would have on a canvas at the whole scale
/// (smaller in units, larger on the screen) and can rearrange itself to fit.
/// </summary>
/// <remarks>
/// <para>The scale stops where the room inside would fall below <see cref="LayoutSize"/> units, the smallest the layouts
/// inside are made for. A canvas holds the scale back when its own layout would no longer fit; a screen that can
/// rearrange itself takes the rest here.</para>
/// <para>Worked out again when shown, every update and whenever <see cref="Apply"/> is called (a layout that reads the room calls it
/// first), so a new window size or UI scale applies at once.</para>
/// </remarks>
public sealed class UiScaleLayer : Component
{
    /// <summary>The smallest room, in units inside the layer, the layouts under it are made for. Zero: no limit.</summary>
    public Vector2 LayoutSize { get; set; }

    /// <summary>Canvas units along the bottom of the canvas that the layouts inside keep clear of (a banner strip): not
    /// part of the room <see cref="LayoutSize"/> asks for.</summary>
    public float ScreenBottom { get; set; }

    /// <summary>The scale given at the last <see cref="Apply"/>, 1 or more.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>The room inside, in the layer's own units (its parent's size over <see cref="Scale"/>).</summary>
    public Vector2 Room { get; private set; }

    protected internal override void Awake()
    {
        var rt = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void Update() => Apply();

    /// <summary>Sets the scale and size for the window and UI scale as they are now.</summary>
    public void Apply()
    {
        var rt = GetComponent<RectTransform>();
        if (rt?.Canvas is not { } canvas)
            return;
        var parent = Transform.Parent?.GameObject.GetComponent<RectTransform>();
        Vector2 parentScale = Vector2.One;
        var room = parent is not null ? parent.Compute(out parentScale).Size : canvas.RootRect.Size;
        float k = canvas.WithheldUiScale;
        if (LayoutSize.X > 0f && LayoutSize.Y > 0f)
            k = MathF.Min(k, MathF.Min(room.X / LayoutSize.X, (room.Y - ScreenBottom) / LayoutSize.Y));
        k = MathF.Max(1f, k);
        Scale = k;
        Room = room / k;
        float px = parentScale.X != 0f ? parentScale.X : 1f, py = parentScale.Y != 0f ? parentScale.Y : 1f;
        rt.SizeDelta = new Vector2(Room.X / px, Room.Y / py);
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
