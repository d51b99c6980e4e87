/*
 * Replays short scripts of key, pad and pointer input against a level 1 race and checks whether
 * the touch controls end up shown. Each word of a script is held for one frame and released for
 * the next, so the last device used decides the outcome, unless the controls are not allowed.
 */
using System.Numerics;
using Pista.Engine.Input;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>The race's touch controls show while the pointer drives and hide when a key or the pad is used.</summary>
[Collection(LevelCollection.Name)]
public sealed class OnScreenControlsTests
{
    [Theory]
    [InlineData(true, "", false)]
    [InlineData(true, "move", true)]
    [InlineData(true, "touch", true)]
    [InlineData(true, "touch key", false)]
    [InlineData(true, "move pad", false)]
    [InlineData(true, "key move", true)]
    [InlineData(false, "touch", false)]
    public void The_touch_controls_show_only_while_the_pointer_drives(bool allowed, string steps, bool shown)
    {
        using var rig = new LevelRig(1, autodrive: false);
        var keys = rig.Game.Keys;
        keys.GamepadConnected = true;
        var visibility = rig.Race.JuegoPanel.GetComponent<OnScreenControlsVisibility>()!;
        visibility.Allowed = allowed;
        // Matches the starting x below, so a first "touch" is a press with no movement.
        keys.SetPointer(new Vector2(300f, 300f), false);
        rig.Frames(2);
        float x = 300f;
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step)
            {
                case "key": keys.Press(Key.Up); break;
                // The new x is kept: after "key move" the pointer rests at 320, and the release
                // below does not move it back.
                case "move": keys.SetPointer(new Vector2(x += 20f, 300f), false); break;
                case "touch": keys.SetPointer(new Vector2(x, 300f), true); break;
                case "pad": keys.Set(PadButton.A, true); break;
            }
            rig.Frames(1);
            keys.Release(Key.Up);
            keys.Set(PadButton.A, false);
            keys.SetPointer(new Vector2(x, 300f), false);
            rig.Frames(1);
        }
        Assert.Equal(shown, visibility.Controls!.ActiveSelf);
        // ActiveInHierarchy also needs every parent active, which ActiveSelf does not tell.
        Assert.Equal(shown, rig.Race.JuegoPanel.Transform.Find("Controles")!.GameObject.ActiveInHierarchy);
    }
}
