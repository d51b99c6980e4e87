using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.UI;

/// <summary>The CPU half of one size of a font: its glyphs rasterised and packed into an atlas image. Making it needs
/// no window, so it can run on a worker while the window opens; <see cref="Upload"/> then makes the font on the GPU.</summary>
/// <remarks>Unlike raylib's own loader, it keeps no picture of each glyph once the atlas is packed: text is drawn
/// from the atlas texture and measured by the glyphs' metrics, and the pictures of every glyph at 96 pixels are
/// several megabytes a face.</remarks>
internal sealed unsafe class FontAtlas
{
    // raylib's padding round each glyph of a TrueType font, which its text drawing expects.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Raylib_cs.Image _atlas;

    private FontAtlas(GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int size, int count)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Size = size;
        GlyphCount = count;
    }

    public int Size { get; }
    public int GlyphCount { get; }

    /// <summary>Whether it still holds its glyphs (neither uploaded nor freed yet).</summary>
    public bool IsPending => _glyphs != null;

    /// <summary>The font in <paramref name="bytes"/> (a checked TrueType file) at <paramref name="size"/> pixels;
    /// null when the file gives no glyphs.</summary>
    public static FontAtlas? Make(byte[] bytes, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* cps = codepoints)
            glyphs = LoadFontData(data, bytes.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
            return null;
        Rectangle* recs = null;
        var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        for (int i = 0; i < codepoints.Length; i++)
        {
            UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        if (atlas.Data == null || recs == null)
        {
            UnloadImage(atlas);
            UnloadFontData(glyphs, codepoints.Length);
            MemFree(recs);
            return null;
        }
        return new FontAtlas(glyphs, recs, atlas, size, codepoints.Length);
    }

    /// <summary>Puts the atlas on the GPU (a window must be open) and frees the image; the font owns the glyphs from
    /// now on (<c>UnloadFont</c> frees them).</summary>
    public Font Upload()
    {
        if (!IsPending)
            throw new InvalidOperationException("This atlas was already uploaded or freed.");
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = GlyphCount,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        UnloadImage(_atlas);
        _atlas = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees what was made, for an atlas that is never uploaded.</summary>
    public void Free()
    {
        if (!IsPending)
            return;
        UnloadImage(_atlas);
        UnloadFontData(_glyphs, GlyphCount);
        MemFree(_recs);
        _atlas = default;
        _glyphs = null;
        _recs = null;
    }
}
