namespace Pista.Engine.Rendering;

/// <summary>An RGBA8 image made on the CPU (rows top to bottom), uploaded by the renderer when a window exists.</summary>
public sealed class TextureData(int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Pixels { get; } = new byte[width * height * 4];

    /// <summary>Smooth (bilinear, mipmapped) sampling; false keeps hard pixel edges.</summary>
    /// <summary>Stretch the edge pixels instead of repeating the picture: for pictures drawn once (UI shading), whose
    /// filtered edges would otherwise pick up the opposite side.</summary>
    public bool ClampToEdge { get; set; }

    public bool Smooth { get; set; } = true;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads a texture whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing <see cref="Pixels"/> of a texture that may already be on the GPU.</summary>
    public void MarkChanged() => Version++;

    /// <summary>Fills every pixel with one colour.</summary>
    public void Fill(byte r, byte g, byte b, byte a = 255)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        int i = (y * Width + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }
}
