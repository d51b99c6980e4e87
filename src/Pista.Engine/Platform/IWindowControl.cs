namespace Pista.Engine.Platform;

/// <summary>What the game may change of the open window while it runs; absent without a window.</summary>
public interface IWindowControl
{
    /// <summary>Resizes the window (ignored while it fills the screen, and kept inside the monitor).</summary>
    void SetSize(int width, int height);

    bool Fullscreen { get; set; }

    bool VSync { get; set; }
}
