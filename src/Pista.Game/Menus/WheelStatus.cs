using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;

namespace Pista.Game.Menus;

/// <summary>The wheel page's line that names the wheel in use, or says none is connected, kept up to date while the
/// page shows: a wheel plugged in is named as soon as the wheel service takes it up.</summary>
public sealed class WheelStatus : Component
{
    public const string NoWheelText = "No steering wheel is connected";

    private string? _shown;

    public Text? Label { get; set; }

    protected override void OnEnable()
    {
        _shown = null;
        Update();
    }

    protected override void Update()
    {
        string name = Engine.GetService<WheelService>()?.DeviceName ?? "";
        // The service gives the same name while the wheel stays: nothing is made again each frame.
        if (ReferenceEquals(name, _shown) || Label is null)
            return;
        _shown = name;
        Label.Value = name.Length > 0 ? "Wheel: " + name : NoWheelText;
    }
}
