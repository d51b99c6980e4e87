using Microsoft.Extensions.Logging;

namespace Pista.Content.Tests.Helpers;

/// <summary>A logger factory that keeps every warning and error an engine reports, for asserting a clean run.</summary>
internal sealed class ErrorLog : ILoggerFactory, ILogger
{
    public List<string> Problems { get; } = [];

    public ILogger CreateLogger(string categoryName) => this;

    public void AddProvider(ILoggerProvider provider) { }

    public void Dispose() { }

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
        Func<TState, Exception?, string> formatter)
    {
        if (logLevel >= LogLevel.Warning)
            Problems.Add($"{logLevel}: {formatter(state, exception)} {exception}");
    }
}
