using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Pista.Game.Shell;

/// <summary>
/// The shell's web GETs: one shared client, a time-out on every request, a cap on the reply's size, a few redirects
/// and only to http or https, no cookies. Every failure comes back as null (or false) with a log line, never as an
/// exception.
/// </summary>
/// <remarks>Safe to call from worker threads; nothing here touches the engine. Logged addresses have the access key
/// and any other registered secret replaced by "***".</remarks>
public sealed class WebRequests
{
    public const int DefaultMaxReplyBytes = 64 * 1024;

    // One client for the run: sockets are pooled and reused, and DNS changes are picked up after a few minutes.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        AutomaticDecompression = DecompressionMethods.None,
        ConnectTimeout = TimeSpan.FromSeconds(4),
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        MaxResponseHeadersLength = 16,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
        DefaultRequestHeaders = { { "User-Agent", "pista" } },
    };

    private readonly string[] _secrets;

    public WebRequests(ILogger? log = null, IEnumerable<string>? secrets = null)
    {
        Log = log ?? NullLogger.Instance;
        _secrets = secrets?.Where(s => !string.IsNullOrEmpty(s)).ToArray() ?? [];
    }

    public ILogger Log { get; }

    /// <summary>How long one request (headers and body, every redirect hop included) may take.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>How long the whole region detection (up to five requests) may take.</summary>
    public TimeSpan TotalTimeout { get; init; } = TimeSpan.FromSeconds(12);

    /// <summary>The clock the time-outs run on.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public int MaxReplyBytes { get; init; } = DefaultMaxReplyBytes;

    public int MaxRedirects { get; init; } = 3;

    /// <summary>GETs <paramref name="url"/> and reads the whole reply as UTF-8 text (without a leading byte-order mark);
    /// null on any failure.</summary>
    public async Task<string?> GetTextAsync(string url, CancellationToken cancel = default)
    {
        using var timer = new CancellationTokenSource(RequestTimeout, Clock);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        try
        {
            using var response = await SendAsync(url, timeout.Token).ConfigureAwait(false);
            if (response is null)
                return null;
            return await ReadCappedAsync(url, response, timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException or
                                      NotSupportedException or FormatException)
        {
            Fail(url, cancel.IsCancellationRequested ? "cancelled" : e is OperationCanceledException ? $"no reply within {RequestTimeout.TotalSeconds:0.#} s" : e.Message);
            return null;
        }
    }

    /// <summary>Opens <paramref name="url"/> and closes it at once: true when the page answered with success.</summary>
    public async Task<bool> ProbeAsync(string url, CancellationToken cancel = default)
    {
        using var timer = new CancellationTokenSource(RequestTimeout, Clock);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        try
        {
            using var response = await SendAsync(url, timeout.Token).ConfigureAwait(false);
            return response is not null;
        }
        catch (Exception e) when (e is OperationCanceledException or HttpRequestException or IOException or InvalidOperationException or
                                      NotSupportedException or FormatException)
        {
            Fail(url, e is OperationCanceledException ? $"no reply within {RequestTimeout.TotalSeconds:0.#} s" : e.Message);
            return false;
        }
    }

    /// <summary>The address as it may appear in a log line: the access key's value and every secret replaced.</summary>
    public string ForLog(string url) => Redact(url, _secrets);

    public static string Redact(string text, IReadOnlyList<string> secrets)
    {
        foreach (var s in secrets)
        {
            if (s.Length > 0)
                text = text.Replace(s, "***", StringComparison.Ordinal);
        }
        int i = text.IndexOf("access_key=", StringComparison.OrdinalIgnoreCase);
        while (i >= 0)
        {
            int start = i + "access_key=".Length;
            int end = text.IndexOfAny(['&', '#', ' '], start);
            if (end < 0)
                end = text.Length;
            text = string.Concat(text.AsSpan(0, start), "***", text.AsSpan(end));
            i = text.IndexOf("access_key=", start + 3, StringComparison.OrdinalIgnoreCase);
        }
        return text;
    }

    /// <summary>The success response after following redirects, or null (logged) when there is none.</summary>
    private async Task<HttpResponseMessage?> SendAsync(string url, CancellationToken token)
    {
        if (!TryWebUri(url, out var uri))
        {
            Fail(url, "not an http or https address");
            return null;
        }
        for (int hop = 0; ; hop++)
        {
            Log.LogDebug("GET {Url}", ForLog(uri.OriginalString));
            var request = new HttpRequestMessage(HttpMethod.Get, uri);
            HttpResponseMessage response;
            try
            {
                response = await s_client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            }
            finally
            {
                request.Dispose();
            }
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                response.Dispose();
                if (hop >= MaxRedirects)
                {
                    Fail(url, $"more than {MaxRedirects} redirects");
                    return null;
                }
                var next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                {
                    Fail(url, $"redirect to a {next.Scheme} address refused");
                    return null;
                }
                uri = next;
                continue;
            }
            if (status is < 200 or >= 300)
            {
                response.Dispose();
                Fail(url, $"status {status}");
                return null;
            }
            return response;
        }
    }

    private async Task<string?> ReadCappedAsync(string url, HttpResponseMessage response, CancellationToken token)
    {
        if (response.Content.Headers.ContentLength is long declared && declared > MaxReplyBytes)
        {
            Fail(url, $"reply of {declared} bytes is over the {MaxReplyBytes} byte limit");
            return null;
        }
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(MaxReplyBytes + 1, 8192)];
        using var body = new MemoryStream();
        while (true)
        {
            int n = await stream.ReadAsync(buffer, token).ConfigureAwait(false);
            if (n == 0)
                break;
            body.Write(buffer, 0, n);
            if (body.Length > MaxReplyBytes)
            {
                Fail(url, $"reply is over the {MaxReplyBytes} byte limit");
                return null;
            }
        }
        // A byte-order mark in front is a marker of the encoding, not part of the text (a JSON reader refuses it).
        var bytes = body.GetBuffer().AsSpan(0, (int)body.Length);
        if (bytes.StartsWith(Encoding.UTF8.Preamble))
            bytes = bytes[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(bytes);
    }

    private static bool TryWebUri(string url, out Uri uri)
    {
        // The path and query go out exactly as built (a geolocation query carries the address between braces).
        var options = new UriCreationOptions { DangerousDisablePathAndQueryCanonicalization = true };
        // A bare scheme and host means its root page.
        if (Uri.TryCreate(url, UriKind.Absolute, out var plain) && plain.IsAbsoluteUri && plain.IsWellFormedOriginalString() &&
            plain.GetComponents(UriComponents.Path, UriFormat.UriEscaped).Length == 0 && !url.TrimEnd().EndsWith('/') &&
            plain.Query.Length == 0 && plain.Fragment.Length == 0)
            url = url.TrimEnd() + "/";
        if (Uri.TryCreate(url, in options, out var parsed) && parsed.IsAbsoluteUri &&
            (parsed.Scheme == Uri.UriSchemeHttp || parsed.Scheme == Uri.UriSchemeHttps) && parsed.Host.Length > 0)
        {
            uri = parsed;
            return true;
        }
        uri = null!;
        return false;
    }

    private void Fail(string url, string reason) =>
        Log.LogInformation("Web request to {Url} failed: {Reason}", ForLog(url), Redact(reason, _secrets));
}
