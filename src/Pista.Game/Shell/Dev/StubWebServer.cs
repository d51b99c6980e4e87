using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pista.Game.Shell.Dev;

/// <summary>What a stub answers to one request.</summary>
public sealed record StubReply(int Status, string Body, string ContentType = "application/json")
{
    /// <summary>Extra header lines ("Location: …").</summary>
    public IReadOnlyList<string> Headers { get; init; } = [];

    /// <summary>How long the stub waits before it answers.</summary>
    public TimeSpan Delay { get; init; }

    public static StubReply Json(string body) => new(200, body);
    public static StubReply Text(string body) => new(200, body, "text/html");
    public static StubReply Error(int status) => new(status, "");
    public static StubReply Redirect(string location) => new(302, "") { Headers = [$"Location: {location}"] };
}

/// <summary>
/// A tiny HTTP/1.1 server on the loopback interface (a free port), answering every GET from a handler: stands in for
/// the address-echo, geolocation and probe services in the developer preview and in tests, so nothing reaches the
/// internet.
/// </summary>
public sealed class StubWebServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly Func<string, StubReply> _handler;
    private readonly CancellationTokenSource _stop = new();
    private readonly TimeProvider _clock;

    /// <param name="handler">The reply to each request's path and query.</param>
    /// <param name="clock">The clock the replies' delays run on.</param>
    public StubWebServer(Func<string, StubReply> handler, TimeProvider? clock = null)
    {
        _handler = handler;
        _clock = clock ?? TimeProvider.System;
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}";

    /// <summary>The path and query of every request, in the order they arrived.</summary>
    public ConcurrentQueue<string> Requests { get; } = new();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                string? target = await ReadRequestTarget(stream).ConfigureAwait(false);
                if (target is null)
                    return;
                var reply = _handler(target);
                // The delay starts before the request is listed: whoever sees it listed may move the clock on.
                var delay = reply.Delay > TimeSpan.Zero ? Task.Delay(reply.Delay, _clock, _stop.Token) : Task.CompletedTask;
                Requests.Enqueue(target);
                await delay.ConfigureAwait(false);
                byte[] body = Encoding.UTF8.GetBytes(reply.Body);
                var head = new StringBuilder();
                head.Append("HTTP/1.1 ").Append(reply.Status).Append(" Stub\r\n");
                head.Append("Content-Type: ").Append(reply.ContentType).Append("; charset=utf-8\r\n");
                head.Append("Content-Length: ").Append(body.Length).Append("\r\n");
                head.Append("Connection: close\r\n");
                foreach (var h in reply.Headers)
                    head.Append(h).Append("\r\n");
                head.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), _stop.Token).ConfigureAwait(false);
                await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client gave up (a time-out or a reply too big): nothing to do.
            }
        }
    }

    private static async Task<string?> ReadRequestTarget(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        int length = 0;
        while (length < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(length)).ConfigureAwait(false);
            if (n == 0)
                return null;
            length += n;
            string text = Encoding.ASCII.GetString(buffer, 0, length);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                string[] line = text[..text.IndexOf('\r')].Split(' ');
                return line.Length >= 2 ? line[1] : null;
            }
        }
        return null;
    }
}
