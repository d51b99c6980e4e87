/*
 * Changes values in GameSettings directly and reads them back from the parts of the game that use
 * them, so what is tested is the binding between the two. One test goes through a whole headless
 * game and the Applied switch, one binds a row by hand and records the calls, and one compares the
 * choices the rows offer.
 */
using System.Globalization;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Testing;

namespace Pista.Content.Tests.Scenes;

/// <summary>A setting reaches the running game through its row's binding, whoever changes it.</summary>
public class SettingBindingTests
{
    /// <summary>
    /// The value set is also the text expected back, so it must be spelt as Applied writes it:
    /// "false" for the shadows, but "False" for the automatic render scale, which goes through
    /// Boolean's own ToString.
    /// </summary>
    [Theory]
    [InlineData("Ui:Scale", "150")]
    [InlineData("Input:DeadZone", "0.45")]
    [InlineData("Input:Brake", "J")]
    [InlineData("Audio:EffectsVolume", "0.3")]
    [InlineData("Window:Shadows", "false")]
    [InlineData("Window:DrawDistance", "75")]
    [InlineData("Window:AutoRenderScale", "False")]
    [InlineData("Window:RenderScale", "80")]
    public void A_change_made_without_the_settings_screen_reaches_the_game_as_one_made_on_it(string key, string value)
    {
        using var game = new HeadlessGame();
        game.Engine.SetService<IWindowControl>(new WindowStart());
        Assert.True(game.Settings.TrySet(key, value, out _));
        Assert.Equal(value, Applied(game, key));
    }

    [Fact]
    public void A_binding_applies_the_value_at_once_and_after_every_change_but_not_after_a_refused_one()
    {
        var settings = GameSettings.Defaults(GameSettingRows.All);
        Assert.True(settings.TrySet("Ui:Scale", "175", out _));
        var seen = new List<int>();
        // Bind calls back at once with the current 175. The key then matches in another letter
        // case and gives 125, while 250 is refused without a call.
        GameSettingRows.UiScale.Bind(settings, seen.Add);
        Assert.True(settings.TrySet("ui:scale", "125", out _));
        Assert.False(settings.TrySet("Ui:Scale", "250", out _));
        Assert.Equal([175, 125], seen);
        Assert.Throws<KeyNotFoundException>(() => SettingRow.Int("Mods:Horn", 1, 0, 2).Bind(settings, _ => { }));
    }

    [Fact]
    public void The_interface_size_the_screen_offers_comes_from_its_row()
    {
        Assert.Equal([100, 125, 150, 175, 200], GameSettingRows.UiScale.Choices);
        Assert.Equal([70, 80, 90, 100], GameSettings.RenderScaleRow.Choices);
        Assert.Equal([50, 75, 100], GameSettings.DrawDistanceRow.Choices);
        Assert.Empty(GameSettings.DeadZoneRow.Choices);
    }

    /// <summary>
    /// Reads the value from where the game uses it, not from the settings. Rounding removes the
    /// float error of the multiplication by 100. A key without an arm throws, so a new case above
    /// needs one here.
    /// </summary>
    private static string Applied(HeadlessGame game, string key) => key switch
    {
        "Ui:Scale" => (UiSystem.Of(game.Engine).UiScale * 100f).ToString(CultureInfo.InvariantCulture),
        "Input:DeadZone" => game.Input.Options.StickDeadZone.ToString(CultureInfo.InvariantCulture),
        "Input:Brake" => string.Join(", ", game.Input.Options.Down),
        "Audio:EffectsVolume" => game.Audio.EffectsVolume.ToString(CultureInfo.InvariantCulture),
        "Window:Shadows" => game.Engine.GetService<IWindowControl>()!.Shadows ? "true" : "false",
        "Window:DrawDistance" => MathF.Round(RenderQuality.Of(game.Engine).DrawDistance * 100f).ToString(CultureInfo.InvariantCulture),
        "Window:AutoRenderScale" => RenderQuality.Of(game.Engine).Scale.Automatic.ToString(CultureInfo.InvariantCulture),
        "Window:RenderScale" => MathF.Round(RenderQuality.Of(game.Engine).Scale.FixedScale * 100f).ToString(CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };
}
