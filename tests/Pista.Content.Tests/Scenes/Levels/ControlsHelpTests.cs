/*
 * Checks which control names the race's help shows, on the opening card and on the pause overlay,
 * as the saved preference, the active input device and the key bindings change. Each test starts a
 * level through LevelRig, changes one of these, runs frames so the ControlsCard can react, and
 * reads its texts.
 */
using Pista.Engine.Input;
using Pista.Game.Common;
using Pista.Game.Race;

namespace Pista.Content.Tests.Scenes.Levels;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(LevelCollection.Name)]
public class ControlsHelpTests
{
    private static ControlsCard Help(LevelRig rig) => rig.Engine.ActiveScene.Find("Pausa")!.GetComponent<ControlsCard>()!;

    private static string[] Column(IEnumerable<Pista.Engine.UI.Text?> texts) => [.. texts.Select(t => t!.Value)];

    [Fact]
    public void The_first_race_shows_the_controls_card_until_into_the_race_and_later_races_only_on_the_pause_overlay()
    {
        // The block disposes the first race before the later one is created.
        using (var first = new LevelRig(1, autodrive: true))
        {
            var help = Help(first);
            Assert.True(help.CardShowing);
            // The preference is already set while the card is still up, so seeing the card once is
            // enough to count, even if the race is left early.
            Assert.Equal(1, first.Prefs.GetInt(PrefKeys.ControlsShown));
            Assert.Equal(["Up, W", "Down, S", "Left, A / Right, D", "Esc, P", "R"], Column(help.CardKeys));
            Assert.Equal(Column(help.CardKeys), Column(help.PauseKeys));
            // Through the countdown and on into the race, then gone.
            first.Frames(60 * 4);
            Assert.True(first.Race.IsRacing);
            Assert.True(help.CardShowing);
            // The 240 frames already run plus a full CardSeconds' worth here take the race past
            // the card's time, wherever in the countdown that time began.
            first.Frames((int)(60 * ControlsCard.CardSeconds));
            Assert.False(help.CardShowing);
        }

        // Presetting the preference stands for a player who has already seen the card, so no
        // earlier race is needed.
        using var later = new LevelRig(1, autodrive: true, prefs: p => p.SetInt(PrefKeys.ControlsShown, 1));
        Assert.False(Help(later).CardShowing);
        Assert.Equal("Esc, P resumes · Backspace leaves", Help(later).Hint!.Value);
        Assert.Equal("R", Help(later).PauseKeys[4]!.Value);
    }

    [Fact]
    public void While_a_gamepad_drives_the_help_names_its_buttons_and_a_key_brings_the_keys_back()
    {
        using var rig = new LevelRig(2, autodrive: false);
        var help = Help(rig);
        rig.Game.Keys.GamepadConnected = true;
        rig.Game.Keys.Set(PadButton.A, true);
        rig.Frames(2);
        Assert.True(help.PadDrives);
        Assert.Equal(ControlsHelp.PadControls, Column(help.CardKeys));
        Assert.Equal("Start resumes · Back leaves", help.Hint!.Value);
        // The pad button is released first, so the key press is the only input left to decide
        // which device drives.
        rig.Game.Keys.Set(PadButton.A, false);
        rig.Game.Keys.Press(Key.Up);
        rig.Frames(2);
        Assert.False(help.PadDrives);
        Assert.Equal("Up, W", help.CardKeys[0]!.Value);
    }

    [Fact]
    public void Rebound_keys_show_in_the_help_at_once()
    {
        using var rig = new LevelRig(3, autodrive: false);
        // Escape is bound only under Back here, yet the help lists it with the pause keys and as
        // resuming; of the Back keys, only Q is shown as leaving.
        rig.Input.Options = rig.Input.Options with { Pause = [Key.F1], PutBack = [Key.T], Back = [Key.Escape, Key.Q] };
        rig.Frames(1);
        var help = Help(rig);
        Assert.Equal("Esc, F1", help.PauseKeys[3]!.Value);
        Assert.Equal("T", help.PauseKeys[4]!.Value);
        Assert.Equal("Esc, F1 resumes · Q leaves", help.Hint!.Value);
    }
}
