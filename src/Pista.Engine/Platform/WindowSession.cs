using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
using Pista.Engine.Storage;
using Pista.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Platform;

/// <summary>One open window with everything that needs it: renderer, UI painter, raylib input and the sound device.</summary>
public sealed class WindowSession(GameEngine engine, WindowOptions options, ILogger log)
{
    private Screen _screen = null!;
    private RaylibUiPainter? _painter;
    private InputService _input = null!;
    // The latest frames' lengths, for one line in the log at close: how the window ran on this machine.
    private readonly float[] _recentFrames = new float[600];
    private long _frames;

    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Draw calls of the last frame rendered.</summary>
    public int DrawCalls => Renderer?.DrawCalls ?? 0;

    /// <summary>Renderers of the last frame left out because they lay outside their camera's view.</summary>
    public int Culled => Renderer?.Culled ?? 0;

    /// <summary>Whether the sun casts shadows from the next frame on.</summary>
    public bool Shadows
    {
        get => RenderQuality.Of(engine).Shadows;
        set => RenderQuality.Of(engine).Shadows = value;
    }

    /// <summary>Whether the window was opened multisampled (<see cref="AntiAliasing.Multisample"/>), which holds until it closes.</summary>
    public bool Multisampled => options.EdgeSmoothing == AntiAliasing.Multisample;

    /// <summary>How the 3D view's edges are smoothed from the next frame on (<see cref="RenderQuality.AntiAliasing"/>).</summary>
    public AntiAliasing AntiAliasing
    {
        get => RenderQuality.Of(engine).AntiAliasing;
        set => RenderQuality.Of(engine).AntiAliasing = value;
    }

    /// <summary>The player's choice while the window is open: multisampling, which only a new window can take, is
    /// stood in for by the smoothing pass until then.</summary>
    internal void ChooseAntiAliasing(AntiAliasing wanted) =>
        AntiAliasing = wanted == AntiAliasing.Multisample && !Multisampled ? AntiAliasing.SmoothEdges : wanted;

    /// <summary>Whether this window's frame times drive the automatic render scale (<see cref="WindowOptions.AdaptiveScale"/>).</summary>
    public bool AdaptiveScale { get; set; } = options.AdaptiveScale;

    /// <summary>The share of the screen's width and height the last frame's 3D view was drawn at.</summary>
    public float RenderScale => Renderer?.DrewScale ?? 1f;

    public bool Open()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (Multisampled)
            flags |= ConfigFlags.Msaa4xHint;
        if (options.Hidden)
            flags |= ConfigFlags.HiddenWindow;
        SetConfigFlags(flags);
        if (!RaylibWindow.Open(Math.Max(320, options.Width), Math.Max(180, options.Height), "Pista", log))
        {
            log.LogError("The window could not be opened (no GL context?)");
            return false;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        if (!options.Fullscreen)
            FitToMonitor();
        SetTargetFPS(options.VSync ? 0 : Math.Max(0, options.MaxFps));
        if (options.Fullscreen)
            ToggleBorderlessWindowed();
        _screen = engine.GetService<Screen>() ?? new Screen();
        engine.SetService(_screen);
        UpdateScreenSize();
        var quality = RenderQuality.Of(engine);
        quality.Shadows = options.Shadows;
        quality.AntiAliasing = options.EdgeSmoothing;
        Renderer = new RaylibRenderer(engine.LoggerFactory.CreateLogger("Pista.Render")) { Quality = quality };
        _painter = new RaylibUiPainter(Renderer.Cache, engine.LoggerFactory.CreateLogger("Pista.UI"));
        engine.SetService<IUiPainter>(_painter);
        _input = engine.GetService<InputService>() ?? new InputService();
        _input.Backend = new RaylibInputBackend();
        // The service reads the devices on its first query of each frame; raylib polls them when a frame is presented.
        _input.BindClock(engine.Time);
        engine.SetService(_input);
        AudioService.Of(engine)?.OpenDevice(new RaylibAudioDevice());
        engine.SetService<IWindowControl>(new RaylibWindowControl(options.MaxFps, options, this));
        engine.DrawsFrames = true;
        return true;
    }

    /// <summary>Shrinks a window opened larger than its monitor, and centres it there.</summary>
    private void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        int w = Math.Max(WindowFit.MinWidth, options.Width), h = Math.Max(WindowFit.MinHeight, options.Height);
        var (fw, fh) = WindowFit.Fit(w, h, mw, mh, options.ExplicitSize);
        if (fw == w && fh == h)
            return;
        SetWindowSize(fw, fh);
        var at = GetMonitorPosition(monitor);
        SetWindowPosition((int)at.X + (mw - fw) / 2, (int)at.Y + (mh - fh) / 2);
        if (options.ExplicitSize)
            log.LogWarning("The window size set, {Width}×{Height}, is larger than the {MonitorWidth}×{MonitorHeight} screen; opening at {FitWidth}×{FitHeight}",
                w, h, mw, mh, fw, fh);
        else
            log.LogInformation("The {Width}×{Height} window does not fit the {MonitorWidth}×{MonitorHeight} screen; opening at {FitWidth}×{FitHeight}",
                w, h, mw, mh, fw, fh);
    }

    /// <summary>One whole frame, from reading the keys to presenting the picture.</summary>
    public void Frame() => Frame(GetFrameTime());

    /// <summary>One whole frame that advances the game by <paramref name="dt"/> seconds whatever the wall clock did: a
    /// monitor of any rate, shown on a machine too slow or too fast for it (benchmarks).</summary>
    public void Frame(float dt)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        if (IsKeyPressed(KeyboardKey.F11) ||
            ((IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter)))
            ToggleBorderlessWindowed();
        UpdateScreenSize();
        Renderer!.PrepareBatches(engine);
        engine.Update(dt);
        BeginDrawing();
        Renderer!.Render(engine);
        engine.GetService<UiSystem>()?.Draw(_painter!);
        engine.RunGui();
        EndDrawing();
        // The whole frame, the wait for the frame cap included: what the player gets, paired frames of a benchmark apart.
        float seconds = (float)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (AdaptiveScale)
            RenderQuality.Of(engine).Scale.Observe(seconds);
        _recentFrames[_frames++ % _recentFrames.Length] = seconds;
        engine.EndFrame();
    }

    /// <summary>Saves what was last presented as a PNG (raylib's own screenshot call ignores folders).</summary>
    /// <remarks>The picture is encoded in memory and written here, not by raylib, whose file writer reports a file
    /// cut short by a full disk as saved. It goes to a temporary file renamed into place, so a failed write leaves no
    /// broken picture and an earlier one at that name stays whole.</remarks>
    /// <returns>False, after logging why, when the file could not be written whole.</returns>
    public bool SaveScreenshot(string path)
    {
        string dir = "";
        try
        {
            // Through a link to the file it names; never renamed over a device or a FIFO, which a write into would
            // have gone to (or waited on) before.
            string target = new FileInfo(path).LinkTarget is not null && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } final
                ? final.FullName
                : path;
            dir = Path.GetDirectoryName(Path.GetFullPath(target)) ?? "";
            string? problem = BoundedFile.WhatIsAt(target) is { } what and not "a file" ? $"{target} is {what}, not a file to keep a picture in" : null;
            byte[]? png = problem is null ? EncodeScreen(path, out problem) : null;
            if (png is null)
            {
                log.LogError("Could not write the screenshot to {Path}: {Error}", path, problem);
                return false;
            }
            (options.ScreenshotWriter ?? DurableFile.Write)(target, png);
            log.LogInformation("Screenshot saved to {Path}", path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogError("Could not write the screenshot to {Path}: {Error}", path, FolderCheck.Reason(e, dir));
            return false;
        }
    }

    /// <summary>The presented picture as the bytes of a PNG file; null, with the reason, when it cannot be made.</summary>
    private static unsafe byte[]? EncodeScreen(string path, out string problem)
    {
        if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
        {
            problem = "a screenshot is a PNG file, and the name must end in .png";
            return null;
        }
        Raylib_cs.Image img = LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* type = ".png\0"u8)
                data = ExportImageToMemory(img, (sbyte*)type, &size);
            if (data == null || size <= 0)
            {
                problem = "the picture could not be encoded";
                return null;
            }
            try
            {
                problem = "";
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
        finally
        {
            UnloadImage(img);
        }
    }

    public void Close()
    {
        LogRecentFrames();
        engine.DrawsFrames = false;
        AudioService.Of(engine)?.CloseDevice();
        _input.Backend = NullInputBackend.Instance;
        if (engine.GetService<IUiPainter>() == _painter)
            engine.SetService<IUiPainter>(NullUiPainter.Instance);
        _painter?.Dispose();
        _painter = null;
        Renderer?.Dispose();
        Renderer = null;
        CloseWindow();
    }

    private void LogRecentFrames()
    {
        int n = (int)Math.Min(_frames, _recentFrames.Length);
        if (n == 0)
            return;
        var last = _recentFrames[..n];
        Array.Sort(last);
        log.LogInformation("Frames: {Frames}; the last {Count}: median {Median:0.0} ms, 95th percentile {P95:0.0} ms; render scale {Scale:0%}",
            _frames, n, last[n / 2] * 1e3f, last[Math.Min(n - 1, n * 95 / 100)] * 1e3f, RenderQuality.Of(engine).Scale.Scale);
    }

    private void UpdateScreenSize()
    {
        _screen.Width = GetScreenWidth();
        _screen.Height = GetScreenHeight();
    }
}
