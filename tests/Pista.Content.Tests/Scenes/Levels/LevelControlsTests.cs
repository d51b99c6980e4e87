using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

[Collection(LevelCollection.Name)]
public class LevelControlsTests
{
    [Fact]
    public void The_keyboard_drives_the_car_only_after_go()
    {
        using var rig = new LevelRig(2, autodrive: false);
        var start = rig.Car.Transform.Position;
        rig.Game.Keys.Press(Key.Up);
        rig.Frames(110);
        Assert.True(System.Numerics.Vector3.Distance(start, rig.Car.Transform.Position) < 0.5f, "the car crept before GO");
        rig.Frames(120);
        Assert.True(rig.Car.CurrentSpeed > 15f, $"the car should pull away after GO, is at {rig.Car.CurrentSpeed} mph");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_or_the_gamepads_A_on_the_end_panel_goes_back_to_the_menu(bool gamepad)
    {
        using var rig = new LevelRig(1, autodrive: true);
        Assert.True(rig.RunToFinish(60 * 120));
        rig.Frames(2);
        var keys = rig.Game.Keys;
        if (gamepad)
        {
            keys.GamepadConnected = true;
            keys.Set(PadButton.A, true);
        }
        else
            keys.Press(Key.Enter);
        rig.Frames(2);
        Assert.True(rig.Race.IsLeaving);
        rig.Frames(10);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Escape_during_the_race_leaves_for_the_menu()
    {
        using var rig = new LevelRig(3, autodrive: true);
        rig.Frames(300);
        rig.Game.Keys.Press(Key.Escape);
        rig.Frames(12);
        Assert.Equal(SceneNames.Menucarrera, rig.Engine.ActiveScene.Name);
    }

    [Fact]
    public void Pause_stops_the_race_clock_and_the_cars_and_resumes_where_it_stopped()
    {
        using var rig = new LevelRig(1, autodrive: true);
        rig.Frames(600);
        float clock = rig.Car.RaceClock;
        Assert.True(clock > 0f);
        var position = rig.Car.Transform.Position;
        rig.Game.Keys.Press(Key.P);
        rig.Frames(1);
        rig.Game.Keys.Release(Key.P);
        rig.Frames(120);
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        Assert.True(pause.IsPaused);
        float paused = rig.Car.RaceClock;
        Assert.InRange(paused - clock, 0f, 0.05f);
        Assert.True(System.Numerics.Vector3.Distance(position, rig.Car.Transform.Position) < 1.5f);
        rig.Frames(120);
        Assert.Equal(paused, rig.Car.RaceClock);
        rig.Game.Keys.Press(Key.P);
        rig.Frames(1);
        rig.Game.Keys.Release(Key.P);
        rig.Frames(60);
        Assert.False(pause.IsPaused);
        Assert.True(rig.Car.RaceClock > paused + 0.9f);
    }
}
