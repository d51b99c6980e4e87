using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Engine.UI;

/// <summary>
/// An on-screen joystick on a UI image: dragging over it feeds two named input axes (by default "Horizontal" and
/// "Vertical") with the offset from its pivot, rim = ±1, cut to the unit circle; releasing sets both back to 0.
/// </summary>
public sealed class OnScreenStick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string HorizontalAxis { get; set; } = InputService.Horizontal;
    public string VerticalAxis { get; set; } = InputService.Vertical;

    /// <summary>Moved to follow the finger, for feedback; optional.</summary>
    public RectTransform? Knob { get; set; }

    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var local))
            return;
        var size = rt.SizeDelta;
        var v = new Vector2(2 * local.X / size.X, 2 * local.Y / size.Y);
        if (v.LengthSquared() > 1f)
            v = Vector2.Normalize(v);
        Set(v);
    }

    public void OnPointerUp(PointerEventData e) => Set(Vector2.Zero);

    protected internal override void OnDisable() => Set(Vector2.Zero);

    private void Set(Vector2 v)
    {
        Value = v;
        var input = Engine.GetService<InputService>();
        input?.SetVirtualAxis(HorizontalAxis, v.X);
        input?.SetVirtualAxis(VerticalAxis, v.Y);
        if (Knob is not null)
        {
            var size = GetComponent<RectTransform>()?.SizeDelta ?? Vector2.Zero;
            Knob.AnchoredPosition = v * size * 0.5f;
        }
    }
}
