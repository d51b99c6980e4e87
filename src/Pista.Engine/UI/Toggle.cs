namespace Pista.Engine.UI;

/// <summary>An on/off switch: a click or submit flips <see cref="IsOn"/>, shows or hides the check mark and reports the change.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _on;

    /// <summary>Shown while on (the tick inside the box).</summary>
    public Graphic? Graphic { get; set; }

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _on;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the state without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0 && Interactable && IsActiveAndEnabled)
            IsOn = !_on;
    }

    public override void OnSubmit()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        base.OnSubmit();
        IsOn = !_on;
    }

    protected internal override void Start()
    {
        if (Graphic is not null)
            Graphic.Enabled = _on;
    }

    private void Set(bool value, bool notify)
    {
        if (_on == value)
            return;
        _on = value;
        if (Graphic is not null)
            Graphic.Enabled = value;
        if (notify)
            OnValueChanged.Invoke(value);
    }
}
