using Microsoft.Extensions.Logging;

namespace Pista.Testing;

/// <summary>A logger factory (and logger) that keeps every line, so a test can check what was reported.</summary>
/// <remarks>Safe to log to from several threads: level content is made on workers.</remarks>
public sealed class LogCapture : ILoggerFactory, ILogger
{
    private readonly List<LogEntry> _entries = [];
    private long _lines;

    /// <summary>False: lines below warnings are counted but not kept, for runs long enough that keeping them all
    /// would show up in their memory figures.</summary>
    public bool KeepInformation { get; init; } = true;

    /// <summary>Lines below this are not logged at all, as the game's own logger leaves out debug lines; by default
    /// every line is.</summary>
    public LogLevel MinimumLevel { get; init; } = LogLevel.Trace;

    /// <summary>Every line logged so far, kept or not.</summary>
    public long Lines => Interlocked.Read(ref _lines);

    /// <summary>Every line so far, oldest first (a copy).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }

    /// <summary>The messages of <paramref name="atLeast"/> or worse.</summary>
    public IEnumerable<string> Messages(LogLevel atLeast) => Entries.Where(e => e.Level >= atLeast).Select(e => e.Message);

    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    /// <summary>Warnings and errors with their exceptions, one text each, for asserting a clean run.</summary>
    public IReadOnlyList<string> Problems =>
        [.. Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => $"{e.Level}: {e.Message} {e.Exception}")];

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= MinimumLevel;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (logLevel < MinimumLevel)
            return;
        Interlocked.Increment(ref _lines);
        if (!KeepInformation && logLevel < LogLevel.Warning)
            return;
        var entry = new LogEntry(logLevel, formatter(state, exception), exception);
        lock (_entries)
            _entries.Add(entry);
    }
}
