using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.Platform;

/// <summary>Opens raylib's window with raylib's own messages in the game's log, and ends the process cleanly where
/// raylib's window start would crash it.</summary>
/// <remarks>
/// <para>When its platform layer fails to start (the X display refuses the window's connection, or no GL context can
/// be made for the window), raylib's <c>InitWindow</c> reports it and carries on into GL set-up through entry points
/// that were never loaded: a segmentation fault. The window library is built into raylib and not exported, so the
/// game cannot start it itself and look at the answer first.</para>
/// <para>So, first, a connection of the game's own is opened and held while raylib opens its own (see
/// <see cref="DisplayProbe.Hold"/>): a display that refuses it is reported and <see cref="Open"/> returns false
/// before raylib is asked for anything. No check made before can promise the next connection, though (a server that
/// went away in between, a connection limit, a proxy that lets a set number through). For those, raylib's report of
/// the failure comes through its log callback while <c>InitWindow</c> is still under way, and native frames cannot be
/// unwound from there: the process logs why and ends at that point with exit code 1. Nothing is lost: the window
/// opens before any scene is loaded, and the data directory's lock goes with the process.</para>
/// <para>Once a window has been opened in the process GL's entry points stay loaded, and a later failed start
/// returns with no window (<see cref="Open"/> is false) instead.</para>
/// </remarks>
public static unsafe class RaylibWindow
{
    /// <summary>The exit code of a process whose window could not be started.</summary>
    public const int FailedExitCode = 1;

    // The window library's error codes that mean it cannot make what was asked for.
    private const int ApiUnavailable = 0x10006;
    private const int VersionUnavailable = 0x10007;
    private const int FormatUnavailable = 0x10009;

    private static volatile ILogger? s_log;
    private static volatile bool s_opening;
    private static volatile bool s_glLoaded;
    private static string? s_platformError;
    private static bool s_callbackSet;

    /// <summary>Sends raylib's messages from now on to <paramref name="log"/> (to stderr when null).</summary>
    public static void RouteLog(ILogger? log)
    {
        s_log = log;
        if (s_callbackSet)
            return;
        s_callbackSet = true;
        SetTraceLogCallback(&OnMessage);
    }

    /// <summary>raylib's <c>InitWindow</c> on the DISPLAY, with the failures it does not survive reported first or
    /// turned into a logged exit (see the remarks).</summary>
    /// <returns>Whether the window is open.</returns>
    public static bool Open(int width, int height, string title, ILogger? log)
    {
        RouteLog(log);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        // Held until the window has its own connection: the server must not reset in between (see DisplayProbe).
        using var held = DisplayProbe.Hold(display);
        if (held is { IsOpen: false })
        {
            Report(log, $"The X display \"{DisplayProbe.Printable(display ?? "")}\" refused the window's connection. Check DISPLAY and the X server, or run with --headless");
            return false;
        }
        s_platformError = null;
        s_opening = true;
        try
        {
            InitWindow(width, height, title);
        }
        finally
        {
            s_opening = false;
        }
        if (!IsWindowReady())
            return false;
        s_glLoaded = true;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        string message;
        var log = s_log;
        try
        {
            message = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
            if (log is not null)
                log.Log(Level(level), "raylib: {Message}", message);
            else
                Console.Error.WriteLine("raylib: " + message);
        }
        catch (Exception)
        {
            return; // nothing may be thrown back into native code; a lost line is all it costs
        }
        if (!s_opening)
            return;
        if (GlfwError(message) is var (code, description))
        {
            s_platformError = description;
            // No context for the window, or no window for the context: raylib goes on to place the window it has not got.
            if (code is ApiUnavailable or VersionUnavailable or FormatUnavailable ||
                description.Contains("Failed to create", StringComparison.Ordinal))
                FailStart(log, message);
        }
        // The window library did not start (the display refused it): raylib goes on into GL, loaded only if a window
        // was open before.
        else if (!s_glLoaded && message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal))
        {
            FailStart(log, message);
        }
    }

    /// <summary>raylib passes the window library's errors on as "GLFW: Error: 65543 Description: GLX: …".</summary>
    private static (int Code, string Description)? GlfwError(string message)
    {
        const string Prefix = "GLFW: Error:";
        const string Label = "Description:";
        if (!message.StartsWith(Prefix, StringComparison.Ordinal))
            return null;
        int at = message.IndexOf(Label, StringComparison.Ordinal);
        if (at < 0)
            return (0, message[Prefix.Length..].Trim());
        _ = int.TryParse(message.AsSpan(Prefix.Length, at - Prefix.Length).Trim(), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int code);
        return (code, message[(at + Label.Length)..].Trim());
    }

    private static void FailStart(ILogger? log, string message)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        string reason = s_platformError ?? message;
        Report(log, $"The window could not be opened on the X display \"{DisplayProbe.Printable(display)}\" ({reason}); it needs an OpenGL 3.3 context there. Check DISPLAY, the X server and the graphics driver, or run with --headless");
        Console.Error.Flush();
        Environment.Exit(FailedExitCode);
    }

    private static void Report(ILogger? log, string problem)
    {
        if (log is not null)
            log.LogError("{Problem}", problem);
        else
            Console.Error.WriteLine(problem);
    }

    private static LogLevel Level(int raylibLevel) => (TraceLogLevel)raylibLevel switch
    {
        TraceLogLevel.Trace => LogLevel.Trace,
        TraceLogLevel.Debug => LogLevel.Debug,
        TraceLogLevel.Info => LogLevel.Information,
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error => LogLevel.Error,
        TraceLogLevel.Fatal => LogLevel.Critical,
        _ => LogLevel.Information,
    };
}
