using System.Diagnostics;

namespace Pista.Engine.UI;

/// <summary>Finds the UI font's file: a copy shipped beside the program (the package carries one), else fontconfig's
/// answer, then the usual package paths.</summary>
public static class FontLocator
{
    /// <summary>The folder beside the program where a package puts its fonts.</summary>
    public const string ShippedFolder = "fonts";

    /// <summary>How long fontconfig is given to answer; a hung look-up must not hold up the start.</summary>
    public static readonly TimeSpan LookupTimeout = TimeSpan.FromSeconds(2);

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>The path of DejaVu Sans (or its bold face), or null when it is not installed.</summary>
    /// <remarks>The first existing candidate; whether its contents are sound is <see cref="FontFileCheck"/>'s business.</remarks>
    public static string? FindDejaVuSans(bool bold = false) => Candidates(bold).FirstOrDefault();

    /// <summary>Every file that may hold DejaVu Sans (or its bold face), best first: fontconfig's answer when it
    /// names that face, then the package paths that exist, then a DejaVu Sans face fontconfig chose instead.</summary>
    public static IReadOnlyList<string> Candidates(bool bold = false) => Candidates(bold, "fc-match", TimeProvider.System);

    internal static IReadOnlyList<string> Candidates(bool bold, string fontConfigCommand, TimeProvider clock)
    {
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        var list = new List<string>();
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFolder, file);
        if (File.Exists(shipped))
            list.Add(shipped);
        string? fc = FontConfig(fontConfigCommand, bold ? "DejaVu Sans:bold" : "DejaVu Sans", clock);
        if (fc is not null && Path.GetFileName(fc).Equals(file, StringComparison.OrdinalIgnoreCase))
            list.Add(fc);
        foreach (var p in RegularPaths)
        {
            var candidate = Path.Combine(Path.GetDirectoryName(p)!, file);
            if (File.Exists(candidate) && !list.Contains(candidate))
                list.Add(candidate);
        }
        // fontconfig may have substituted another family; accept it only if it is a DejaVu Sans face.
        if (fc is not null && !list.Contains(fc) && Path.GetFileName(fc).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase))
            list.Add(fc);
        return list;
    }

    internal static string? FontConfig(string command, string pattern, TimeProvider clock)
    {
        try
        {
            var psi = new ProcessStartInfo(command, ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            // Read while waiting, not before: reading to the end first would wait as long as the process lives.
            var output = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!Within(p.WaitForExitAsync, clock) || !Within(output.WaitAsync, clock))
            {
                TryKill(p);
                return null;
            }
            string path = output.Result.Trim();
            return p.ExitCode == 0 && path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>Waits for <paramref name="wait"/> for at most <see cref="LookupTimeout"/> on <paramref name="clock"/>.</summary>
    private static bool Within(Func<CancellationToken, Task> wait, TimeProvider clock)
    {
        using var timeout = new CancellationTokenSource(LookupTimeout, clock);
        try
        {
            wait(timeout.Token).GetAwaiter().GetResult();
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private static void TryKill(Process p)
    {
        try
        {
            p.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // It ended by itself meanwhile.
        }
    }
}
