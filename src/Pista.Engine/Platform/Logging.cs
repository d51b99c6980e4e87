using Microsoft.Extensions.Logging;

namespace Pista.Engine.Platform;

/// <summary>Builds the run's logger: stderr plus <c>pista.log</c> in the state directory.</summary>
public static class Logging
{
    public static ILoggerFactory Create(string? stateDirectory, LogLevel minimum = LogLevel.Information)
    {
        TextWriter? file = null;
        string? fileError = null;
        if (stateDirectory is not null)
        {
            try
            {
                Directory.CreateDirectory(stateDirectory);
                // One write per line (the provider flushes each one), at the end of the file whoever else writes it.
                file = new StreamWriter(AppendOnlyFile.Open(Path.Combine(stateDirectory, "pista.log")),
                    new System.Text.UTF8Encoding(false), 16384) { AutoFlush = false };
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
                b.AddProvider(new TextLoggerProvider(file, minimum));
        });
        if (fileError is not null)
            factory.CreateLogger("Pista").LogWarning("No log file in {Dir}: {Error}; logging to stderr only", stateDirectory, fileError);
        return factory;
    }
}
