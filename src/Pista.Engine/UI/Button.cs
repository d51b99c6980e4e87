namespace Pista.Engine.UI;

/// <summary>Runs <see cref="OnClick"/> when clicked, or when Enter / the gamepad's A is pressed while it has the focus.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button == 0 && Interactable && IsActiveAndEnabled)
            OnClick.Invoke();
    }

    public override void OnSubmit()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        base.OnSubmit();
        OnClick.Invoke();
    }
}
