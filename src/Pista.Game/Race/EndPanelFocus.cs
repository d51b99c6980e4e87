using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>Gives the end panel's first button the focus when the panel shows, so Enter or the gamepad's A presses it at once.</summary>
public sealed class EndPanelFocus : Component
{
    public Selectable? First;

    protected override void OnEnable()
    {
        if (First is not null)
            UiSystem.Of(Engine).Select(First);
    }
}
