namespace Pista.Engine.Platform;

/// <summary>What the settings change of the window: the open window's own while it runs, or before it opens the values
/// it will open with (<see cref="WindowStart"/>); absent in a run without a window.</summary>
public interface IWindowControl
{
    /// <summary>Resizes the window (ignored while it fills the screen, and kept inside the monitor).</summary>
    void SetSize(int width, int height);

    bool Fullscreen { get; set; }

    bool VSync { get; set; }

    /// <summary>Whether the 3D view's edges are smoothed at all (<see cref="WindowOptions.Msaa"/>).</summary>
    bool Msaa { get; set; }

    /// <summary>How, when <see cref="Msaa"/> is on. Multisampling is chosen when the window is made, so a change to or
    /// from it counts from the next start (the edge-smoothing pass stands in meanwhile).</summary>
    Rendering.AntiAliasing AntiAliasing { get; set; }

    /// <summary>The sun's shadows on the ground, from the next frame on.</summary>
    bool Shadows { get; set; }
}
