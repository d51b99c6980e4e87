using System.Numerics;
using Microsoft.Extensions.Logging;
using Pista.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.UI;

/// <summary>Draws the UI and the immediate-mode pass with raylib, in DejaVu Sans (or raylib's own font when it is missing).</summary>
/// <remarks>
/// The font is loaded twice, small and large, with every character of <see cref="FontCodepoints"/>; a text uses the
/// smallest atlas that is not much smaller than its pixel size, so both small labels and large titles stay sharp.
/// Each <see cref="Text"/> keeps its lines as native UTF-8 (a <see cref="TextLayout"/>) until it changes.
/// </remarks>
internal sealed unsafe class RaylibUiPainter : IUiPainter, ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [32, 96];

    private readonly GpuCache _cache;
    private readonly ILogger _log;
    private readonly Sizes _regular = new();
    private readonly Sizes _bold = new();
    private readonly bool _ownRegular;
    private readonly IReadOnlyList<string>? _boldPaths;
    private TextLayout? _measureLayout;
    private bool _boldTried;
    private bool _ownBold;
    // Atlases made on the CPU and not yet uploaded or let go.
    private int _pending;

    /// <param name="fontPaths">The files to try for the regular face, best first; the installed DejaVu Sans when null.</param>
    /// <param name="boldPaths">Likewise for the bold face, tried when a bold text is first drawn.</param>
    public RaylibUiPainter(GpuCache cache, ILogger log, IReadOnlyList<string>? fontPaths = null, IReadOnlyList<string>? boldPaths = null)
    {
        _cache = cache;
        _log = log;
        _boldPaths = boldPaths;
        _ownRegular = LoadFirst(fontPaths, bold: false, _regular);
        if (!_ownRegular)
            _log.LogWarning("UI font DejaVu Sans not found or not usable; using raylib's built-in font (Latin letters only)");
    }

    /// <summary>How many of the atlases (each face at each size) are on the GPU.</summary>
    internal int AtlasesOnGpu => _regular.OnGpu + _bold.OnGpu;

    /// <summary>Whether DejaVu Sans was loaded (false: the built-in fallback font).</summary>
    public bool HasTrueTypeFont => _ownRegular;

    public void DrawImage(Rect r, TextureData? texture, Rect uv, Vector4 color)
    {
        var c = RaylibRenderer.ToColor(color);
        if (texture is null)
        {
            DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), c);
            return;
        }
        var tex = _cache.GetTexture(texture);
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        DrawTexturePro(tex, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, c);
    }

    public void DrawImageRotated(Rect r, TextureData? texture, Rect uv, Vector4 color, float clockwiseDegrees)
    {
        if (texture is null || clockwiseDegrees == 0f)
        {
            DrawImage(r, texture, uv, color);
            return;
        }
        var tex = _cache.GetTexture(texture);
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        var half = new Vector2(r.Width * 0.5f, r.Height * 0.5f);
        DrawTexturePro(tex, src, new Rectangle(r.X + half.X, r.Y + half.Y, r.Width, r.Height), half, clockwiseDegrees,
            RaylibRenderer.ToColor(color));
    }

    public void DrawText(Text text, Rect r, float pixelSize, Vector4 color)
    {
        if (text.Chars.Length == 0 || pixelSize < 1f)
            return;
        var font = Pick(text.Bold, pixelSize);
        float spacing = Spacing(font, pixelSize);
        float width = text.Wrap ? r.Width : float.PositiveInfinity;
        if (text.PainterCache is not TextLayout layout)
            text.PainterCache = layout = new TextLayout();
        if (!layout.IsFor(text, pixelSize, width, font))
            layout.Build(text, font, pixelSize, spacing, width);
        var c = RaylibRenderer.ToColor(color);
        float lineH = pixelSize * text.LineSpacing;
        float total = lineH * (layout.LineCount - 1) + pixelSize;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        for (int i = 0; i < layout.LineCount; i++)
        {
            float lineWidth = layout.LineWidth(i);
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - lineWidth) * 0.5f,
                _ => r.X + r.Width - lineWidth,
            };
            fixed (byte* p = &layout.LineStart(i))
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, spacing, c);
            y += lineH;
        }
    }

    /// <summary>The size in pixels of <paramref name="text"/> laid out as it would be drawn at
    /// <paramref name="pixelSize"/> into a box <paramref name="width"/> pixels wide: (widest line, height of the block).</summary>
    /// <remarks>For layout checks; a word wider than the box is not broken, so the widest line can exceed the box.</remarks>
    public Vector2 MeasureText(Text text, float pixelSize, float width)
    {
        if (text.Chars.Length == 0 || pixelSize < 1f)
            return Vector2.Zero;
        var font = Pick(text.Bold, pixelSize);
        // A layout of its own: the text's cached one stays as drawn.
        var layout = _measureLayout ??= new TextLayout();
        layout.Build(text, font, pixelSize, Spacing(font, pixelSize), text.Wrap ? width : float.PositiveInfinity);
        float widest = 0f;
        for (int i = 0; i < layout.LineCount; i++)
            widest = MathF.Max(widest, layout.LineWidth(i));
        return new Vector2(widest, pixelSize * text.LineSpacing * (layout.LineCount - 1) + pixelSize);
    }

    public void Dispose()
    {
        // A face made ready for this painter and never asked for (the bold one, when nothing bold was drawn).
        FontFace.DropPrepared();
        _regular.Unload();
        _bold.Unload();
    }

    private Font Pick(bool bold, float pixelSize)
    {
        var set = _regular;
        if (bold)
        {
            if (!_boldTried)
            {
                _boldTried = true;
                _ownBold = _ownRegular && LoadFirst(_boldPaths, bold: true, _bold);
            }
            if (_ownBold)
                set = _bold;
        }
        if (_pending > 0 && _cache.Frame > LetUnusedGoAfter)
            LetUnusedGo();
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (pixelSize <= AtlasSizes[i] * 1.15f)
                return set.Get(i, this);
        }
        return set.Get(AtlasSizes.Length - 1, this);
    }

    /// <summary>Starts making the installed font's atlases on worker threads, before any window is open: the next
    /// painter made with the installed font takes them instead of making its own.</summary>
    public static void PrepareFonts() => FontFace.Prepare(AtlasSizes);

    private bool LoadFirst(IReadOnlyList<string>? paths, bool bold, Sizes into)
    {
        var face = (paths is null ? FontFace.TakePrepared(bold, AtlasSizes) : null)
            ?? FontFace.LoadFirst(paths ?? FontLocator.Candidates(bold), AtlasSizes);
        foreach (var problem in face.Problems)
            _log.LogWarning("{Problem}", problem);
        if (face.Atlases is null)
            return false;
        into.Face = face;
        _pending += face.Atlases.Length;
        return true;
    }

    // A size is put on the GPU when a text first asks for it: a screen that shows no large regular text never holds
    // that atlas (tens of megabytes with its mip levels). What the first frames did not ask for is let go on the CPU
    // too, and made again from the file's bytes if a text asks for it later.
    private const long LetUnusedGoAfter = 120;

    private void LetUnusedGo()
    {
        foreach (var set in new[] { _regular, _bold })
        {
            foreach (var a in set.Face?.Atlases ?? [])
            {
                if (a.IsPending)
                {
                    a.Free();
                    _pending--;
                }
            }
        }
        _pending = 0;
    }

    private Font Upload(FontFace face, int i)
    {
        var atlas = face.Atlases![i];
        if (atlas.IsPending)
            _pending--;
        else
            atlas = FontAtlas.Make(face.Bytes!, AtlasSizes[i], FontCodepoints.All());
        var f = atlas?.Upload() ?? default;
        if (!IsFontValid(f) || f.GlyphCount == 0)
        {
            if (f.Texture.Id != 0 || f.Glyphs != null)
                UnloadFont(f);
            _log.LogWarning("Font {Path} could not be loaded at {Size} pixels; using raylib's built-in font there", face.Path, AtlasSizes[i]);
            return GetFontDefault();
        }
        GenTextureMipmaps(ref f.Texture);
        SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>One face at each atlas size, each made a font on first use.</summary>
    private sealed class Sizes
    {
        private readonly Font[] _fonts = new Font[AtlasSizes.Length];
        private readonly bool[] _made = new bool[AtlasSizes.Length];

        public FontFace? Face { get; set; }

        public int OnGpu { get; private set; }

        public Font Get(int i, RaylibUiPainter painter)
        {
            if (!_made[i])
            {
                _fonts[i] = Face is null ? GetFontDefault() : painter.Upload(Face, i);
                _made[i] = true;
                if (_fonts[i].Texture.Id != GetFontDefault().Texture.Id)
                    OnGpu++;
            }
            return _fonts[i];
        }

        public void Unload()
        {
            for (int i = 0; i < _fonts.Length; i++)
            {
                if (_made[i] && _fonts[i].Texture.Id != GetFontDefault().Texture.Id)
                    UnloadFont(_fonts[i]);
                _made[i] = false;
            }
            OnGpu = 0;
            Face?.Free();
        }
    }

    /// <summary>Extra room after each letter. DejaVu's advances already hold it; the built-in font's glyphs are
    /// drawn edge to edge and need one of its own pixels (a tenth of its 10-pixel height), as raylib's own text calls use.</summary>
    private static float Spacing(Font font, float size) =>
        font.Texture.Id == GetFontDefault().Texture.Id ? MathF.Max(1f, size / 10f) : 0f;
}
