namespace Pista.Engine.Platform;

/// <summary>The window control of a run whose window is not open yet: the settings' bindings set the values the
/// window will open with (<see cref="Options"/>), the same way they change the open window later.</summary>
/// <remarks>The window replaces it with its own control once open.</remarks>
public sealed class WindowStart : IWindowControl
{
    private int _width = GameSettings.WindowWidthRow.Default;
    private int _height = GameSettings.WindowHeightRow.Default;

    public void SetSize(int width, int height)
    {
        _width = width;
        _height = height;
    }

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    public bool Msaa { get; set; } = true;

    public Rendering.AntiAliasing AntiAliasing { get; set; } = Rendering.AntiAliasing.SmoothEdges;

    public bool Shadows { get; set; } = true;

    /// <summary>How to open the window; a size other than the game's default counts as the player's own.</summary>
    public WindowOptions Options => new()
    {
        Width = _width,
        Height = _height,
        ExplicitSize = _width != GameSettings.WindowWidthRow.Default || _height != GameSettings.WindowHeightRow.Default,
        Fullscreen = Fullscreen,
        VSync = VSync,
        Msaa = Msaa,
        AntiAliasing = AntiAliasing,
        Shadows = Shadows,
    };
}
