using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>
/// Gives a button the accent fill and dark caption while it has the keyboard and pad focus, and the dark plate with
/// white caption otherwise: the button that Enter or A would press is the one that stands out, on every screen.
/// </summary>
/// <remarks>Set after the update that moves the focus, so the fill never lags a press behind.</remarks>
internal sealed class FocusLook : Component
{
    public Button Button { get; set; } = null!;
    public Image Fill { get; set; } = null!;
    public Text? Caption { get; set; }

    private bool? _shown;
    private bool _marked;

    /// <summary>Drawn as the choice in force (the tab shown): a lighter plate while it has no focus.</summary>
    public bool Marked
    {
        get => _marked;
        set
        {
            if (_marked == value)
                return;
            _marked = value;
            _shown = null;
            Apply();
        }
    }

    /// <summary>Whether the button is drawn as the focused one.</summary>
    public bool Focused => _shown == true;

    protected override void OnEnable()
    {
        _shown = null;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        bool focused = Button.IsSelected;
        if (_shown == focused)
            return;
        _shown = focused;
        Fill.Color = focused ? MenuStyle.Accent : _marked ? MenuStyle.MarkedPlate : MenuStyle.Plate;
        Button.Colors = focused ? MenuStyle.AccentTints : MenuStyle.Tints;
        if (Caption is not null)
            Caption.Color = focused ? MenuStyle.DarkInk : MenuStyle.Ink;
    }
}
