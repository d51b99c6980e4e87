using System.Globalization;
using Pista.Fuzz;

namespace Pista.Bench;

/// <summary>
/// Every reader of outside data under a million generated damaged and hostile inputs (or the count given after the
/// name: <c>bench fuzz 20000</c>), on every core: one line per reader with the cases run, the failures (a failure
/// also prints the shrunk input and the seed that repeats it), the cases per second and the slowest case.
/// </summary>
public static class FuzzBench
{
    private const long DefaultCases = 1_000_000;

    public static string Run()
    {
        string[] args = Environment.GetCommandLineArgs();
        long cases = args.Length > 2 && long.TryParse(args[2], NumberStyles.None, CultureInfo.InvariantCulture, out long n) && n > 0 ? n : DefaultCases;
        foreach (var reader in FuzzReader.All)
        {
            int failures = 0;
            FuzzResult result;
            try
            {
                result = reader.Run(cases);
            }
            catch (CsCheck.CsCheckException e)
            {
                failures = 1;
                Console.Error.WriteLine($"{reader.Name}: {e.Message}\n{e.InnerException}");
                result = new FuzzResult(reader.Name, cases, double.NaN, double.NaN);
            }
            Console.WriteLine(Json.Line("fuzz", ("reader", reader.Name), ("cases", result.Cases), ("failures", failures),
                ("cases_per_s", result.Cases / result.Seconds), ("slowest_case_ms", result.SlowestCaseMs), ("seconds", result.Seconds)));
        }
        return "";
    }
}
