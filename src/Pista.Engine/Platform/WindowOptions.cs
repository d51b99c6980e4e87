namespace Pista.Engine.Platform;

/// <summary>How the window host opens its window; filled from the settings by the app.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Whether the player set the size: kept as asked where it fits the screen (see <see cref="WindowFit"/>).</summary>
    public bool ExplicitSize { get; init; }
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Whether the 3D view's edges are smoothed at all: off, <see cref="AntiAliasing"/> is not looked at. (Its
    /// name is that of the settings' older switch, <c>Window:Msaa</c>, which files still hold.)</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>How the edges are smoothed when <see cref="Msaa"/> is on; the window is multisampled only for
    /// <see cref="Rendering.AntiAliasing.Multisample"/>.</summary>
    public Rendering.AntiAliasing AntiAliasing { get; init; } = Rendering.AntiAliasing.SmoothEdges;

    /// <summary>The anti-aliasing the window opens with, both switches taken together.</summary>
    public Rendering.AntiAliasing EdgeSmoothing => Msaa ? AntiAliasing : Rendering.AntiAliasing.Off;

    /// <summary>The sun's shadows on the ground (<see cref="Rendering.Material.ReceiveShadows"/>); can be changed while
    /// the window is open through <see cref="WindowSession.Shadows"/>.</summary>
    public bool Shadows { get; init; } = true;

    /// <summary>Whether the window's frame times drive the automatic render scale (<see cref="Rendering.RenderQuality.Scale"/>):
    /// the game's own window. Off, the 3D view is drawn at the scale last set (full size when automatic), so tests'
    /// pictures do not depend on how busy the machine is.</summary>
    public bool AdaptiveScale { get; init; }

    /// <summary>Frame-rate cap when vsync is off (0: none).</summary>
    public int MaxFps { get; init; } = 144;

    /// <summary>Open the window hidden (benchmarks and screenshot tests still render).</summary>
    public bool Hidden { get; init; }

    /// <summary>Frames to run before saving a screenshot when no frame count is given.</summary>
    public int ScreenshotFrames { get; init; } = 30;

    /// <summary>Writes a screenshot's bytes whole or throws; <see cref="Storage.DurableFile.Write"/> when null.
    /// Tests put a full disk here.</summary>
    internal FileWriter? ScreenshotWriter { get; init; }
}

/// <summary>Writes <paramref name="bytes"/> as the file at <paramref name="path"/>, or throws an <see cref="IOException"/>.</summary>
internal delegate void FileWriter(string path, ReadOnlySpan<byte> bytes);
