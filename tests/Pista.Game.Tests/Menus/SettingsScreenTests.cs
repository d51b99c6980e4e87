/*
 * Runs a SettingsScreen in a one-scene engine with scripted keys, silent audio and a settings file
 * in a temporary folder. An accepted Change reaches the running services at once but stays unsaved
 * until SaveDelay has passed, SaveNow is called or the run ends; the tests then read the file back
 * as JSON. Key bindings are changed by StartRebind followed by a tapped key. The constructor
 * registers the services before it loads the scene, so they are in place when the screen is
 * created.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Platform;
using Pista.Engine.UI;
using Pista.Game.Common;
using Pista.Game.Menus;

namespace Pista.Game.Tests.Menus;

/// <summary>
/// xUnit makes a new instance for each test case, so no setting, binding or file carries over from
/// one to the next.
/// </summary>
public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases that run at the same time, in this process or another, out of each
    /// other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pista-settings-" + Guid.NewGuid().ToString("N"));
    private readonly GameEngine _engine = new(seed: 1);
    private readonly ScriptedInputBackend _keys = new();
    private readonly InputService _input;
    private readonly AudioService _audio = new(new AudioOptions { Silent = true });
    private readonly SettingsScreen _screen;

    public SettingsScreenTests()
    {
        Directory.CreateDirectory(_dir);
        // Starts the file with entries the tests never change, Mods:Horn and Audio:MusicVolume, so
        // that a save which rewrote the file from scratch would be noticed.
        System.IO.File.WriteAllText(Path.Combine(_dir, GameSettings.UserFileName), """{ "Mods": { "Horn": "loud" }, "Audio": { "MusicVolume": 0.5 } }""");
        var settings = GameSettings.Load(_dir, _dir, [], NullLogger.Instance, GameSettingRows.All);
        _engine.SetService(settings);
        _input = new InputService(_keys);
        _input.BindClock(_engine.Time);
        _engine.SetService(_input);
        _audio.Attach(_engine);
        SettingsScreen? screen = null;
        // The canvas reads the input every frame, as the menu's does.
        _engine.Scenes.Register("settings", s =>
        {
            UiFactory.CreateCanvas(s);
            screen = s.CreateObject("Settings").AddComponent<SettingsScreen>();
        });
        // Runs the callback registered above, which fills the local; only after this can the
        // screen be taken as not null.
        _engine.Scenes.LoadNow("settings");
        _screen = screen!;
        Frames(1);
    }

    public void Dispose()
    {
        _audio.Dispose();
        // A folder that can't be deleted, say because a file in it is still open, is left behind
        // rather than failing the test.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Steps are a fixed 1/60 s, so a delay in seconds times 60 is its number of frames.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            _engine.RunFrame(1f / 60f);
    }

    /// <summary>Opens the "press a key" prompt for <paramref name="binding"/> and lets a frame pass, as the player sees it.</summary>
    private void Rebind(int binding)
    {
        _screen.StartRebind(binding);
        Frames(1);
    }

    /// <summary>
    /// Press and release each get a frame, so the screen sees the key go down, and the same key
    /// tapped again counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        _keys.Press(key);
        Frames(1);
        _keys.Release(key);
        Frames(1);
    }

    /// <summary>
    /// Reads the disk on each call; a node from an earlier call doesn't follow later saves.
    /// </summary>
    private JsonNode UserFile() => JsonNode.Parse(System.IO.File.ReadAllText(Path.Combine(_dir, GameSettings.UserFileName)))!;

    [Fact]
    public void Changes_apply_at_once_and_reach_the_file_once_after_a_short_pause_keeping_other_entries()
    {
        Assert.True(_screen.Change("Audio:EffectsVolume", 0.25f));
        Assert.True(_screen.Change("Input:DeadZone", 0.4f));
        Assert.True(_screen.Change(GameSettingRows.SpeedInKmh.Key, true));
        Assert.Equal(0.25f, _audio.EffectsVolume, 4);
        Assert.Equal(0.4f, _input.Options.StickDeadZone, 4);
        Assert.True(_screen.HasUnsavedChanges);
        // The file started without a Race section, so its absence shows that nothing has been
        // written yet.
        Assert.Null(UserFile()["Race"]);

        Frames((int)(SettingsScreen.SaveDelay * 60f) + 2);
        Assert.False(_screen.HasUnsavedChanges);
        var json = UserFile();
        Assert.Equal(0.25f, (float)json["Audio"]!["EffectsVolume"]!, 4);
        Assert.Equal(0.5f, (float)json["Audio"]!["MusicVolume"]!, 4);
        Assert.True((bool)json["Race"]!["SpeedInKmh"]!);
        Assert.Equal("loud", (string?)json["Mods"]!["Horn"]);
        // Loads the same folder afresh, to show that what was written is also read back as the
        // same values.
        var reread = GameSettings.Load(_dir, _dir, [], NullLogger.Instance, GameSettingRows.All);
        Assert.True(reread.Get(GameSettingRows.SpeedInKmh));
        Assert.Equal(0.4f, reread.StickDeadZone, 4);
    }

    [Theory]
    [InlineData("frame limit")]
    [InlineData("quit before the pause is over (a stop signal)")]
    public void A_change_still_waiting_for_its_pause_is_saved_when_the_run_ends(string end)
    {
        Assert.True(_screen.Change("Audio:EffectsVolume", 0.25f));
        Frames(1);
        Assert.True(_screen.HasUnsavedChanges);
        if (end != "frame limit")
            _engine.Quit(143);

        // With the limit the run ends by itself after two frames and returns 0. Otherwise Quit has
        // already been called, so a run without a limit still ends, and returns the code given to
        // Quit.
        int code = new HeadlessHost(_engine).Run(end == "frame limit" ? 2 : null);

        Assert.Equal(end == "frame limit" ? 0 : 143, code);
        Assert.False(_screen.HasUnsavedChanges);
        Assert.Equal(0.25f, (float)UserFile()["Audio"]!["EffectsVolume"]!, 4);
        Assert.Equal("loud", (string?)UserFile()["Mods"]!["Horn"]);
    }

    [Fact]
    public void Settings_that_could_not_be_written_are_said_so_and_kept_for_the_next_save()
    {
        var note = _engine.ActiveScene.CreateObject("Nota").AddComponent<Text>();
        note.Value = SettingsScreen.SavedText;
        // The colour before any failure, kept to check that a later good save restores it and not
        // just the text.
        var quiet = note.Color;
        _screen.SavedNote = note;

        // The folder cannot be written: a file stands where it was.
        Directory.Move(_dir, _dir + ".away");
        System.IO.File.WriteAllText(_dir, "");
        Assert.True(_screen.Change("Audio:EffectsVolume", 0.25f));
        Frames((int)(SettingsScreen.SaveDelay * 60f) + 2);
        Assert.True(_screen.SaveFailed);
        Assert.Equal((SettingsScreen.NotSavedText, _screen.NotSavedColor), (note.Value, note.Color));
        // The change stays marked as unsaved after the failure, which is what lets the next save
        // pick it up.
        Assert.True(_screen.HasUnsavedChanges);
        Assert.Equal(0.25f, _audio.EffectsVolume, 4);

        // Writable again: the next save (here, closing the screen) writes the change the failed one held, too.
        System.IO.File.Delete(_dir);
        // The folder must be back under its own name for the save below, and for Dispose, which
        // deletes it by that name.
        Directory.Move(_dir + ".away", _dir);
        Assert.True(_screen.Change(GameSettingRows.SpeedInKmh.Key, true));
        _screen.SaveNow();
        Assert.False(_screen.SaveFailed);
        Assert.Equal((SettingsScreen.SavedText, quiet), (note.Value, note.Color));
        var json = UserFile();
        Assert.Equal(0.25f, (float)json["Audio"]!["EffectsVolume"]!, 4);
        Assert.True((bool)json["Race"]!["SpeedInKmh"]!);
    }

    [Fact]
    public void The_interface_size_applies_to_the_canvases_at_once_and_an_out_of_range_one_is_refused()
    {
        var canvas = UiSystem.Of(_engine).Canvases.Single();
        // Set by hand here so that the canvas takes the interface size into account.
        canvas.FollowsUiScale = true;
        float before = canvas.ScaleFactor;
        Assert.True(_screen.Change(GameSettingRows.UiScale.Key, 150));
        Assert.Equal(1.5f, UiSystem.Of(_engine).UiScale);
        // Compared with the factor from before, since the canvas has a scale of its own: 150
        // percent multiplies it by 1.5.
        Assert.Equal(before * 1.5f, canvas.ScaleFactor, 4);
        Assert.False(_screen.Change(GameSettingRows.UiScale.Key, 250));
        Assert.Equal(1.5f, UiSystem.Of(_engine).UiScale);
    }

    [Fact]
    public void A_refused_value_changes_nothing_and_is_not_saved()
    {
        // One value of the wrong kind and one out of range: both must be refused before they touch
        // the settings or mark them as unsaved.
        Assert.False(_screen.Change(GameSettingRows.OnScreenControls.Key, "maybe"));
        Assert.False(_screen.Change("Audio:MasterVolume", 3f));
        Assert.False(_screen.HasUnsavedChanges);
        Assert.True(_engine.GetService<GameSettings>()!.Get(GameSettingRows.OnScreenControls));
    }

    [Fact]
    public void A_pressed_key_becomes_the_binding_and_leaves_the_action_that_had_it()
    {
        // Bindings go by number: 0 throttle, 1 brake, 2 left, 3 right, 4 the one on Escape and
        // Backspace, 5 pause, 6 put back. A new key replaces the binding's whole list, so throttle
        // loses both Up and W here.
        Rebind(0);
        Tap(Key.J);
        Assert.Equal([Key.J], _screen.Bound(0));
        Assert.Equal([Key.J], _input.Options.Up);

        // Brake takes J: throttle has no key left and falls back to its defaults.
        Rebind(1);
        Tap(Key.J);
        Assert.Equal([Key.J], _screen.Bound(1));
        Assert.Equal([Key.Up, Key.W], _screen.Bound(0));

        // Left takes W: throttle keeps Up.
        Rebind(2);
        Tap(Key.W);
        Assert.Equal([Key.Up], _screen.Bound(0));

        _screen.ResetBindings();
        Assert.Equal([Key.Left, Key.A], _screen.Bound(2));
        Assert.Equal([Key.Down, Key.S], _input.Options.Down);
    }

    /// <summary>
    /// Escape is itself a bound key, on binding 4, so during a rebind it has to cancel instead of
    /// being taken as the new key. Listening is -1 when no binding waits for a key.
    /// </summary>
    [Fact]
    public void Escape_or_pad_b_cancels_a_rebind_and_binds_nothing()
    {
        Rebind(3);
        Tap(Key.Escape);
        Assert.Equal(-1, _screen.Listening);
        _keys.GamepadConnected = true;
        Rebind(3);
        _keys.Set(PadButton.B, true);
        Frames(1);
        _keys.Set(PadButton.B, false);
        Frames(1);
        Assert.Equal(-1, _screen.Listening);
        Assert.Equal([Key.Right, Key.D], _screen.Bound(3));
        Assert.Equal([Key.Escape, Key.Backspace], _screen.Bound(4));
    }

    [Theory]
    [InlineData(5, "Pause", Key.P)]
    [InlineData(6, "PutBack", Key.R)]
    public void Pause_and_put_back_are_rebound_applied_at_once_saved_and_reset(int binding, string name, Key original)
    {
        Assert.Equal([original], _screen.Bound(binding));
        Rebind(binding);
        Tap(Key.K);
        Assert.Equal([Key.K], _screen.Bound(binding));
        Assert.Equal([Key.K], binding == 5 ? _input.Options.Pause : _input.Options.PutBack);
        _screen.SaveNow();
        // A binding with a single key is stored as that key's name.
        Assert.Equal("K", (string?)UserFile()["Input"]![name]);

        // Taking the other's key leaves it its default.
        int other = binding == 5 ? 6 : 5;
        Rebind(other);
        Tap(Key.K);
        // K was the only key of the first binding, so losing it brings back P or R rather than
        // leaving the action without a key.
        Assert.Equal([binding == 5 ? Key.P : Key.R], _screen.Bound(binding));

        _screen.ResetBindings();
        Assert.Equal([Key.P], _input.Options.Pause);
        Assert.Equal([Key.R], _input.Options.PutBack);
    }
}
