using System.Diagnostics;

namespace Pista.Engine.UI;

/// <summary>Finds the UI font's file: a copy shipped beside the program (the package carries one), else fontconfig's
/// answer, then the usual package paths.</summary>
public static class FontLocator
{
    /// <summary>The folder beside the program where a package puts its fonts.</summary>
    public const string ShippedFolder = "fonts";

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
    ];

    /// <summary>The path of DejaVu Sans (or its bold face), or null when it is not installed.</summary>
    public static string? FindDejaVuSans(bool bold = false)
    {
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFolder, file);
        if (File.Exists(shipped))
            return shipped;
        string? fc = FontConfig(bold ? "DejaVu Sans:bold" : "DejaVu Sans");
        if (fc is not null && Path.GetFileName(fc).Equals(file, StringComparison.OrdinalIgnoreCase))
            return fc;
        foreach (var p in RegularPaths)
        {
            var candidate = Path.Combine(Path.GetDirectoryName(p)!, file);
            if (File.Exists(candidate))
                return candidate;
        }
        // fontconfig may have substituted another family; accept it only if it is a DejaVu Sans face.
        return fc is not null && Path.GetFileName(fc).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? fc : null;
    }

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null)
                return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(2000))
                return null;
            return p.ExitCode == 0 && output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
