using Microsoft.Extensions.Logging;
using Pista.Engine.Audio;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;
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

    internal RaylibRenderer? Renderer { get; private set; }

    /// <summary>Draw calls of the last frame rendered.</summary>
    public int DrawCalls => Renderer?.DrawCalls ?? 0;

    /// <summary>Renderers of the last frame left out because they lay outside their camera's view.</summary>
    public int Culled => Renderer?.Culled ?? 0;

    public bool Open()
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (options.Msaa)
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
        SetWindowMinSize(320, 180);
        SetTargetFPS(options.VSync ? 0 : Math.Max(0, options.MaxFps));
        if (options.Fullscreen)
            ToggleBorderlessWindowed();
        _screen = engine.GetService<Screen>() ?? new Screen();
        engine.SetService(_screen);
        UpdateScreenSize();
        Renderer = new RaylibRenderer(engine.LoggerFactory.CreateLogger("Pista.Render"));
        _painter = new RaylibUiPainter(Renderer.Cache, engine.LoggerFactory.CreateLogger("Pista.UI"));
        engine.SetService<IUiPainter>(_painter);
        _input = engine.GetService<InputService>() ?? new InputService();
        _input.Backend = new RaylibInputBackend();
        // The service reads the devices on its first query of each frame; raylib polls them when a frame is presented.
        _input.BindClock(engine.Time);
        engine.SetService(_input);
        AudioService.Of(engine)?.OpenDevice(new RaylibAudioDevice());
        engine.SetService<IWindowControl>(new RaylibWindowControl(options.MaxFps));
        return true;
    }

    /// <summary>One whole frame, from reading the keys to presenting the picture.</summary>
    public void Frame() => Frame(GetFrameTime());

    /// <summary>One whole frame that advances the game by <paramref name="dt"/> seconds whatever the wall clock did: a
    /// monitor of any rate, shown on a machine too slow or too fast for it (benchmarks).</summary>
    public void Frame(float dt)
    {
        if (IsKeyPressed(KeyboardKey.F11) ||
            ((IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)) && IsKeyPressed(KeyboardKey.Enter)))
            ToggleBorderlessWindowed();
        UpdateScreenSize();
        engine.Update(dt);
        BeginDrawing();
        Renderer!.Render(engine);
        engine.GetService<UiSystem>()?.Draw(_painter!);
        engine.RunGui();
        EndDrawing();
        engine.EndFrame();
    }

    /// <summary>Saves what was last presented as a PNG (raylib's own screenshot call ignores folders).</summary>
    /// <returns>False, after logging why, when the file could not be written.</returns>
    public bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var img = LoadImageFromScreen();
            bool ok = ExportImage(img, path);
            UnloadImage(img);
            if (ok)
                log.LogInformation("Screenshot saved to {Path}", path);
            else
                log.LogError("Could not write the screenshot to {Path}", path);
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.LogError("Could not write the screenshot to {Path}: {Error}", path, e.Message);
            return false;
        }
    }

    public void Close()
    {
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

    private void UpdateScreenSize()
    {
        _screen.Width = GetScreenWidth();
        _screen.Height = GetScreenHeight();
    }
}
