using Microsoft.Extensions.Logging;

namespace Pista.Engine.Platform;

/// <summary>Builds the run's logger: stderr plus <c>pista.log</c> in the state directory, kept to a bounded size
/// (<see cref="LogFile"/>, <see cref="TextLoggerProvider"/>).</summary>
public static class Logging
{
    public const string FileName = "pista.log";

    /// <summary>The size past which the log file is moved to <c>pista.log.1</c> and begun afresh.</summary>
    public const long DefaultMaxFileBytes = 1 << 20;

    public static ILoggerFactory Create(string? stateDirectory, LogLevel minimum = LogLevel.Information,
        long maxFileBytes = DefaultMaxFileBytes)
    {
        TextWriter? file = null;
        string? fileError = null;
        if (stateDirectory is not null)
        {
            try
            {
                Directory.CreateDirectory(stateDirectory);
                // One write per line (the provider flushes each one), at the end of the file whoever else writes it.
                file = new LogFile(Path.Combine(stateDirectory, FileName), maxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fileError = Storage.FolderCheck.Reason(e, stateDirectory);
            }
        }
        var factory = LoggerFactory.Create(b =>
        {
            b.SetMinimumLevel(minimum);
            b.AddProvider(new TextLoggerProvider(Console.Error, minimum));
            if (file is not null)
                b.AddProvider(new TextLoggerProvider(file, minimum, ownsWriter: true));
        });
        if (fileError is not null)
            factory.CreateLogger("Pista").LogWarning("No log file in {Dir}: {Error}; logging to stderr only", stateDirectory, fileError);
        return factory;
    }
}
