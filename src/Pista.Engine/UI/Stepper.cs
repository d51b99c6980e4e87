/*
 * Keeps an index into a list of strings and rewrites the label when either changes. Focus moves,
 * submits and clicks go through Step, which wraps the index, then through the Index setter, which
 * clamps it, redraws and notifies. Replacing the options redraws but raises no event.
 */
using System.Numerics;

namespace Pista.Engine.UI;

/// <summary>
/// One choice out of a short list, shown as "‹ choice ›": left and right (or a click on the left or right half) step
/// through the list, wrapping round; Enter / the gamepad's A steps forward.
/// </summary>
public sealed class Stepper : Selectable, IPointerClickHandler
{
    private string[] _options = [];
    private int _index;

    /// <summary>Shows the current choice.</summary>
    public Text? Label { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Options
    {
        get => _options;
        set
        {
            _options = [.. value];
            // Must run before Show, which indexes the new array: index 4 with three options left
            // becomes 2.
            _index = _options.Length == 0 ? 0 : Math.Clamp(_index, 0, _options.Length - 1);
            Show();
        }
    }

    public int Index
    {
        get => _index;
        set => Set(value, notify: true);
    }

    public void SetIndexWithoutNotify(int index) => Set(index, notify: false);

    public override bool OnMove(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable)
            return false;
        Step(direction.X > 0 ? 1 : -1);
        return true;
    }

    public override void OnSubmit()
    {
        if (!Interactable || !IsActiveAndEnabled)
            return;
        base.OnSubmit();
        Step(1);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != 0 || !Interactable || !IsActiveAndEnabled)
            return;
        var r = GetComponent<RectTransform>()?.ScreenRect;
        Step(r is { } rect && e.Position.X < rect.X + rect.Width * 0.5f ? -1 : 1);
    }

    /// <summary>
    /// Setting Label does not redraw, so a label assigned after the options gets its text here.
    /// </summary>
    protected internal override void Start() => Show();

    private void Step(int by)
    {
        if (_options.Length == 0)
            return;
        // C#'s % keeps the sign, hence the second addition: from 0 back by 1 of 3 gives -1, then
        // 2.
        Index = ((_index + by) % _options.Length + _options.Length) % _options.Length;
    }

    private void Set(int index, bool notify)
    {
        // Clamp would throw with a maximum of -1; an index set before the options is dropped.
        if (_options.Length == 0)
            return;
        index = Math.Clamp(index, 0, _options.Length - 1);
        if (index == _index)
            return;
        _index = index;
        Show();
        if (notify)
            OnValueChanged.Invoke(index);
    }

    private void Show()
    {
        if (Label is not null)
            Label.Value = _options.Length == 0 ? "" : "‹  " + _options[_index] + "  ›";
    }
}
