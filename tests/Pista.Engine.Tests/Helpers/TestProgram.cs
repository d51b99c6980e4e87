using System.Diagnostics;
using System.Globalization;
using Microsoft.Extensions.Logging.Abstractions;
using Pista.Engine.Storage;

namespace Pista.Engine.Tests.Helpers;

/// <summary>Entry point of the test assembly when it is started as a child process.</summary>
/// <remarks>
/// The test runner loads this assembly as a library and never calls Main; tests that need a process they
/// can kill start the assembly again with <c>dotnet exec</c> and a command word.
/// </remarks>
internal static class TestProgram
{
    public const string SetPrefsCommand = "set-prefs";
    public const string SavedLine = "saved";

    /// <summary>Starts this assembly as a child with redirected standard input and output.</summary>
    public static Process StartChild(params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(typeof(TestProgram).Assembly.Location);
        foreach (string a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start " + host);
    }

    public static int Main(string[] args)
    {
        if (args.Length >= 1 && args[0] == SetPrefsCommand)
            return SetPrefs(args[1], args.AsSpan(2));
        Console.Error.WriteLine("unknown command");
        return 2;
    }

    /// <summary>Sets "i:key=123" and "f:key=1.5" values, reports, then waits to be killed.</summary>
    private static int SetPrefs(string directory, ReadOnlySpan<string> values)
    {
        var store = new PreferenceStore(directory, NullLogger.Instance);
        foreach (string v in values)
        {
            int eq = v.IndexOf('=');
            string key = v[2..eq];
            string text = v[(eq + 1)..];
            if (v.StartsWith("i:", StringComparison.Ordinal))
                store.SetInt(key, int.Parse(text, CultureInfo.InvariantCulture));
            else
                store.SetFloat(key, float.Parse(text, CultureInfo.InvariantCulture));
        }
        Console.Out.WriteLine(SavedLine);
        Console.Out.Flush();
        Console.In.ReadLine();
        return 0;
    }
}
