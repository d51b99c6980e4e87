using Microsoft.Extensions.Logging;

namespace Pista.Testing;

/// <summary>One line a <see cref="LogCapture"/> kept.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);
