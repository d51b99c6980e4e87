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
    public const string WindowCommand = "window";

    /// <summary>Starts this assembly as a child with redirected standard input and output.</summary>
    public static Process StartChild(params string[] args) => StartChild(null, args);

    /// <param name="environment">Variables to set (a null value removes one) in the child's environment.</param>
    public static Process StartChild(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }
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
        if (args.Length >= 1 && args[0] == WindowCommand)
            return Window();
        Console.Error.WriteLine("unknown command");
        return 2;
    }

    /// <summary>Opens the real window host on an empty scene for a few frames; its exit code is the host's.</summary>
    private static int Window()
    {
        using var log = Pista.Engine.Platform.Logging.Create(null);
        var engine = new Pista.Engine.Core.GameEngine(log, 1);
        engine.Scenes.Register("empty", _ => { });
        return new Pista.Engine.Platform.WindowHost(engine, new Pista.Engine.Platform.WindowOptions { Hidden = true, VSync = false })
            .Run("empty", frames: 3);
    }

    /// <summary>Sets "i:key=123" and "f:key=1.5" values, reports, then waits to be killed.</summary>
    private static int SetPrefs(string directory, ReadOnlySpan<string> values)
    {
        using var store = new PreferenceStore(directory, NullLogger.Instance);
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
