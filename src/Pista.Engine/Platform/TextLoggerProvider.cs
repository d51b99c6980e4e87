using Microsoft.Extensions.Logging;

namespace Pista.Engine.Platform;

/// <summary>Writes log lines to a text writer (stderr, or the log file), one line per message, flushed at once.</summary>
/// <remarks>
/// <para>A message longer than <see cref="MaxMessageChars"/> is cut there, its length said. A warning or error
/// logged from the same place (the same category and message template) more than <see cref="MaxRepeats"/> times in
/// a run is left out after that; the count of those left out is written before the next line that is written, and at
/// the end. So a flood of bad input costs a few lines, not one line each.</para>
/// </remarks>
public sealed class TextLoggerProvider(TextWriter writer, LogLevel minimum = LogLevel.Information, bool ownsWriter = false)
    : ILoggerProvider
{
    /// <summary>Characters of a message kept; the rest is left out.</summary>
    public const int MaxMessageChars = 2000;

    /// <summary>Times a warning or error from one place is written in a run before the rest are only counted.</summary>
    public const int MaxRepeats = 10;

    // Messages without a template are told apart by their text: past this many, new ones are not counted.
    private const int MaxTracked = 1000;

    private readonly Lock _gate = new();
    private readonly LogLevel _minimum = minimum;
    private readonly Dictionary<(LogLevel, string, string), int> _seen = [];
    private readonly List<(LogLevel Level, string Category, string Template)> _leftOutOrder = [];
    private readonly Dictionary<(LogLevel, string, string), int> _leftOut = [];

    public ILogger CreateLogger(string categoryName) => new TextLogger(this, categoryName);

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                WriteLeftOut();
                writer.Flush();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
            }
            if (ownsWriter)
                writer.Dispose();
        }
    }

    private void Write(LogLevel level, string category, string template, string message, Exception? e)
    {
        lock (_gate)
        {
            try
            {
                if (level >= LogLevel.Warning && IsRepeat(level, category, template))
                    return;
                WriteLeftOut();
                writer.WriteLine(Line(level, category, Cut(message)));
                if (e is not null)
                    writer.WriteLine(Cut(e.ToString()));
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

    /// <summary>Counts the message; true (and counted as left out) when it has been written often enough.</summary>
    private bool IsRepeat(LogLevel level, string category, string template)
    {
        var key = (level, category, template);
        if (!_seen.TryGetValue(key, out int times))
        {
            if (_seen.Count < MaxTracked)
                _seen[key] = 1;
            return false;
        }
        _seen[key] = times + 1;
        if (times < MaxRepeats)
            return false;
        if (_leftOut.TryGetValue(key, out int n))
            _leftOut[key] = n + 1;
        else
        {
            _leftOut[key] = 1;
            _leftOutOrder.Add(key);
        }
        return true;
    }

    private void WriteLeftOut()
    {
        foreach (var key in _leftOutOrder)
        {
            string what = key.Level == LogLevel.Warning ? "warnings" : "errors";
            writer.WriteLine(Line(key.Level, key.Category, $"({_leftOut[key]} more {what} like this left out: {Cut(key.Template)})"));
        }
        _leftOutOrder.Clear();
        _leftOut.Clear();
    }

    private static string Line(LogLevel level, string category, string message) =>
        $"{DateTime.UtcNow:HH:mm:ss.fff} {Short(level)} {category}: {message}";

    private static string Cut(string text) =>
        text.Length <= MaxMessageChars ? text : $"{text[..MaxMessageChars]}… (cut; {text.Length} characters in all)";

    private static string Short(LogLevel l) => l switch
    {
        LogLevel.Trace => "trce",
        LogLevel.Debug => "dbug",
        LogLevel.Information => "info",
        LogLevel.Warning => "warn",
        LogLevel.Error => "fail",
        _ => "crit",
    };

    /// <summary>The message's template ("Unknown setting {Key}"), which is the same for every message logged from one
    /// place; the message itself when it has none.</summary>
    private static string TemplateOf<TState>(TState state, string message) =>
        state is IReadOnlyList<KeyValuePair<string, object?>> { Count: > 0 } values &&
        values[^1] is { Key: "{OriginalFormat}", Value: string template }
            ? template
            : message;

    private sealed class TextLogger(TextLoggerProvider owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= owner._minimum && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception,
            Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            string message = formatter(state, exception);
            owner.Write(logLevel, category, TemplateOf(state, message), message, exception);
        }
    }
}
