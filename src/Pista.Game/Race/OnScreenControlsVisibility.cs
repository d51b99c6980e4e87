using Pista.Engine.Core;
using Pista.Engine.Input;

namespace Pista.Game.Race;

/// <summary>
/// Shows the on-screen steering pad and pedals while the mouse or a finger drives, and hides them as soon as a key or
/// the pad is used: on a desktop they would only lie over the road.
/// </summary>
/// <remarks>Never shown while the setting turns them off.</remarks>
public sealed class OnScreenControlsVisibility : Component
{
    /// <summary>The object holding the pad and pedals.</summary>
    public GameObject? Controls;

    /// <summary>The player's setting: whether the controls may show at all.</summary>
    public bool Allowed = true;

    private InputService? _input;

    /// <summary>Whether the controls are wanted for <paramref name="device"/>.</summary>
    public static bool ShownFor(InputDevice device, bool allowed) => allowed && device == InputDevice.Pointer;

    protected override void Start()
    {
        _input = Engine.GetService<InputService>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (Controls is null)
            return;
        bool shown = ShownFor(_input?.LastDevice ?? InputDevice.Keyboard, Allowed);
        if (Controls.ActiveSelf != shown)
            Controls.SetActive(shown);
    }
}
