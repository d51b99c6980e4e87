using System.Diagnostics;
using Microsoft.Extensions.Logging;

namespace Pista.Game.Shell;

/// <summary>Opens web addresses in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false (logged) when it is empty, not http or https, or the opener failed.</summary>
    bool Open(string url);
}

/// <summary>
/// The desktop's own opener (xdg-open, open, or the Windows shell association), started with an argument list so the
/// address is never read by a shell.
/// </summary>
public sealed class SystemUrlOpener(ILogger log) : IUrlOpener
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url, out var uri))
        {
            log.LogInformation(string.IsNullOrWhiteSpace(url) ? "No address configured for this link; nothing opened"
                : "Refused to open \"{Url}\": only http and https addresses are opened", url);
            return false;
        }
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
                start = new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(uri.AbsoluteUri);
            }
            using var p = Process.Start(start);
            log.LogInformation("Opened {Url} in the browser", uri.AbsoluteUri);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            log.LogWarning("Could not open {Url}: {Reason}", uri.AbsoluteUri, e.Message);
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host; anything else (file:, javascript:, a bare word) is refused.</summary>
    public static bool IsWebAddress(string? url, out Uri uri)
    {
        if (!string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u) &&
            (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0)
        {
            uri = u;
            return true;
        }
        uri = null!;
        return false;
    }
}
