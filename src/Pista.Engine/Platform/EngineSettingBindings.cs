using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Engine.Platform;

/// <summary>Where each of the engine's own settings reaches the running engine: bound once, so the value at start and
/// every later change go the same way.</summary>
/// <remarks>The services are looked up at each change, not when bound: the window is opened from the same settings by
/// its host after the game's services are in place, so at start there is nothing to change on it yet. The picture's
/// quality is the exception: it lives in a service of its own (<see cref="RenderQuality"/>), made here when missing,
/// which the renderer reads each frame whenever it opens.</remarks>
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
        GameSettings.ShadowsRow.Bind(settings, on => RenderQuality.Of(engine).Shadows = on);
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
    }

    private static readonly SettingRow[] InputRows =
    [
        GameSettings.DeadZoneRow, GameSettings.ThrottleRow, GameSettings.BrakeRow, GameSettings.LeftRow, GameSettings.RightRow,
        GameSettings.BackRow, GameSettings.PauseRow, GameSettings.PutBackRow,
    ];
}
