namespace Pista.Testing;

/// <summary>
/// One window at a time in a test process. The window library keeps one global window and Xlib is not made
/// thread-safe here, so a test opening a window while another collection's test opens one (or talks to an X server
/// at all) now and then fails to get its window. Tests in different collections run in parallel: each test that
/// opens a window holds this gate for as long as its window is open.
/// </summary>
public static class WindowGate
{
    private static readonly object Gate = new();

    public static IDisposable Enter()
    {
        Monitor.Enter(Gate);
        return new Held();
    }

    private sealed class Held : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released)
                return;
            _released = true;
            Monitor.Exit(Gate);
        }
    }
}
