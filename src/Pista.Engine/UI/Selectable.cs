using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// A widget that can be pointed at, pressed and reached with the keyboard or gamepad focus; tints its target graphic
/// by state (normal, highlighted under the pointer, pressed, selected by focus, disabled).
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _inside;
    private bool _down;
    private float _flashUntil;

    public bool Interactable { get; set; } = true;
    public ColorTints Colors { get; set; } = ColorTints.Default;

    /// <summary>The graphic the tints go to; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    public bool IsPointerInside => _inside;
    public bool IsPressed => _down && _inside;
    public bool IsSelected => UiSystem.Of(Engine).Selected == this;

    /// <summary>Whether the keyboard and gamepad focus may land here; a widget for the pointer only (a page arrow
    /// beside what the keys already page through) says no, and a click on it leaves the focus where it was.</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Whether focus navigation can land here.</summary>
    public bool IsNavigable => Interactable && Focusable && IsActiveAndEnabled;

    public void Select() => UiSystem.Of(Engine).Select(this);

    /// <summary>Enter or the gamepad's A on the focused widget.</summary>
    public virtual void OnSubmit() => _flashUntil = Time.UnscaledTime + 0.1f;

    /// <summary>A focus direction while this widget has the focus; return true to keep the focus here (a slider
    /// takes left and right), false to let it move on.</summary>
    public virtual bool OnMove(Vector2 direction) => false;

    public virtual void OnPointerEnter(PointerEventData e) => _inside = true;
    public virtual void OnPointerExit(PointerEventData e) => _inside = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.Button != 0 || !Interactable)
            return;
        _down = true;
        if (Focusable)
            Select();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.Button == 0)
            _down = false;
    }

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnEnable() => UiSystem.Of(Engine).Add(this);

    protected internal override void OnDisable()
    {
        _inside = false;
        _down = false;
        UiSystem.Of(Engine).Remove(this);
        if (TargetGraphic is not null)
            TargetGraphic.Tint = Vector4.One;
    }

    /// <summary>Called by the UI each frame before drawing.</summary>
    internal void ApplyTint()
    {
        if (TargetGraphic is null)
            return;
        var c = Colors;
        TargetGraphic.Tint = !Interactable ? c.Disabled
            : IsPressed || Time.UnscaledTime < _flashUntil ? c.Pressed
            : _inside ? c.Highlighted
            : IsSelected ? c.Selected
            : c.Normal;
    }
}
