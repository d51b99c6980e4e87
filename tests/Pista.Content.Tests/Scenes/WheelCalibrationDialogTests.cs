/*
 * Drives the wheel calibration dialog in a headless game, with a fake bench supplying the wheel.
 * The constructor connects one WheelService to the bench, the game's settings, the engine and the
 * input, so a saved calibration can be checked both in the settings and in the wheel's own tuning.
 * Most tests plug in a wheel, call OpenCalibration, then alternate Move, which sets axes, with
 * Press, which taps a key or pad button. Both helpers run frames, because the dialog takes up
 * input and readings as the game advances.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Content.Tests.Shell;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;
using Pista.Testing;
using Pista.Testing.Input;
using static Pista.Testing.Input.FakeWheelBench;

namespace Pista.Content.Tests.Scenes;

/// <summary>The settings screen's wheel calibration played with the keys and the pad on a wheel made of files: the
/// dialog asks for each end, shows the reading, saves every value at the last step, and Escape or B give up without
/// saving.</summary>
[Collection(StartSceneCollection.Name)]
public sealed class WheelCalibrationDialogTests : IDisposable
{
    private readonly FakeWheelBench _bench = new();
    private readonly HeadlessGame _game = new();
    private readonly WheelService _wheel;

    public WheelCalibrationDialogTests()
    {
        // The service reads from the bench, so no real device is needed. All the wiring is done
        // here, before a test loads its first scene.
        _wheel = new WheelService(NullLogger.Instance, _bench.Sys, _bench.Dev, _bench.Open, () => 0);
        WheelSettings.Bind(_game.Settings, _wheel);
        _game.Engine.SetService(_wheel);
        _game.Input.SteeringWheel = _wheel;
    }

    /// <summary>
    /// xUnit creates and disposes an instance for each test. The game goes first because it holds
    /// the wheel service, and the bench last because the service reads from it.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        _wheel.Dispose();
        _bench.Dispose();
    }

    /// <summary>
    /// Looked up on each use because it depends on the active scene; it works only once the
    /// Menucarrera scene is loaded.
    /// </summary>
    private MenuScreens Menu => _game.Engine.ActiveScene.Find("CanvasMenucarrera")!.GetComponent<MenuScreens>()!;

    private WheelCalibrationDialog Dialog => Menu.Settings!.Calibration!;

    /// <summary>
    /// Null when nothing is selected.
    /// </summary>
    private string? Focused => UiSystem.Of(_game.Engine).Selected?.Name;

    /// <summary>The settings open on the wheel's page with the focus on its calibration, which Enter opens.</summary>
    private void OpenCalibration()
    {
        Assert.True(_game.Load(SceneNames.Menucarrera));
        _game.RunFrames(2);
        Menu.OpenSettings();
        _game.RunFrames(1);
        // The wheel's page is the tab at index 3, so moving tabs around breaks this helper and the
        // status test below.
        Menu.SettingsPanel!.GetComponentInChildren<TabStrip>()!.Show(3);
        var all = new List<Selectable>();
        Menu.SettingsPanel.GetComponentsInChildren(all);
        // Single throws unless exactly one control bears this name, which keeps the test from
        // opening something else.
        UiSystem.Of(_game.Engine).Select(all.Single(s => s.Name == "Calibrar"));
        _game.RunFrames(1);
        // Goes through the ordinary input path, so this also proves that the focused button opens
        // the dialog. It opens with or without a wheel.
        Press("Enter");
        Assert.True(Dialog.IsOpen);
    }

    /// <summary>
    /// Taps one input: "PadB" loses its prefix and becomes PadButton.B, any other text is parsed as
    /// a Key, and an unknown name throws. The input is held for one frame and released for another,
    /// so that pressing it again counts as a new press.
    /// </summary>
    private void Press(string input)
    {
        _game.Keys.GamepadConnected = true;
        if (input.StartsWith("Pad", StringComparison.Ordinal))
        {
            var b = Enum.Parse<PadButton>(input[3..]);
            _game.Keys.Set(b, true);
            _game.RunFrames(1);
            _game.Keys.Set(b, false);
        }
        else
        {
            var k = Enum.Parse<Key>(input);
            _game.Keys.Press(k);
            _game.RunFrames(1);
            _game.Keys.Release(k);
        }
        _game.RunFrames(1);
    }

    /// <summary>
    /// Sets all the given axes before a single frame runs, so they are seen together. With no moves
    /// it just runs the frame. The bench must have a wheel by then if there is anything to move.
    /// </summary>
    private void Move(params (int Axis, int Value)[] moves)
    {
        foreach (var (axis, value) in moves)
            _bench.Node!.Move(axis, value);
        _game.RunFrames(1);
    }

    [Fact]
    public void Each_step_shows_its_reading_and_the_last_saves_every_end_which_then_steers_the_wheel()
    {
        _bench.Wheel();
        OpenCalibration();
        Assert.Equal("Siguiente", Focused);
        Assert.Equal("Driving Force Racing Wheel", Dialog.Device!.Value);
        // Axes keep their values between steps. That is why "feet off" moves nothing and reads the
        // pedal at rest, 255, and why the brake step first lets the throttle back to 255, leaving
        // the brake as the pedal held down.
        var steps = new (string Says, (int, int)[] Moves, string Reads)[]
        {
            ("fully left", [(AbsX, 1200)], "Axis 0: 1200"),
            ("fully right", [(AbsX, 64000)], "Axis 0: 64000"),
            ("centre", [(AbsX, 33000)], "Axis 0: 33000"),
            ("feet off", [], "Axis 2: 255"),
            ("throttle", [(AbsZ, 0)], "Axis 2: 0"),
            ("brake", [(AbsZ, 255), (AbsRz, 0)], "Axis 5: 0"),
        };
        for (int i = 0; i < steps.Length; i++)
        {
            var (says, moves, reads) = steps[i];
            Move(moves);
            Assert.Contains(says, Dialog.Instruction!.Value);
            Assert.Equal(reads, Dialog.Reading!.Value);
            Assert.StartsWith($"Step {i + 1} of 6 ", Dialog.Progress!.Value);
            Assert.Equal(i == steps.Length - 1 ? "Save" : "Next", Dialog.NextCaption!.Value);
            // Nothing is saved before the last step.
            Assert.Equal(0, _game.Settings.Get(GameSettingRows.WheelSteerLeft));
            // Alternates keyboard and pad, so both are shown to advance the dialog; the sixth
            // step, at index 5, is saved with the pad.
            Press(i % 2 == 0 ? "Enter" : "PadA");
        }

        Assert.False(Dialog.IsOpen);
        Assert.Equal(MenuScreen.Settings, Menu.Current);
        Assert.Equal("Calibrar", Focused);
        // The steering values are stored as left, centre, right, though they were measured as
        // left, right, centre. Two pairs of pedal values follow, each at rest and then pressed;
        // both rest values come from the "feet off" step.
        Assert.Equal(new WheelCalibration(1200, 33000, 64000, 255, 0, 255, 0), _wheel.Tuning.Calibration);
        Assert.Equal((AbsZ, AbsRz), (_game.Settings.Get(GameSettingRows.WheelThrottleAxis), _game.Settings.Get(GameSettingRows.WheelBrakeAxis)));
        // Saving in the dialog changes the values but leaves the settings screen with changes
        // still to be kept.
        Assert.True(Menu.Settings!.HasUnsavedChanges);
        // 64000 was measured as the right end, so with the new calibration in use it must read as
        // full lock, 1.
        Move((AbsX, 64000));
        Assert.Equal(1f, _wheel.Steering);
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("PadB")]
    [InlineData("Cancelar")]
    public void Escape_B_or_cancel_give_up_without_saving_and_leave_the_settings_open(string input)
    {
        _bench.Wheel();
        OpenCalibration();
        // Answers the left, right and centre steps, so giving up happens at the fourth with three
        // measurements already taken.
        foreach (int at in new[] { 1000, 60000, 30000 })
        {
            Move((AbsX, at));
            Press("Enter");
        }
        Assert.Equal(CalibrationStep.PedalsAtRest, Dialog.Calibrator.Step);
        // This case is a button and not a key, so it is focused and pressed with Enter.
        if (input == "Cancelar")
        {
            UiSystem.Of(_game.Engine).Select(Dialog.CancelButton);
            Press("Enter");
        }
        else
            Press(input);

        Assert.False(Dialog.IsOpen);
        Assert.Equal(MenuScreen.Settings, Menu.Current);
        // A blank calibration shows that the three measurements never reached the wheel.
        Assert.Equal(new WheelCalibration(), _wheel.Tuning.Calibration);
        Assert.False(Menu.Settings!.HasUnsavedChanges);
        Assert.Equal("Calibrar", Focused);
        // Opened again, it starts afresh.
        Press("Enter");
        Assert.Equal(CalibrationStep.TurnLeft, Dialog.Calibrator.Step);
        // The first Escape closes the dialog and the second leaves the settings for the main menu.
        Press("Escape");
        Press("Escape");
        Assert.Equal(MenuScreen.Main, Menu.Current);
    }

    /// <summary>A wheel gone half way leaves only Cancel, and nothing of what was measured is saved.</summary>
    [Fact]
    public void A_wheel_unplugged_half_way_leaves_only_cancel_and_saves_nothing()
    {
        _bench.Wheel();
        OpenCalibration();
        Move((AbsX, 1000));
        Press("Enter");
        // The wheel disappears after one measured step; the frame that follows lets the dialog
        // notice.
        _bench.Node!.Gone = true;
        _game.RunFrames(1);
        Assert.Contains("No steering wheel is connected", Dialog.Device!.Value);
        Assert.False(Dialog.NextButton!.GameObject.ActiveSelf);
        // With Next hidden the focus must move to Cancel, otherwise the Enter below would have
        // nothing to press.
        Assert.Equal("Cancelar", Focused);
        Press("Enter");
        Assert.False(Dialog.IsOpen);
        Assert.Equal(0, _game.Settings.Get(GameSettingRows.WheelSteerLeft));
        Assert.False(Menu.Settings!.HasUnsavedChanges);
    }

    [Fact]
    public void Without_a_wheel_the_dialog_says_none_is_connected_and_only_cancels()
    {
        // No wheel was put on the bench, yet OpenCalibration still expects the dialog to open.
        OpenCalibration();
        Assert.Contains("No steering wheel is connected", Dialog.Device!.Value);
        Assert.False(Dialog.NextButton!.GameObject.ActiveSelf);
        Assert.Equal("Cancelar", Focused);
        Press("Enter");
        Assert.False(Dialog.IsOpen);
        Assert.Equal(MenuScreen.Settings, Menu.Current);
    }

    /// <summary>The wheel's page names the wheel in use, says when there is none, and names one plugged in while it shows.</summary>
    [Fact]
    public void The_wheel_page_names_the_wheel_and_takes_up_one_plugged_in_while_it_shows()
    {
        // Opens the page by hand, as OpenCalibration would put the dialog over it.
        Assert.True(_game.Load(SceneNames.Menucarrera));
        _game.RunFrames(2);
        Menu.OpenSettings();
        Menu.SettingsPanel!.GetComponentInChildren<TabStrip>()!.Show(3);
        _game.RunFrames(1);
        var status = Menu.SettingsPanel.GetComponentInChildren<WheelStatus>()!;
        Assert.Equal("No steering wheel is connected", status.Label!.Value);
        _bench.Wheel(name: "Desk Wheel");
        // New wheels are looked for only once in a number of polls, so a full interval has to
        // pass; the two extra frames let the label catch up.
        _game.RunFrames(WheelService.RescanPolls + 2);
        Assert.Equal("Wheel: Desk Wheel", status.Label.Value);
        _bench.Node!.Gone = true;
        // Losing the wheel in use must show within two frames, without waiting for the next
        // rescan.
        _game.RunFrames(2);
        Assert.Equal("No steering wheel is connected", status.Label.Value);
    }
}
