using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Engine.Platform;

/// <summary>Where each of the engine's own settings reaches the running engine: bound once, so the value at start and
/// every later change go the same way.</summary>
/// <remarks>The services are looked up at each change, not when bound: before the window opens, its control is the
/// <see cref="WindowStart"/> the host opens it from, and the open window's own afterwards. The picture's draw distance
/// and render scale live in a service of their own (<see cref="RenderQuality"/>), made here when missing, which the
/// renderer reads each frame whenever it opens.</remarks>
public static class EngineSettingBindings
{
    public static void Bind(GameEngine engine, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(settings);
        settings.Bind([GameSettings.WindowWidthRow, GameSettings.WindowHeightRow],
            () => engine.GetService<IWindowControl>()?.SetSize(settings.WindowWidth, settings.WindowHeight));
        GameSettings.FullscreenRow.Bind(settings, on =>
        {
            if (engine.GetService<IWindowControl>() is { } w)
                w.Fullscreen = on;
        });
        GameSettings.VSyncRow.Bind(settings, on =>
        {
            if (engine.GetService<IWindowControl>() is { } w)
                w.VSync = on;
        });
        settings.Bind([GameSettings.MsaaRow, GameSettings.AntiAliasingRow], () =>
        {
            if (engine.GetService<IWindowControl>() is { } w)
            {
                w.AntiAliasing = settings.AntiAliasing;
                w.Msaa = settings.Msaa;
            }
        });
        GameSettings.DrawDistanceRow.Bind(settings, percent => RenderQuality.Of(engine).DrawDistance = percent / 100f);
        settings.Bind([GameSettings.AutoRenderScaleRow, GameSettings.RenderScaleRow], () =>
        {
            var scale = RenderQuality.Of(engine).Scale;
            scale.FixedScale = settings.RenderScalePercent / 100f;
            scale.Automatic = settings.AutoRenderScale;
        });
        GameSettings.MasterVolumeRow.Bind(settings, v =>
        {
            if (AudioService.Of(engine) is { } audio)
                audio.MasterVolume = v;
        });
        GameSettings.MusicVolumeRow.Bind(settings, v =>
        {
            if (AudioService.Of(engine) is { } audio)
                audio.MusicVolume = v;
        });
        GameSettings.EffectsVolumeRow.Bind(settings, v =>
        {
            if (AudioService.Of(engine) is { } audio)
                audio.EffectsVolume = v;
        });
        settings.Bind(InputRows, () =>
        {
            if (engine.GetService<InputService>() is not { } input)
                return;
            input.Options = input.Options with
            {
                StickDeadZone = settings.StickDeadZone,
                Up = [.. settings.ThrottleKeys],
                Down = [.. settings.BrakeKeys],
                Left = [.. settings.LeftKeys],
                Right = [.. settings.RightKeys],
                Back = [.. settings.BackKeys],
                Pause = [.. settings.PauseKeys],
                PutBack = [.. settings.PutBackKeys],
            };
        });
        // Then every row, the game's too, that says itself what it changes.
        foreach (SettingRow row in settings.Rows)
            row.BindApply(engine, settings);
    }

    private static readonly SettingRow[] InputRows =
    [
        GameSettings.DeadZoneRow, GameSettings.ThrottleRow, GameSettings.BrakeRow, GameSettings.LeftRow, GameSettings.RightRow,
        GameSettings.BackRow, GameSettings.PauseRow, GameSettings.PutBackRow,
    ];
}
