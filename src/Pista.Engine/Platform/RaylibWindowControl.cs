using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Platform;

/// <summary>The raylib window's size, borderless fullscreen, vertical sync and shadows, changed in place.</summary>
/// <remarks>Multisampling is chosen when the window is made and cannot change while it is open; the edge-smoothing pass
/// can, and stands in for multisampling chosen after the window opened without it.</remarks>
internal sealed class RaylibWindowControl(int maxFps, WindowOptions options, WindowSession session) : IWindowControl
{
    public bool Msaa
    {
        get;
        set
        {
            field = value;
            session.ChooseAntiAliasing(value ? AntiAliasing : Rendering.AntiAliasing.Off);
        }
    } = options.Msaa;

    public Rendering.AntiAliasing AntiAliasing
    {
        get;
        set
        {
            field = value;
            session.ChooseAntiAliasing(Msaa ? value : Rendering.AntiAliasing.Off);
        }
    } = options.AntiAliasing;

    public bool Shadows
    {
        get => session.Shadows;
        set => session.Shadows = value;
    }

    public void SetSize(int width, int height)
    {
        if (Fullscreen)
            return;
        int monitor = GetCurrentMonitor();
        int w = Math.Clamp(width, 320, Math.Max(320, GetMonitorWidth(monitor)));
        int h = Math.Clamp(height, 180, Math.Max(180, GetMonitorHeight(monitor)));
        SetWindowSize(w, h);
    }

    public bool Fullscreen
    {
        get => IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != Fullscreen)
                ToggleBorderlessWindowed();
        }
    }

    public bool VSync
    {
        get => IsWindowState(ConfigFlags.VSyncHint);
        set
        {
            if (value)
            {
                SetWindowState(ConfigFlags.VSyncHint);
                SetTargetFPS(0);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
                SetTargetFPS(Math.Max(0, maxFps));
            }
        }
    }
}
