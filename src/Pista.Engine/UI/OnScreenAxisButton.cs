using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Engine.UI;

/// <summary>An on-screen pedal or arrow: while pressed it holds a named axis at <see cref="Value"/>, then releases it to 0.</summary>
public sealed class OnScreenAxisButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public string Axis { get; set; } = InputService.Vertical;
    public float Value { get; set; } = 1f;
    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData e)
    {
        IsHeld = true;
        Engine.GetService<InputService>()?.SetVirtualAxis(Axis, Value);
    }

    public void OnPointerUp(PointerEventData e) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (!IsHeld)
            return;
        IsHeld = false;
        Engine.GetService<InputService>()?.SetVirtualAxis(Axis, 0f);
    }
}
