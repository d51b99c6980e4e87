using System.Globalization;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;

namespace Pista.Game.Menus;

/// <summary>
/// The settings screen's wheel calibration: a dialog that asks for each end in turn (<see cref="WheelCalibrator"/>),
/// shows the reading live, and saves the values together through the settings screen when the last step is taken.
/// </summary>
/// <remarks>Cancel, Escape or the gamepad's B (the dialog's scope closes on Back) give up without saving. Without a wheel
/// the dialog says so and only cancels; a wheel plugged in while it is open is taken up as the wheel service finds it.</remarks>
public sealed class WheelCalibrationDialog : Component
{
    private WheelCalibrator _calibrator = new(null, false);
    private (int Axis, int Value, int Step, bool Connected) _shown = (-2, 0, -1, false);

    /// <summary>Saves the values when the calibration is done.</summary>
    public SettingsScreen? Screen { get; set; }

    public Text? Device { get; set; }
    public Text? Instruction { get; set; }
    public Text? Reading { get; set; }
    public Text? Progress { get; set; }
    public Button? NextButton { get; set; }
    public Text? NextCaption { get; set; }
    public Selectable? CancelButton { get; set; }

    public WheelCalibrator Calibrator => _calibrator;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Starts afresh at the first step.</summary>
    public void Open()
    {
        var settings = Screen?.Settings;
        _calibrator = new WheelCalibrator(Engine.GetService<WheelService>(),
            settings is not null && settings.Get(GameSettingRows.WheelCombinedPedals));
        _shown = (-2, 0, -1, false);
        GameObject.SetActive(true);
        Refresh();
        UiSystem.Of(Engine).Select(_calibrator.Connected ? NextButton : CancelButton);
    }

    /// <summary>Takes the step shown; after the last, saves every value and closes.</summary>
    public void Next()
    {
        if (!_calibrator.Next())
            return;
        if (_calibrator.Step == CalibrationStep.Done)
        {
            foreach (var (row, value) in _calibrator.Results)
                Screen?.Change(row, value);
            Close();
            return;
        }
        Refresh();
    }

    /// <summary>Closes without saving anything.</summary>
    public void Cancel() => Close();

    protected override void Update() => Refresh();

    private void Close()
    {
        if (GameObject.ActiveSelf)
            GameObject.SetActive(false);
    }

    private void Refresh()
    {
        var c = _calibrator;
        var (axis, value) = c.Live;
        var now = (axis, value, (int)c.Step, c.Connected);
        if (now == _shown)
            return;
        bool stepChanged = now.Item3 != _shown.Step || now.Connected != _shown.Connected;
        _shown = now;
        if (stepChanged)
        {
            Device?.Value = c.Connected ? WheelName() : c.Instruction;
            Instruction?.Value = c.Connected ? c.Instruction : "Plug one in: it is found within a few seconds.";
            Progress?.Value = c.Connected ? $"Step {(int)c.Step + 1} of {(int)CalibrationStep.Done}  ·  Esc or the gamepad's B cancels" : "";
            NextCaption?.Value = c.Step == CalibrationStep.Brake ? "Save" : "Next";
            if (NextButton is not null)
            {
                // A wheel gone while the dialog is open leaves only Cancel to press; the focus moves before Next hides.
                if (!c.Connected && NextButton.IsSelected)
                    UiSystem.Of(Engine).Select(CancelButton);
                NextButton.Interactable = c.Connected;
                NextButton.GameObject.SetActive(c.Connected);
            }
        }
        Reading?.Value = axis < 0 ? "" : string.Create(CultureInfo.InvariantCulture, $"Axis {axis}: {value}");
    }

    private string WheelName() => Engine.GetService<WheelService>()?.DeviceName is { Length: > 0 } name ? name : "Steering wheel";
}
