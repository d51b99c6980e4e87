namespace Pista.Engine.Rendering;

/// <summary>The size of the drawing surface in pixels. The window host keeps it current; headless runs keep the default.</summary>
/// <remarks>Registered as an engine service; code that needs it outside a component uses <see cref="Of"/>.</remarks>
public sealed class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private static readonly Screen Fallback = new();

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;

    /// <summary>The engine's screen, or a 1280×720 stand-in when no host registered one.</summary>
    public static Screen Of(Core.GameEngine? engine) => engine?.GetService<Screen>() ?? Fallback;
}
