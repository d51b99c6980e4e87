using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// Marks a dialog: while its object is active, the pointer and the keyboard/gamepad focus reach only the widgets
/// under it (the innermost open scope wins when dialogs stack).
/// </summary>
/// <remarks>Give the dialog a full-screen backdrop image so a click outside it lands on the backdrop, not on the
/// screen behind.</remarks>
public sealed class ModalScope : Component
{
    private Selectable? _before;

    /// <summary>Focused when the dialog opens, so the keyboard and gamepad can act on it at once.</summary>
    public Selectable? FirstSelected { get; set; }

    protected internal override void OnEnable()
    {
        var ui = UiSystem.Of(Engine);
        _before = ui.Selected;
        ui.Add(this);
        if (FirstSelected is not null)
            ui.Select(FirstSelected);
    }

    /// <summary>Gives the focus back to the widget that had it before the dialog opened, if it is still there.</summary>
    protected internal override void OnDisable()
    {
        var ui = UiSystem.Of(Engine);
        ui.Remove(this);
        if (_before is { IsDestroyed: false } b && (ui.Selected is null || !ui.IsReachable(ui.Selected)))
            ui.Select(b);
        _before = null;
    }
}
