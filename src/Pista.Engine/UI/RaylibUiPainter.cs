using System.Numerics;
using System.Text;
using Microsoft.Extensions.Logging;
using Pista.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.UI;

/// <summary>Draws the UI and the immediate-mode pass with raylib, in DejaVu Sans (or raylib's own font when it is missing).</summary>
/// <remarks>
/// The font is loaded twice, small and large, with every character of <see cref="FontCodepoints"/>; a text uses the
/// smallest atlas that is not much smaller than its pixel size, so both small labels and large titles stay sharp.
/// Each <see cref="Text"/> keeps its lines as native UTF-8 until it changes.
/// </remarks>
internal sealed unsafe class RaylibUiPainter : IUiPainter, ITextMeasurer, IDisposable
{
    private static readonly int[] AtlasSizes = [32, 96];
    private const float Spacing = 0f;

    private readonly GpuCache _cache;
    private readonly ILogger _log;
    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    private readonly bool _ownRegular;
    private bool _boldTried;
    private bool _ownBold;

    public RaylibUiPainter(GpuCache cache, ILogger log, string? fontPath = null)
    {
        _cache = cache;
        _log = log;
        string? path = fontPath ?? FontLocator.FindDejaVuSans();
        _ownRegular = path is not null && Load(path, _regular);
        if (!_ownRegular)
        {
            _log.LogWarning("UI font DejaVu Sans not found{Where}; using raylib's built-in font (Latin letters only)",
                path is null ? "" : $" or unreadable at {path}");
            for (int i = 0; i < _regular.Length; i++)
                _regular[i] = GetFontDefault();
        }
    }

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
        if (text.Value.Length == 0 || pixelSize < 1f)
            return;
        var font = Pick(text.Bold, pixelSize);
        var layout = text.PainterCache as Layout;
        float width = text.Wrap ? r.Width : float.PositiveInfinity;
        if (layout is null || layout.Version != text.Version || layout.PixelSize != pixelSize ||
            (text.Wrap && MathF.Abs(layout.Width - width) > 0.5f) || layout.FontTexture != font.Texture.Id)
        {
            layout = Build(text, font, pixelSize, width);
            text.PainterCache = layout;
        }
        var c = RaylibRenderer.ToColor(color);
        float lineH = pixelSize * text.LineSpacing;
        float total = lineH * (layout.Lines.Count - 1) + pixelSize;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        foreach (var line in layout.Lines)
        {
            float x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.X + r.Width - line.Width,
            };
            fixed (byte* p = line.Utf8)
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, Spacing, c);
            y += lineH;
        }
    }

    /// <summary>The size in pixels of <paramref name="text"/> laid out as it would be drawn at
    /// <paramref name="pixelSize"/> into a box <paramref name="width"/> pixels wide: (widest line, height of the block).</summary>
    /// <remarks>For layout checks; a word wider than the box is not broken, so the widest line can exceed the box.</remarks>
    public Vector2 MeasureText(Text text, float pixelSize, float width)
    {
        if (text.Value.Length == 0 || pixelSize < 1f)
            return Vector2.Zero;
        var font = Pick(text.Bold, pixelSize);
        var layout = Build(text, font, pixelSize, text.Wrap ? width : float.PositiveInfinity);
        float widest = 0f;
        foreach (var line in layout.Lines)
            widest = MathF.Max(widest, line.Width);
        return new Vector2(widest, pixelSize * text.LineSpacing * (layout.Lines.Count - 1) + pixelSize);
    }

    public void Dispose()
    {
        if (_ownRegular)
        {
            foreach (var f in _regular)
                UnloadFont(f);
        }
        if (_ownBold)
        {
            foreach (var f in _bold)
                UnloadFont(f);
        }
    }

    private Font Pick(bool bold, float pixelSize)
    {
        var set = _regular;
        if (bold)
        {
            if (!_boldTried)
            {
                _boldTried = true;
                var path = _ownRegular ? FontLocator.FindDejaVuSans(bold: true) : null;
                _ownBold = path is not null && Load(path, _bold);
            }
            if (_ownBold)
                set = _bold;
        }
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            if (pixelSize <= AtlasSizes[i] * 1.15f)
                return set[i];
        }
        return set[^1];
    }

    private bool Load(string path, Font[] into)
    {
        var cps = FontCodepoints.All();
        for (int i = 0; i < AtlasSizes.Length; i++)
        {
            var f = LoadFontEx(path, AtlasSizes[i], cps, cps.Length);
            if (!IsFontValid(f) || f.GlyphCount == 0)
            {
                for (int j = 0; j < i; j++)
                    UnloadFont(into[j]);
                return false;
            }
            GenTextureMipmaps(ref f.Texture);
            SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            into[i] = f;
        }
        return true;
    }

    private static Layout Build(Text text, Font font, float size, float width)
    {
        var layout = new Layout(text.Version, size, width, font.Texture.Id);
        foreach (var paragraph in text.Value.Split('\n'))
        {
            if (float.IsInfinity(width))
            {
                layout.Add(font, paragraph, size);
                continue;
            }
            var words = paragraph.Split(' ');
            var line = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && Measure(font, candidate, size) > width)
                {
                    layout.Add(font, line.ToString(), size);
                    line.Clear();
                    line.Append(word);
                }
                else
                {
                    line.Clear();
                    line.Append(candidate);
                }
            }
            layout.Add(font, line.ToString(), size);
        }
        return layout;
    }

    private static float Measure(Font font, string s, float size)
    {
        var bytes = Utf8(s);
        fixed (byte* p = bytes)
            return MeasureTextEx(font, (sbyte*)p, size, Spacing).X;
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    private sealed class Layout(int version, float pixelSize, float width, uint fontTexture)
    {
        public int Version { get; } = version;
        public float PixelSize { get; } = pixelSize;
        public float Width { get; } = width;
        public uint FontTexture { get; } = fontTexture;
        public List<Line> Lines { get; } = new();

        public void Add(Font font, string s, float size) => Lines.Add(new Line(Utf8(s), Measure(font, s, size)));
    }

    private readonly record struct Line(byte[] Utf8, float Width);
}
