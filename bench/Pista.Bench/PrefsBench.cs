/*
 * Times single SetFloat calls on a preference store in its own temporary directory, pre-filled
 * with eight records, and returns the median and 95th percentile.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Storage;

namespace Pista.Bench;

/// <summary>What one durable set costs: temp file, fsync, rename, directory fsync.</summary>
public static class PrefsBench
{
    public static string Run()
    {
        string dir = Path.Combine(Path.GetTempPath(), "pista-prefs-bench-" + Environment.ProcessId);
        try
        {
            using var store = new PreferenceStore(dir, NullLogger.Instance);
            // A realistic table: every key the game keeps.
            for (int level = 1; level <= 8; level++)
                store.SetFloat("record1lavel" + level, 300f);
            const int sets = 200;
            var times = new double[sets];
            for (int i = 0; i < sets; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                // The value differs on each pass, from 100 to 100.199, so no set repeats the
                // stored one.
                store.SetFloat("record1lavel1", 100f + i * 0.001f);
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            Array.Sort(times);
            // With the times sorted ascending, these are indexes 100 and 190 of 200.
            return Json.Line("prefs", ("sets", sets), ("durable_set_us_median", times[sets / 2]),
                ("durable_set_us_p95", times[sets * 95 / 100]));
        }
        finally
        {
            // The store, scoped to the try block, is already disposed here; an IOException while
            // deleting does not discard the result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
