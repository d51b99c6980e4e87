using System.Runtime.InteropServices;

namespace Pista.Engine.Platform;

/// <summary>Checks, before any window is opened, that there is an X display to open it on and that it can give the
/// window a GL context.</summary>
/// <remarks>
/// The native window code does not fail gracefully: with a dead, unreachable or misspelt DISPLAY, or an X server
/// without GLX, it carries on with null GL functions and the process dies of a segmentation fault. So the display
/// is opened here first with the same X library, and its GLX asked for a double-buffered RGBA window configuration.
/// The window is opened through X11 only (a Wayland session provides that through XWayland's DISPLAY).
/// <para>An X server whose last client has left resets itself, and refuses new connections for a moment: the probe's
/// own connection, closed, is enough to make the window's next one fail. A connection a local server refuses is
/// therefore tried again for a while (<see cref="RetryFor"/>), and the window's start holds a connection of its own
/// (<see cref="Hold"/>) until the window has its connection, so the server has no moment without a client.</para>
/// </remarks>
public static partial class DisplayProbe
{
    /// <summary>How long a display that does not answer (a remote host that went away) is waited for.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    /// <summary>How long a local X server that refuses connections (one resetting) is tried again.</summary>
    public static readonly TimeSpan RetryFor = TimeSpan.FromSeconds(2.5);

    /// <summary>A connection to <paramref name="display"/>, held until disposed so that the server does not reset
    /// while a window is being opened on it; null where windows do not go through X. <see cref="DisplayConnection.IsOpen"/>
    /// is false when the display refused it.</summary>
    public static DisplayConnection? Hold(string? display)
    {
        if (string.IsNullOrEmpty(display) || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
            return null;
        try
        {
            return new DisplayConnection(Open(display));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null; // the window start reports the missing library itself
        }
    }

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
    internal static string Printable(string s)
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
            dpy = Open(display);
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

    /// <summary><c>XOpenDisplay</c>, tried again while a local server that is there refuses (see the remarks).</summary>
    private static nint Open(string display)
    {
        nint dpy = XOpenDisplay(display);
        var waited = TimeSpan.Zero;
        for (var wait = TimeSpan.FromMilliseconds(10); dpy == 0 && waited < RetryFor && LocalServerSocketExists(display); wait *= 2)
        {
            Thread.Sleep(wait);
            waited += wait;
            dpy = XOpenDisplay(display);
        }
        return dpy;
    }

    // ":0", ":0.1" and "unix:0" are served on the local socket /tmp/.X11-unix/X0; no socket, no server to wait for.
    private static bool LocalServerSocketExists(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0 || (colon > 0 && display[..colon] != "unix"))
            return false;
        var number = display.AsSpan(colon + 1);
        int dot = number.IndexOf('.');
        if (dot >= 0)
            number = number[..dot];
        if (number.IsEmpty || !int.TryParse(number, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        return File.Exists($"/tmp/.X11-unix/X{n}");
    }

    internal static void Close(nint display) => _ = XCloseDisplay(display);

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
