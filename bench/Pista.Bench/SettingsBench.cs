/*
 * Times `GameSettings.Load` on two user files written in turn to the same scratch directory, so
 * each `LoadMs` call must come before the next write, and returns both figures as one JSON line.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Platform;
using Pista.Game.Common;

namespace Pista.Bench;

/// <summary>What reading the settings costs at start: a normal user file, and one stuffed with unknown keys.</summary>
public static class SettingsBench
{
    public static string Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pista-settings-bench-" + Environment.ProcessId);
        try
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, GameSettings.UserFileName), """{ "Window": { "Width": 1600 } }""");
            double plain = LoadMs(dir);
            const int junkKeys = 40_000;
            var junk = new StringBuilder("""{ "Junk": {""");
            // The comma goes before each entry but the first, which keeps the JSON valid;
            // five-digit padding gives distinct keys of equal length, K00000 to K39999.
            for (int i = 0; i < junkKeys; i++)
                junk.Append(i == 0 ? "" : ",").Append($"\"K{i:D5}\": 1");
            File.WriteAllText(Path.Combine(dir, GameSettings.UserFileName), junk.Append("} }").ToString());
            double stuffed = LoadMs(dir);
            return Json.Line("settings", ("load_ms", plain), ("unknown_keys", junkKeys), ("load_with_unknown_keys_ms", stuffed));
        }
        finally
        {
            // Swallowing the `IOException` keeps a failed clean-up from replacing the result or an
            // earlier exception; other exception types still escape.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static double LoadMs(string configDir)
    {
        // This untimed load takes the JIT and other first-use costs, leaving a single warm sample
        // to be timed.
        _ = GameSettings.Load(AppContext.BaseDirectory, configDir, [], NullLogger.Instance, GameSettingRows.All); // warm
        long t0 = Stopwatch.GetTimestamp();
        _ = GameSettings.Load(AppContext.BaseDirectory, configDir, [], NullLogger.Instance, GameSettingRows.All);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
