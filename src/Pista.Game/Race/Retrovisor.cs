using Pista.Engine.Core;
using Pista.Engine.Rendering;
using Pista.Engine.UI;

namespace Pista.Game.Race;

/// <summary>
/// The rear-view mirror: a second camera draws into a strip near the top of the screen, from one sixth of the width
/// to the middle and from the height over 1.28 up to just beyond the top, and <see cref="espejo"/> is drawn over it.
/// </summary>
/// <remarks>A window can be resized, unlike a phone screen: the strip is worked out again whenever the screen
/// size changes.</remarks>
public sealed class Retrovisor : Component
{
    public TextureData? espejo;
    public GameObject? Camarasegunda;
    public float ancho1, alto1, fancho1, falto1;

    private Camera? _camera;
    private int _width = -1, _height = -1;

    /// <summary>The strip for a screen of <paramref name="width"/> × <paramref name="height"/> pixels: left, bottom, width, height.</summary>
    public static Rect Strip(float width, float height) => new(width / 6f, height / 1.28f, width / 3f, height / 4.5f);

    protected override void Start() => Measure();

    protected override void Update()
    {
        var screen = Screen.Of(Engine);
        if (screen.Width != _width || screen.Height != _height)
            Measure();
        _camera ??= Camarasegunda?.GetComponent<Camera>();
        if (_camera is null)
            return;
        _camera.Enabled = true;
        _camera.PixelRect = new Rect(ancho1, alto1, fancho1, falto1);
    }

    protected override void OnGUI()
    {
        if (_camera is null || espejo is null)
            return;
        var r = _camera.PixelRect;
        float h = Screen.Of(Engine).Height;
        var gui = new Rect(r.X, h - r.Y - r.Height, r.Width, r.Height);
        if (gui.Width <= 0f || gui.Height <= 0f)
            return;
        Gui.DrawTexture(gui, espejo, ScaleMode.ScaleToFit, true, gui.Width / gui.Height);
    }

    private void Measure()
    {
        var screen = Screen.Of(Engine);
        _width = screen.Width;
        _height = screen.Height;
        var strip = Strip(_width, _height);
        ancho1 = strip.X;
        alto1 = strip.Y;
        fancho1 = strip.Width;
        falto1 = strip.Height;
    }
}
