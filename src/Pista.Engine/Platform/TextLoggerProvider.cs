/*
 * Turns log calls into UTC-stamped text on one shared writer. Each logger holds just its category
 * and its provider; it filters by level, formats the message and passes it to Write, where one
 * lock serialises the output of all loggers. Disposing flushes the writer but leaves it open for
 * its owner.
 */
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Platform;

/// <summary>Writes log lines to a text writer (stderr, or the log file), one line per message, flushed at once.</summary>
public sealed class TextLoggerProvider(TextWriter writer, LogLevel minimum = LogLevel.Information) : ILoggerProvider
{
    private readonly Lock _gate = new();
    private readonly LogLevel _minimum = minimum;

    public ILogger CreateLogger(string categoryName) => new TextLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
            writer.Flush();
    }

    private void Write(LogLevel level, string category, string message, Exception? e)
    {
        // Stamped before the lock is taken, so threads that contend can write times slightly out
        // of order.
        string line = $"{DateTime.UtcNow:HH:mm:ss.fff} {Short(level)} {category}: {message}";
        // Keeps a message and its exception text adjacent when several threads log.
        lock (_gate)
        {
            try
            {
                writer.WriteLine(line);
                if (e is not null)
                    writer.WriteLine(e.ToString());
                writer.Flush();
            }
            catch (IOException)
            {
                // A full disk or closed pipe must not take the game down with it.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>
    /// Critical takes the default arm; None is filtered out by IsEnabled beforehand.
    /// </summary>
    private static string Short(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    private sealed class TextLogger(TextLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        /// <summary>
        /// None is the highest level value, so it would pass the minimum test alone.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner._minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (IsEnabled(logLevel))
                owner.Write(logLevel, category, formatter(state, exception), exception);
        }
    }
}
