using Pista.Engine.Input;

namespace Pista.Engine.Platform;

public sealed partial class GameSettings
{
    // The engine's own rows with their defaults and, for numbers, their inclusive ranges. appsettings.json repeats
    // these defaults so the shipped file shows every knob; this table is what counts when it is absent.
    public static readonly SettingRow<int> WindowWidthRow = SettingRow.Int("Window:Width", 1280, 320, 7680);
    public static readonly SettingRow<int> WindowHeightRow = SettingRow.Int("Window:Height", 720, 240, 4320);
    public static readonly SettingRow<bool> FullscreenRow = SettingRow.Bool("Window:Fullscreen", false);
    public static readonly SettingRow<bool> VSyncRow = SettingRow.Bool("Window:VSync", true);
    public static readonly SettingRow<bool> MsaaRow = SettingRow.Bool("Window:Msaa", true);
    public static readonly SettingRow<bool> ShadowsRow = SettingRow.Bool("Window:Shadows", true);

    public static readonly SettingRow<float> MasterVolumeRow = SettingRow.Float("Audio:MasterVolume", 1f, 0f, 1f);
    public static readonly SettingRow<float> MusicVolumeRow = SettingRow.Float("Audio:MusicVolume", 0.8f, 0f, 1f);
    public static readonly SettingRow<float> EffectsVolumeRow = SettingRow.Float("Audio:EffectsVolume", 1f, 0f, 1f);

    public static readonly SettingRow<IReadOnlyList<Key>> ThrottleRow = SettingRow.Keys("Input:Throttle", "Up, W");
    public static readonly SettingRow<IReadOnlyList<Key>> BrakeRow = SettingRow.Keys("Input:Brake", "Down, S");
    public static readonly SettingRow<IReadOnlyList<Key>> LeftRow = SettingRow.Keys("Input:Left", "Left, A");
    public static readonly SettingRow<IReadOnlyList<Key>> RightRow = SettingRow.Keys("Input:Right", "Right, D");
    public static readonly SettingRow<IReadOnlyList<Key>> BackRow = SettingRow.Keys("Input:Back", "Escape, Backspace");
    public static readonly SettingRow<IReadOnlyList<Key>> PauseRow = SettingRow.Keys("Input:Pause", "P");
    public static readonly SettingRow<IReadOnlyList<Key>> PutBackRow = SettingRow.Keys("Input:PutBack", "R");
    public static readonly SettingRow<float> DeadZoneRow = SettingRow.Float("Input:DeadZone", 0.2f, 0f, 0.9f);

    private static readonly SettingRow[] EngineRows =
    [
        WindowWidthRow, WindowHeightRow, FullscreenRow, VSyncRow, MsaaRow, ShadowsRow,
        MasterVolumeRow, MusicVolumeRow, EffectsVolumeRow,
        ThrottleRow, BrakeRow, LeftRow, RightRow, BackRow, PauseRow, PutBackRow, DeadZoneRow,
    ];

    public int WindowWidth => Get(WindowWidthRow);
    public int WindowHeight => Get(WindowHeightRow);

    /// <summary>Whether the window size is other than the game's default, so the player chose it.</summary>
    public bool WindowSizeSet => WindowWidth != WindowWidthRow.Default || WindowHeight != WindowHeightRow.Default;
    public bool Fullscreen => Get(FullscreenRow);
    public bool VSync => Get(VSyncRow);
    public bool Msaa => Get(MsaaRow);

    /// <summary>The sun's shadows on the road and grass.</summary>
    public bool Shadows => Get(ShadowsRow);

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
