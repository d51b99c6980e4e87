/*
 * Checks SettingsFile.Save, mostly by saving changes to the user file and loading them again
 * through GameSettings.Load. Save must merge into a file that is already there, set a damaged one
 * aside, and report a failure through its result and the log instead of throwing. The last test
 * covers GameSettings.TrySet, which applies the same checks to a value changed in memory. Each
 * test case works in its own temporary directories.
 */
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;
using Pista.Engine.Platform;
using Pista.Engine.Tests.Helpers;
using Pista.Testing;

namespace Pista.Engine.Tests.Platform;

[Collection(ProcessEnvironmentCollection.Name)]
public sealed class SettingsFileTests : IDisposable
{
    private readonly TempDir _shipped = new();
    private readonly TempDir _config = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// An empty shipped file adds no values and keeps the warning about a missing one out of the
    /// log.
    /// </summary>
    public SettingsFileTests() => File.WriteAllText(_shipped.File("appsettings.json"), "{}");

    public void Dispose()
    {
        _shipped.Dispose();
        _config.Dispose();
    }

    // Stand for a game's own rows.
    private static readonly SettingRow<bool> Kmh = SettingRow.Bool("Race:SpeedInKmh", false);
    private static readonly SettingRow<string> Tilt = SettingRow.Text("Race:TiltSteering");
    private static readonly SettingRow[] GameRows = [Kmh, Tilt];

    private string UserFile => _config.File(GameSettings.UserFileName);

    [Fact]
    public void Saved_changes_read_back_and_entries_the_screen_does_not_edit_are_kept()
    {
        // The file holds a comment, a section in lower case and entries that no row knows. Save
        // has to get past the first, match the second to Window and keep the third.
        File.WriteAllText(UserFile, """
            {
              // a note of the player's own
              "window": { "width": 1600, "Title": "mine" },
              "Mods": { "Paint": [1, 2, 3] },
              "Audio": { "MusicVolume": 0.3 }
            }
            """);
        // Values come as plain objects of their own type, while a key list is passed as text.
        var changes = new List<KeyValuePair<string, object>>
        {
            new("Window:Width", 1024),
            new("Window:Fullscreen", true),
            new("Audio:MasterVolume", 0.45f),
            new("Input:Throttle", "I, Up"),
            new("Race:SpeedInKmh", true),
            new("Race:TiltSteering", "all"),
        };
        Assert.True(SettingsFile.Save(_config.Path, changes, _log));

        var settings = GameSettings.Load(_shipped.Path, _config.Path, [], _log, GameRows);
        Assert.Equal(1024, settings.WindowWidth);
        Assert.True(settings.Fullscreen);
        Assert.Equal(0.45f, settings.MasterVolume, 4);
        // This volume was not among the changes, so it must outlive the edit of its neighbour in
        // the same section.
        Assert.Equal(0.3f, settings.MusicVolume, 4);
        Assert.True(settings.Get(Kmh));
        Assert.Equal("all", settings.Get(Tilt));
        Assert.Equal([Pista.Engine.Input.Key.I, Pista.Engine.Input.Key.Up], settings.ThrottleKeys);

        // JsonNode.Parse refuses comments by default, so parsing also proves that the saved file
        // has none left.
        var json = JsonNode.Parse(File.ReadAllText(UserFile))!;
        Assert.Equal("mine", (string?)json["window"]!["Title"]);
        // Node names are case-sensitive here, so null means the existing section was updated and
        // no second one added beside it.
        Assert.Null(json["Window"]);
        Assert.Equal(3, json["Mods"]!["Paint"]!.AsArray().Count);
        // No temporary file may be left behind after a successful save.
        Assert.Empty(Directory.GetFiles(_config.Path, "*.tmp", SearchOption.AllDirectories));
    }

    /// <summary>
    /// The cases cover broken syntax, valid JSON whose root is not an object, escaped surrogates
    /// without their partner and a raw byte that is not UTF-8.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"\\uD800\": 1}")]
    [InlineData("{\"Window\": {\"Title\": \"\\uDC00\"}}")]
    [InlineData("{\"Window\": {\"Title\": \"<FF>\"}}")]
    public void A_file_that_is_not_a_json_object_is_moved_aside_and_written_afresh(string damaged)
    {
        // "<FF>" stands for a byte that is not UTF-8.
        byte[] bytes = [.. Encoding.UTF8.GetBytes(damaged.Replace("<FF>", "\u0001", StringComparison.Ordinal))
            .Select(b => b == 1 ? (byte)0xFF : b)];
        File.WriteAllBytes(UserFile, bytes);
        Assert.True(SettingsFile.Save(_config.Path, [new("Window:VSync", false)], _log));
        var aside = Directory.GetFiles(_config.Path, GameSettings.UserFileName + ".corrupt-*");
        Assert.Single(aside);
        // The file set aside must hold the damaged bytes unchanged, so the player can still
        // recover something from it.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.False(GameSettings.Load(_shipped.Path, _config.Path, [], _log, GameRows).VSync);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("moved aside"));
    }

    [Fact]
    public void A_directory_that_cannot_be_written_is_reported_not_thrown()
    {
        // A plain file stands where a parent directory is needed. Creating a directory below it
        // fails for any user, which permission bits would not ensure for root.
        string blocker = _config.File("not-a-dir");
        File.WriteAllText(blocker, "");
        Assert.False(SettingsFile.Save(Path.Combine(blocker, "sub"), [new("Window:VSync", false)], _log));
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error);
    }

    // Key, text → accepted, and what the setting then reads.
    [Theory]
    [InlineData("Race:SpeedInKmh", "TRUE", true, "True")]
    [InlineData("Race:SpeedInKmh", "kmh", false, "False")]
    [InlineData("Input:DeadZone", "0.95", false, "0.2")]
    [InlineData("Input:DeadZone", "0.35", true, "0.35")]
    [InlineData("No:Such", "1", false, "")]
    public void Settings_change_while_running_are_checked_like_a_file_value(string key, string text, bool accepted, string reads)
    {
        // A refused value leaves the old one in place: 0.95 is rejected for the dead zone, which
        // still reads 0.2. An unknown key gives false and does not throw.
        var s = GameSettings.Defaults(GameRows);
        Assert.Equal(accepted, s.TrySet(key, text, out _));
        string actual = key switch
        {
            "Race:SpeedInKmh" => s.Get(Kmh).ToString(),
            "Input:DeadZone" => s.StickDeadZone.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => "",
        };
        Assert.Equal(reads, actual);
    }
}
