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

    // The engine's own rows with their defaults and, for numbers, their inclusive ranges: what counts wherever no
    // file, variable or command line names a setting. The shipped appsettings.json names none of these.
    private static readonly SettingSection Display = SettingSection.Display;
    private static readonly SettingSection Sound = SettingSection.Sound;
    private static readonly SettingSection Driving = SettingSection.Controls;

    public static readonly SettingRow<int> WindowWidthRow = Engine(SettingRow.Int("Window:Width", 1280, 320, 7680)
        .Shown(Display, 10, "Window size", "Tamano", SettingWidget.WindowSize));
    public static readonly SettingRow<int> WindowHeightRow = Engine(SettingRow.Int("Window:Height", 720, 240, 4320));
    public static readonly SettingRow<bool> FullscreenRow = Engine(SettingRow.Bool("Window:Fullscreen", false)
        .Shown(Display, 20, "Fullscreen", "Completa"));
    public static readonly SettingRow<bool> VSyncRow = Engine(SettingRow.Bool("Window:VSync", true)
        .Shown(Display, 30, "Vertical sync", "VSync"));
    public static readonly SettingRow<bool> MsaaRow = Engine(SettingRow.Bool("Window:Msaa", true)
        .Shown(Display, 40, "Anti-aliasing", "Msaa", note: "multisampling changes on the next start"));
    // How, when the switch above is on; the switch's name stays, as settings files hold it. The method is not on the
    // settings screen: the Display page is full at 1280 × 720, and the cheap pass is the one to want there.
    public static readonly SettingRow<Rendering.AntiAliasing> AntiAliasingRow = Engine(SettingRow.Choice("Window:AntiAliasing", Rendering.AntiAliasing.SmoothEdges));
    public static readonly SettingRow<bool> ShadowsRow = Engine(SettingRow.Bool("Window:Shadows", true)
        .Shown(Display, 50, "Shadows")
        .Applies((engine, on) => engine.GetService<IWindowControl>()?.Shadows = on));
    public static readonly SettingRow<int> DrawDistanceRow = Engine(SettingRow.Int("Window:DrawDistance", 100, 50, 100, step: 25)
        .Shown(Display, 52, "Draw distance", "Distancia", text: Percent));
    public static readonly SettingRow<bool> AutoRenderScaleRow = Engine(SettingRow.Bool("Window:AutoRenderScale", true)
        .Shown(Display, 54, "Auto render scale", "EscalaAuto"));
    public static readonly SettingRow<int> RenderScaleRow = Engine(SettingRow.Int("Window:RenderScale", 100, 70, 100, step: 10)
        .Shown(Display, 56, "Render scale", "Resolucion", text: Percent));

    public static readonly SettingRow<float> MasterVolumeRow = Engine(SettingRow.Float("Audio:MasterVolume", 1f, 0f, 1f)
        .Shown(Sound, 10, "Master volume", "Master"));
    public static readonly SettingRow<float> MusicVolumeRow = Engine(SettingRow.Float("Audio:MusicVolume", 0.8f, 0f, 1f)
        .Shown(Sound, 20, "Music volume", "Musica"));
    public static readonly SettingRow<float> EffectsVolumeRow = Engine(SettingRow.Float("Audio:EffectsVolume", 1f, 0f, 1f)
        .Shown(Sound, 30, "Effects volume", "Efectos"));

    // Key rows are rebound on the screen in the order written here; two of one place share a line there.
    public static readonly SettingRow<IReadOnlyList<Key>> ThrottleRow = Engine(SettingRow.Keys("Input:Throttle", "Up, W")
        .Shown(Driving, 60, "Throttle"));
    public static readonly SettingRow<IReadOnlyList<Key>> BrakeRow = Engine(SettingRow.Keys("Input:Brake", "Down, S")
        .Shown(Driving, 70, "Brake"));
    public static readonly SettingRow<IReadOnlyList<Key>> LeftRow = Engine(SettingRow.Keys("Input:Left", "Left, A")
        .Shown(Driving, 80, "Steer left", line: "Steer left / right"));
    public static readonly SettingRow<IReadOnlyList<Key>> RightRow = Engine(SettingRow.Keys("Input:Right", "Right, D")
        .Shown(Driving, 80, "Steer right"));
    public static readonly SettingRow<IReadOnlyList<Key>> BackRow = Engine(SettingRow.Keys("Input:Back", "Escape, Backspace")
        .Shown(Driving, 100, "Back"));
    public static readonly SettingRow<IReadOnlyList<Key>> PauseRow = Engine(SettingRow.Keys("Input:Pause", "P")
        .Shown(Driving, 90, "Pause", line: "Pause / put back"));
    public static readonly SettingRow<IReadOnlyList<Key>> PutBackRow = Engine(SettingRow.Keys("Input:PutBack", "R")
        .Shown(Driving, 90, "Put the car back"));
    public static readonly SettingRow<float> DeadZoneRow = Engine(SettingRow.Float("Input:DeadZone", 0.2f, 0f, 0.9f)
        .Shown(Driving, 50, "Stick dead zone", "ZonaMuerta"));

    private static string Percent(int p) => p.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    public int WindowWidth => Get(WindowWidthRow);
    public int WindowHeight => Get(WindowHeightRow);

    /// <summary>Whether the window size is other than the game's default, so the player chose it.</summary>
    public bool WindowSizeSet => WindowWidth != WindowWidthRow.Default || WindowHeight != WindowHeightRow.Default;
    public bool Fullscreen => Get(FullscreenRow);
    public bool VSync => Get(VSyncRow);
    /// <summary>Whether the 3D view's edges are smoothed at all; off, <see cref="AntiAliasing"/> is not looked at.</summary>
    public bool Msaa => Get(MsaaRow);

    /// <summary>How the 3D view's edges are smoothed when <see cref="Msaa"/> is on.</summary>
    public Rendering.AntiAliasing AntiAliasing => Get(AntiAliasingRow);

    /// <summary>The anti-aliasing in effect, both rows taken together: what a settings screen shows as one choice.</summary>
    public Rendering.AntiAliasing EdgeSmoothing => Msaa ? AntiAliasing : Rendering.AntiAliasing.Off;

    /// <summary>Sets the anti-aliasing as one choice (<see cref="EdgeSmoothing"/>): the method, and the older switch on
    /// for any but off, so a file's old "off" does not hide what the player picked.</summary>
    public void ChooseAntiAliasing(Rendering.AntiAliasing choice)
    {
        TrySet(AntiAliasingRow.Key, choice.ToString(), out _);
        TrySet(MsaaRow.Key, choice == Rendering.AntiAliasing.Off ? "false" : "true", out _);
    }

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
