using System.Diagnostics;

namespace Pista.Bench;

/// <summary>
/// Runs one case of a bench in a process of its own, so that each case starts as a player's first race does (no
/// code compiled yet) and no case's figures depend on the cases that ran before it.
/// </summary>
/// <remarks>Inside such a process a bench measures its case three times alike: the first time is the cold figure,
/// the third the steady one (by then the hot code has been recompiled at its final tier; a race of warm-up in the
/// same run is not enough for that).</remarks>
public static class FreshProcess
{
    private const string CaseVariable = "PISTA_BENCH_CASE";

    /// <summary>The case this process was started to measure, or null in the process that starts them.</summary>
    public static int? Case => int.TryParse(Environment.GetEnvironmentVariable(CaseVariable), out int c) ? c : null;

    /// <summary>Runs bench <paramref name="bench"/> for case <paramref name="value"/> in a new process and returns
    /// the JSON lines it printed (an error line when it printed none).</summary>
    public static List<string> Run(string bench, int value)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
            info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        info.ArgumentList.Add(bench);
        info.Environment[CaseVariable] = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var lines = new List<string>();
        using var p = Process.Start(info)!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) is not null)
        {
            if (line.StartsWith('{'))
                lines.Add(line);
        }
        p.WaitForExit();
        if (lines.Count == 0)
            lines.Add(Json.Line(bench, ("case", value), ("error", $"the measuring process printed nothing (exit {p.ExitCode})")));
        return lines;
    }

    /// <summary>The median and the 95th percentile of the first <paramref name="n"/> values (sorts them).</summary>
    public static (double Median, double P95) Spread(double[] values, int n)
    {
        if (n == 0)
            return (double.NaN, double.NaN);
        Array.Sort(values, 0, n);
        return (values[n / 2], values[n * 95 / 100]);
    }
}
