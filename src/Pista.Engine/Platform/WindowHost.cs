using Microsoft.Extensions.Logging;
using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Platform;

/// <summary>
/// Runs the loop in a raylib window: title "Pista", resizable, vsync and 4× MSAA as the options say, F11 or
/// Alt+Enter for fullscreen, Escape left to the game (it is the back key).
/// </summary>
/// <remarks>
/// <para>A frame: input and clocks → <see cref="GameEngine.Update"/> → 3D (every camera) → UI canvases → the
/// <c>OnGUI</c> pass → present → <see cref="GameEngine.EndFrame"/>.</para>
/// <para>The run ends when the window is closed (exit code 0), when the game quits, after <c>--frames</c> frames,
/// or after the frame a <c>--screenshot</c> was asked of; then the scenes are closed (<see cref="GameEngine.Shutdown"/>). GPU, audio device and window are released in reverse order
/// of opening. Without a usable display (see <see cref="DisplayProbe"/>) it logs why and returns 1 rather than letting the
/// native window code crash.</para>
/// </remarks>
public sealed class WindowHost(GameEngine engine, WindowOptions options)
{
    private readonly ILogger _log = engine.LoggerFactory.CreateLogger("Pista.Window");

    /// <summary>Whether there is a display a window can be opened on, GL context included (see <see cref="DisplayProbe"/>).</summary>
    public static bool DisplayAvailable => DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is null;

    /// <summary>Starts, on worker threads, what a window will need that is CPU work alone (the UI font's atlases),
    /// so that it is ready or under way when the window opens.</summary>
    public static void Prepare() => RaylibUiPainter.PrepareFonts();

    /// <summary>Set while the window is open; lets tools and tests reach the renderer.</summary>
    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Opens the window, loads <paramref name="startScene"/> and runs until the run ends.</summary>
    /// <param name="screenshotEvery">With <paramref name="screenshot"/>, also a picture every this many frames, named
    /// after the frame (shot.png gives shot-000600.png), to look at a long run as it went.</param>
    public int Run(string startScene, long? frames = null, string? screenshot = null, long? screenshotEvery = null)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable("DISPLAY")) is { } problem)
        {
            _log.LogError("{Problem}", problem);
            return 1;
        }
        var window = new WindowSession(engine, options, _log);
        if (!window.Open())
            return 1;
        Renderer = window.Renderer;
        try
        {
            if (!engine.Scenes.LoadNow(startScene))
                return 2;
            long limit = frames ?? (screenshot is not null ? options.ScreenshotFrames : long.MaxValue);
            bool shotSaved = false;
            int seriesMissed = 0;
            for (long i = 0; i < limit; i++)
            {
                if (WindowShouldClose())
                    break;
                window.Frame();
                if (i == 0)
                    _log.LogInformation("First frame shown {Ms:0} ms after the process started", HeadlessHost.SinceProcessStart());
                if (screenshot is not null && screenshotEvery is { } every && (i + 1) % every == 0)
                {
                    if (!window.SaveScreenshot(Numbered(screenshot, i + 1)))
                        seriesMissed++;
                }
                if (screenshot is not null && (i == limit - 1 || engine.QuitRequested))
                    shotSaved = window.SaveScreenshot(screenshot);
                if (engine.QuitRequested)
                    break;
            }
            // A run asked for a picture that was not written has failed, whatever the game said.
            if (screenshot is not null && !shotSaved)
                _log.LogError("No screenshot was written to {Path}", screenshot);
            if (seriesMissed > 0)
                _log.LogError("{Count} of the numbered screenshots beside {Path} could not be written", seriesMissed, screenshot);
            if (screenshot is not null && (!shotSaved || seriesMissed > 0))
                return engine.ExitCode == 0 ? 1 : engine.ExitCode;
            return engine.ExitCode;
        }
        finally
        {
            // While the window is still open: components may let go of what they keep on the GPU.
            engine.Shutdown();
            Renderer = null;
            window.Close();
        }
    }

    /// <summary>shot.png and frame 600 give shot-000600.png.</summary>
    internal static string Numbered(string path, long frame) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}-{frame:D6}{Path.GetExtension(path)}");
}
