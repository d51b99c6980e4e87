using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Pista.Engine.Core;

namespace Pista.Engine.Platform;

/// <summary>
/// Turns the signals that ask a program to stop (SIGTERM from a session manager or <c>kill</c>, SIGINT from Ctrl+C,
/// SIGHUP when the terminal goes away) into an orderly end of the run: the frame under way is finished, the host
/// closes the scenes, so that what is still to be written is saved, and the run ends with exit code 128 + the
/// signal's number, as a shell reports a program the signal ended.
/// </summary>
/// <remarks>
/// <para>Until an engine is attached there is nothing to finish: a signal then ends the process at once, as it
/// would without this class. A second signal while the first is still being handled does the same, so a run
/// stuck in one frame can still be stopped.</para>
/// <para>The handlers run on a thread of their own; <see cref="GameEngine.Quit"/> is safe from there.</para>
/// </remarks>
public sealed class StopSignals : IDisposable
{
    private readonly ILogger _log;
    private readonly Lock _gate = new();
    private readonly List<PosixSignalRegistration> _registrations = new(3);
    private GameEngine? _engine;
    private PosixSignal? _received;

    /// <summary>Handles SIGTERM, SIGINT and SIGHUP until disposed (where the system has them).</summary>
    public StopSignals(ILogger log)
    {
        _log = log;
        foreach (var signal in (ReadOnlySpan<PosixSignal>)[PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP])
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, Handle));
            }
            catch (PlatformNotSupportedException)
            {
                // No such signal here: it keeps its system behaviour.
            }
        }
    }

    /// <summary>The run a signal stops; one that came before it is attached stops it at once.</summary>
    public GameEngine? Engine
    {
        set
        {
            lock (_gate)
            {
                _engine = value;
                if (value is not null && _received is { } signal)
                    value.Quit(ExitCodeOf(signal));
            }
        }
    }

    /// <summary>The first stop signal received, or null.</summary>
    public PosixSignal? Received
    {
        get
        {
            lock (_gate)
                return _received;
        }
    }

    /// <summary>The exit code of a run that <paramref name="signal"/> stopped: 128 + its number.</summary>
    public static int ExitCodeOf(PosixSignal signal) => 128 + Number(signal);

    /// <summary>The signal's usual name ("SIGTERM").</summary>
    public static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGINT => "SIGINT",
        PosixSignal.SIGHUP => "SIGHUP",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }

    /// <summary>What the system's handler does with <paramref name="signal"/>; true when the run is left to end
    /// itself, false when the signal goes on to end the process. Tests call it in place of a real signal.</summary>
    internal bool Deliver(PosixSignal signal)
    {
        lock (_gate)
        {
            string name = Name(signal);
            if (_received is { } first)
            {
                _log.LogWarning("{Signal} while stopping on {First}: ending at once", name, Name(first));
                return false;
            }
            _received = signal;
            if (_engine is null)
            {
                _log.LogInformation("{Signal} before the game started: ending at once", name);
                return false;
            }
            _log.LogInformation("{Signal}: stopping after this frame, saving what is pending", name);
            _engine.Quit(ExitCodeOf(signal));
            return true;
        }
    }

    private void Handle(PosixSignalContext context) => context.Cancel = Deliver(context.Signal);

    // The numbers are the same on Linux, macOS and the BSDs; the enum's own values are placeholders.
    private static int Number(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGHUP => 1,
        PosixSignal.SIGINT => 2,
        PosixSignal.SIGQUIT => 3,
        PosixSignal.SIGTERM => 15,
        _ => 0,
    };
}
