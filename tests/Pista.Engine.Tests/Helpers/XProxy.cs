using System.Net.Sockets;

namespace Pista.Engine.Tests.Helpers;

/// <summary>A stand-in X display that passes some connections through to a real server and refuses the others
/// (accepted and closed at once), as a server does while it resets after its last client left, or one that limits
/// its clients.</summary>
internal sealed class XProxy : IDisposable
{
    private readonly Socket _listener;
    private readonly string _path;
    private readonly string _server;
    private readonly Func<int, bool> _letThrough;
    private readonly List<Socket> _open = [];
    private readonly Thread _accepter;

    /// <param name="number">The display number it answers as (":number").</param>
    /// <param name="serverNumber">The display number of the real server behind it.</param>
    /// <param name="letThrough">Whether the connection with this index (from 0, in the order they came) goes through.</param>
    public XProxy(int number, int serverNumber, Func<int, bool> letThrough)
    {
        _path = $"/tmp/.X11-unix/X{number}";
        _server = $"/tmp/.X11-unix/X{serverNumber}";
        _letThrough = letThrough;
        _listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        _listener.Bind(new UnixDomainSocketEndPoint(_path));
        _listener.Listen(16);
        _accepter = new Thread(Accept) { IsBackground = true, Name = "x proxy" };
        _accepter.Start();
    }

    /// <summary>Connections that came so far.</summary>
    public int Connections { get; private set; }

    public void Dispose()
    {
        _listener.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (IOException)
        {
        }
        lock (_open)
        {
            foreach (var s in _open)
                s.Dispose();
        }
    }

    private void Accept()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = _listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
            int index = Connections++;
            if (!_letThrough(index))
            {
                client.Dispose();
                continue;
            }
            var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            server.Connect(new UnixDomainSocketEndPoint(_server));
            lock (_open)
                _open.AddRange([client, server]);
            _ = Pump(client, server);
            _ = Pump(server, client);
        }
    }

    private static async Task Pump(Socket from, Socket to)
    {
        try
        {
            await using (var input = new NetworkStream(from, ownsSocket: false))
            await using (var output = new NetworkStream(to, ownsSocket: false))
                await input.CopyToAsync(output);
            to.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
        }
    }
}
