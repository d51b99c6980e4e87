using Pista.Engine.Input;

namespace Pista.Engine.Platform;

public sealed partial class GameSettings
{
    // Kept first in this file: the rows below add themselves to it as they are made, in the order written.
    private static readonly List<SettingRow> EngineRows = [];

    private static T Engine<T>(T row)
        where T : SettingRow
    {
        EngineRows.Add(row);
        return row;
    }

    // The engine's own rows with their defaults and, for numbers, their inclusive ranges. appsettings.json repeats
    // these defaults so the shipped file shows every knob; this table is what counts when it is absent.
    public static readonly SettingRow<int> WindowWidthRow = Engine(SettingRow.Int("Window:Width", 1280, 320, 7680));
    public static readonly SettingRow<int> WindowHeightRow = Engine(SettingRow.Int("Window:Height", 720, 240, 4320));
    public static readonly SettingRow<bool> FullscreenRow = Engine(SettingRow.Bool("Window:Fullscreen", false));
    public static readonly SettingRow<bool> VSyncRow = Engine(SettingRow.Bool("Window:VSync", true));
    public static readonly SettingRow<bool> MsaaRow = Engine(SettingRow.Bool("Window:Msaa", true));
    public static readonly SettingRow<bool> ShadowsRow = Engine(SettingRow.Bool("Window:Shadows", true));
    public static readonly SettingRow<int> DrawDistanceRow = Engine(SettingRow.Int("Window:DrawDistance", 100, 50, 100, step: 25));
    public static readonly SettingRow<bool> AutoRenderScaleRow = Engine(SettingRow.Bool("Window:AutoRenderScale", true));
    public static readonly SettingRow<int> RenderScaleRow = Engine(SettingRow.Int("Window:RenderScale", 100, 70, 100, step: 10));

    public static readonly SettingRow<float> MasterVolumeRow = Engine(SettingRow.Float("Audio:MasterVolume", 1f, 0f, 1f));
    public static readonly SettingRow<float> MusicVolumeRow = Engine(SettingRow.Float("Audio:MusicVolume", 0.8f, 0f, 1f));
    public static readonly SettingRow<float> EffectsVolumeRow = Engine(SettingRow.Float("Audio:EffectsVolume", 1f, 0f, 1f));

    public static readonly SettingRow<IReadOnlyList<Key>> ThrottleRow = Engine(SettingRow.Keys("Input:Throttle", "Up, W"));
    public static readonly SettingRow<IReadOnlyList<Key>> BrakeRow = Engine(SettingRow.Keys("Input:Brake", "Down, S"));
    public static readonly SettingRow<IReadOnlyList<Key>> LeftRow = Engine(SettingRow.Keys("Input:Left", "Left, A"));
    public static readonly SettingRow<IReadOnlyList<Key>> RightRow = Engine(SettingRow.Keys("Input:Right", "Right, D"));
    public static readonly SettingRow<IReadOnlyList<Key>> BackRow = Engine(SettingRow.Keys("Input:Back", "Escape, Backspace"));
    public static readonly SettingRow<IReadOnlyList<Key>> PauseRow = Engine(SettingRow.Keys("Input:Pause", "P"));
    public static readonly SettingRow<IReadOnlyList<Key>> PutBackRow = Engine(SettingRow.Keys("Input:PutBack", "R"));
    public static readonly SettingRow<float> DeadZoneRow = Engine(SettingRow.Float("Input:DeadZone", 0.2f, 0f, 0.9f));

    public int WindowWidth => Get(WindowWidthRow);
    public int WindowHeight => Get(WindowHeightRow);

    /// <summary>Whether the window size is other than the game's default, so the player chose it.</summary>
    public bool WindowSizeSet => WindowWidth != WindowWidthRow.Default || WindowHeight != WindowHeightRow.Default;
    public bool Fullscreen => Get(FullscreenRow);
    public bool VSync => Get(VSyncRow);
    public bool Msaa => Get(MsaaRow);

    /// <summary>The sun's shadows on the road and grass.</summary>
    public bool Shadows => Get(ShadowsRow);

    /// <summary>50 to 100: percent of the scenes' own view distances.</summary>
    public int DrawDistancePercent => Get(DrawDistanceRow);

    /// <summary>Whether the 3D view's render scale drops (never below 70 %) when frames are slower than 60 fps.</summary>
    public bool AutoRenderScale => Get(AutoRenderScaleRow);

    /// <summary>70 to 100: percent of the screen's width and height the 3D view is drawn at when the scale is not automatic.</summary>
    public int RenderScalePercent => Get(RenderScaleRow);

    /// <summary>0 to 1.</summary>
    public float MasterVolume => Get(MasterVolumeRow);
    /// <summary>0 to 1.</summary>
    public float MusicVolume => Get(MusicVolumeRow);
    /// <summary>0 to 1.</summary>
    public float EffectsVolume => Get(EffectsVolumeRow);

    public IReadOnlyList<Key> ThrottleKeys => Get(ThrottleRow);
    public IReadOnlyList<Key> BrakeKeys => Get(BrakeRow);
    public IReadOnlyList<Key> LeftKeys => Get(LeftRow);
    public IReadOnlyList<Key> RightKeys => Get(RightRow);
    public IReadOnlyList<Key> BackKeys => Get(BackRow);
    public IReadOnlyList<Key> PauseKeys => Get(PauseRow);
    public IReadOnlyList<Key> PutBackKeys => Get(PutBackRow);

    /// <summary>0 to 0.9: stick values nearer the centre read 0.</summary>
    public float StickDeadZone => Get(DeadZoneRow);
}
