/*
 * Collects log entries from the loggers it creates into one shared queue, so a test can hand it to
 * an engine and read the reports afterwards. Category names and event ids are not kept.
 */
using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Tests.Helpers;

/// <summary>Keeps every log line so a test can check what was reported.</summary>
public sealed class CapturingLoggerFactory : ILoggerFactory
{
    public ConcurrentQueue<(LogLevel Level, string Message, Exception? Exception)> Entries { get; } = new();

    /// <summary>
    /// Filters lazily, so enumerating the result again also picks up entries logged since.
    /// </summary>
    public IEnumerable<string> Messages(LogLevel atLeast) =>
        Entries.Where(e => e.Level >= atLeast).Select(e => e.Message);

    public ILogger CreateLogger(string categoryName) => new Logger(this);
    public void AddProvider(ILoggerProvider provider) { }
    public void Dispose() { }

    private sealed class Logger(CapturingLoggerFactory owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// Accepts every level so that callers which ask first still log.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter) =>
            owner.Entries.Enqueue((logLevel, formatter(state, exception), exception));
    }
}
