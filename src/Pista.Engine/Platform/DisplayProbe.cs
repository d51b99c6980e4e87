using System.Runtime.InteropServices;

namespace Pista.Engine.Platform;

/// <summary>Checks, before any window is opened, that there is an X display to open it on and that it can give the
/// window a GL context.</summary>
/// <remarks>
/// The native window code does not fail gracefully: with a dead, unreachable or misspelt DISPLAY, or an X server
/// without GLX, it carries on with null GL functions and the process dies of a segmentation fault. So the display
/// is opened here first with the same X library, and its GLX asked for a double-buffered RGBA window configuration.
/// The window is opened through X11 only (a Wayland session provides that through XWayland's DISPLAY).
/// </remarks>
public static partial class DisplayProbe
{
    /// <summary>How long a display that does not answer (a remote host that went away) is waited for.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>Null when a window can be opened on <paramref name="display"/> (the DISPLAY value), else why not,
    /// in words for the player.</summary>
    public static string? Problem(string? display)
    {
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set. Run with --headless, or under xvfb-run for a virtual screen"
                : "No X display: DISPLAY is not set, and the window needs X11 (XWayland provides it under Wayland)";
        }
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string shown = Printable(display);
        // Connecting to a remote display can hang for minutes, so it is done on a thread that is given up on.
        string? problem = "";
        var probe = new Thread(() => problem = Probe(display, shown)) { IsBackground = true, Name = "display probe" };
        probe.Start();
        if (!probe.Join(Timeout))
            return $"The X display \"{shown}\" does not answer (waited {Timeout.TotalSeconds:0} s)";
        return problem;
    }

    // The value goes into messages and the log: no control characters, and not a page of it.
    private static string Printable(string s)
    {
        var chars = s.Length > 80 ? s[..80].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
                chars[i] = '?';
        }
        return new string(chars);
    }

    private static string? Probe(string display, string shown)
    {
        nint dpy;
        try
        {
            dpy = XOpenDisplay(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The X library (libX11.so.6) is missing; install libx11-6, or run with --headless";
        }
        if (dpy == 0)
            return $"Cannot open the X display \"{shown}\" (no X server there, or access refused). Check DISPLAY, run with --headless, or under xvfb-run";
        try
        {
            return GlxProblem(dpy, shown);
        }
        finally
        {
            _ = XCloseDisplay(dpy);
        }
    }

    private static unsafe string? GlxProblem(nint dpy, string display)
    {
        try
        {
            if (!GlXQueryExtension(dpy, out _, out _))
                return $"The X display \"{display}\" has no GLX, so no GL context can be made for the window";
            if (!GlXQueryVersion(dpy, out int major, out int minor) || major < 1 || (major == 1 && minor < 3))
                return $"The X display \"{display}\" offers GLX {major}.{minor}; the window needs GLX 1.3 or later";
            int* attributes = stackalloc int[]
            {
                0x8010, 0x1, // GLX_DRAWABLE_TYPE: GLX_WINDOW_BIT
                0x8011, 0x1, // GLX_RENDER_TYPE: GLX_RGBA_BIT
                5, 1,        // GLX_DOUBLEBUFFER
                8, 8, 9, 8, 10, 8, // GLX_RED_SIZE, GLX_GREEN_SIZE, GLX_BLUE_SIZE
                0,
            };
            nint configs = GlXChooseFBConfig(dpy, XDefaultScreen(dpy), attributes, out int count);
            if (configs != 0)
                _ = XFree(configs);
            return count > 0 ? null : $"The X display \"{display}\" offers no GL configuration for a window";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "The GL library (libGL.so.1) is missing; install libgl1 and libglx-mesa0, or run with --headless";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool GlXQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryVersion")]
    [return: MarshalAs(UnmanagedType.I4)]
    private static partial bool GlXQueryVersion(nint display, out int major, out int minor);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static unsafe partial nint GlXChooseFBConfig(nint display, int screen, int* attributes, out int count);
}
