using Pista.Engine.Input;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>The pause overlay and the end panel show their focus as the menus do (see <see cref="FocusLookTests"/>).</summary>
[Collection(LevelCollection.Name)]
public sealed class RaceFocusLookTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("end panel")]
    public void The_focused_button_of_a_race_panel_is_the_one_in_the_accent_fill(string name)
    {
        using var rig = new LevelRig(1, autodrive: false);
        var pause = rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<RacePause>()!;
        if (name == "pause")
            pause.Pause();
        else
            rig.Race.FinPanel.SetActive(true);
        rig.Frames(2);
        var root = name == "pause" ? pause.Overlay! : rig.Race.FinPanel;
        FocusLookTests.Walk(rig.Game, root, name, Key.Down, Key.Right, Key.Down);
    }
}
