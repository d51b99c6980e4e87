namespace Pista.Engine.Platform;

/// <summary>
/// The size a window opens at on a monitor of a given size: a window larger than the screen would open with its
/// title bar or its bottom edge out of reach.
/// </summary>
/// <remarks>
/// The default size is shrunk to the screen keeping its shape, so the game's picture keeps its proportions. A size the
/// player set is kept as asked wherever it fits, and cut to the screen, each way on its own, where it does not. A
/// monitor of unknown size (none reported) leaves the size as asked.
/// </remarks>
public static class WindowFit
{
    /// <summary>The smallest window the game opens, whatever the screen.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <param name="explicitSize">Whether the player set the size (settings file, environment or command line).</param>
    public static (int Width, int Height) Fit(int width, int height, int monitorWidth, int monitorHeight, bool explicitSize)
    {
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
        if (monitorWidth <= 0 || monitorHeight <= 0)
            return (width, height);
        if (explicitSize)
            return (Math.Clamp(monitorWidth, MinWidth, width), Math.Clamp(monitorHeight, MinHeight, height));
        if (width <= monitorWidth && height <= monitorHeight)
            return (width, height);
        float k = MathF.Min((float)monitorWidth / width, (float)monitorHeight / height);
        return (Math.Max(MinWidth, (int)MathF.Floor(width * k)), Math.Max(MinHeight, (int)MathF.Floor(height * k)));
    }
}
