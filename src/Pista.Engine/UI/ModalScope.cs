using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// Marks a dialog: while its object is active, the pointer and the keyboard/gamepad focus reach only the widgets
/// under it (the innermost open scope wins when dialogs stack).
/// </summary>
/// <remarks>
/// <para>Give the dialog a full-screen backdrop image so a click outside it lands on the backdrop, not on the
/// screen behind.</para>
/// <para>A dialog that closes on a plain key or click (an advert page, say) names those inputs in
/// <see cref="DismissOn"/>: the UI looks for them before anything else of the frame reads the input, from the frame
/// after the dialog opened, calls <see cref="Dismissed"/> and consumes the frame's presses, so the key or click that
/// closed the dialog does nothing behind it.</para>
/// </remarks>
public sealed class ModalScope : Component
{
    private Selectable? _before;

    /// <summary>Focused when the dialog opens, so the keyboard and gamepad can act on it at once.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>The inputs that close the dialog by themselves; none by default (its own buttons close it).</summary>
    public ModalDismiss DismissOn { get; set; }

    /// <summary>Closes the dialog when one of the <see cref="DismissOn"/> inputs comes; it should hide the dialog.</summary>
    public Action? Dismissed { get; set; }

    /// <summary>The frame the dialog last opened in; its own opening input does not close it.</summary>
    internal long OpenedFrame { get; private set; } = -1;

    protected internal override void OnEnable()
    {
        var ui = UiSystem.Of(Engine);
        OpenedFrame = Engine.Time.FrameCount;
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
