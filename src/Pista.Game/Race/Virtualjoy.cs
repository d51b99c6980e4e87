using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// A touch joystick on a UI image: a drag over it gives a value of ±1 at the image's rim on each axis, cut back to
/// the unit circle; lifting the pointer sets it back to zero. No dead zone, no moving knob.
/// </summary>
public sealed class Virtualjoy : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Image? bgImg;
    public Vector3 inputVector;

    protected override void Start() => bgImg = GetComponent<Image>();

    public void OnPointerDown(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        var rt = (bgImg ?? GetComponent<Image>())?.RectTransform;
        if (rt is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, e.Position, e.PressEventCamera, out var l))
            return;
        Drag(l, rt.SizeDelta);
    }

    public void OnPointerUp(PointerEventData e)
    {
        inputVector = Vector3.Zero;
        var rt = (bgImg ?? GetComponent<Image>())?.RectTransform;
        if (rt is not null)
            rt.Transform.LocalRotation = Quaternion.Identity;
    }

    /// <summary>The value for a local point <paramref name="local"/> of a rectangle of <paramref name="sizeDelta"/>.</summary>
    internal void Drag(Vector2 local, Vector2 sizeDelta)
    {
        float x = local.X / sizeDelta.X;
        float y = local.Y / sizeDelta.Y;
        inputVector = new Vector3(2f * x, 0f, 2f * y);
        if (inputVector.Length() > 1f)
            inputVector = Vector3.Normalize(inputVector);
    }

    public float Horizontal() => inputVector.X != 0f ? inputVector.X : Engine.GetService<InputService>()?.GetAxis(InputService.Horizontal) ?? 0f;

    public float Vertical() => inputVector.Z != 0f ? inputVector.Z : Engine.GetService<InputService>()?.GetAxis(InputService.Vertical) ?? 0f;
}
