/*
 * Records formatted messages in a list in call order. The text is built at the time of the call;
 * the exception goes to the formatter but is not stored.
 */
using Microsoft.Extensions.Logging;

namespace Pista.Engine.Tests.Helpers;

/// <summary>A logger that keeps what it is told, for checking warnings and errors.</summary>
internal sealed class ListLogger : ILogger
{
    public List<(LogLevel Level, string Message)> Entries { get; } = [];

    /// <summary>
    /// Matches this level exactly, so errors are not counted as warnings.
    /// </summary>
    public int Count(LogLevel level) => Entries.Count(e => e.Level == level);

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter) =>
        Entries.Add((logLevel, formatter(state, exception)));
}
