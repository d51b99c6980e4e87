using System.Reflection;

namespace Pista.Game.Shell;

/// <summary>Where the consent record's device facts come from on a desktop; tests point the paths at fixtures.</summary>
public sealed class DeviceInfo
{
    /// <summary>Files whose first line is the machine's identifier, tried in order.</summary>
    public IReadOnlyList<string> MachineIdFiles { get; init; } = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The network interface's hardware address, the fallback when there is no machine identifier.</summary>
    public string AddressFile { get; init; } = "/sys/class/net/wlan0/address";

    /// <summary>The system's product name.</summary>
    public string ProductNameFile { get; init; } = "/sys/devices/virtual/dmi/id/product_name";

    public string ApplicationId { get; init; } = "pista";

    public string ApplicationVersion { get; init; } = AssemblyVersion();

    /// <summary>The machine identifier, or the empty text when no file gives a non-empty first line.</summary>
    public string MachineId()
    {
        foreach (var path in MachineIdFiles)
        {
            string? line = FirstLine(path);
            if (!string.IsNullOrWhiteSpace(line))
                return line.Trim();
        }
        return "";
    }

    /// <summary>The first line of the address file, or null when it cannot be read.</summary>
    public string? AddressLine() => FirstLine(AddressFile);

    public string Model()
    {
        string? line = FirstLine(ProductNameFile)?.Trim();
        return string.IsNullOrEmpty(line) ? "unknown" : line;
    }

    /// <summary>The first line of a small text file, or null when it is missing, unreadable or not a small file.</summary>
    internal static string? FirstLine(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1024);
            using var reader = new StreamReader(stream);
            var buffer = new char[1024];
            int n = reader.ReadBlock(buffer, 0, buffer.Length);
            var text = new string(buffer, 0, n);
            int end = text.IndexOfAny(['\r', '\n']);
            return end >= 0 ? text[..end] : text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string AssemblyVersion()
    {
        var asm = typeof(DeviceInfo).Assembly;
        string? v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v))
            v = asm.GetName().Version?.ToString(3);
        int plus = v?.IndexOf('+') ?? -1;
        return plus > 0 ? v![..plus] : v ?? "1.0.0";
    }
}
