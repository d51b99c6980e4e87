namespace Pista.Engine.Platform;

/// <summary>An open X connection (see <see cref="DisplayProbe.Hold"/>), closed on dispose.</summary>
public sealed class DisplayConnection : IDisposable
{
    private nint _display;

    internal DisplayConnection(nint display) => _display = display;

    /// <summary>False when the display refused the connection.</summary>
    public bool IsOpen => _display != 0;

    public void Dispose()
    {
        if (_display != 0)
            DisplayProbe.Close(_display);
        _display = 0;
    }
}
