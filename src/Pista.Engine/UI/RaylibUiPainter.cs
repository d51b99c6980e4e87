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
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    private static readonly int[] AtlasSizes = [32, 96];
    private const float Spacing = 0f;

    private readonly GpuCache _cache;
    private readonly ILogger _log;
    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    private byte[] _scratch = new byte[64];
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
            // A text that changes often (a speed, a clock) lays out again into the buffers it already has.
            layout ??= new Layout();
            Build(layout, text, font, pixelSize, width);
            text.PainterCache = layout;
        }
        var c = RaylibRenderer.ToColor(color);
        float lineH = pixelSize * text.LineSpacing;
        float total = lineH * (layout.Count - 1) + pixelSize;
        int col = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float y = row switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - total) * 0.5f,
            _ => r.Y + r.Height - total,
        };
        for (int li = 0; li < layout.Count; li++)
        {
            var line = layout.Lines[li];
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

    /// <summary>Lays <paramref name="text"/> out into <paramref name="layout"/>: its paragraphs, each wrapped at
    /// spaces to <paramref name="width"/> (when finite), as NUL-terminated UTF-8 lines with their widths.</summary>
    private void Build(Layout layout, Text text, Font font, float size, float width)
    {
        layout.Reset(text.Version, size, width, font.Texture.Id);
        var all = text.Value.AsSpan();
        while (true)
        {
            int nl = all.IndexOf('\n');
            var paragraph = nl < 0 ? all : all[..nl];
            if (float.IsInfinity(width))
                AddLine(layout, font, paragraph, size);
            else
                Wrap(layout, font, paragraph, size, width);
            if (nl < 0)
                break;
            all = all[(nl + 1)..];
        }
    }

    /// <summary>Greedy wrapping: words join the line while it fits; a word that alone is too wide stands alone.</summary>
    private void Wrap(Layout layout, Font font, ReadOnlySpan<char> paragraph, float size, float width)
    {
        int lineStart = 0, lineEnd = -1;
        int at = 0;
        while (true)
        {
            int space = paragraph[at..].IndexOf(' ');
            int wordEnd = space < 0 ? paragraph.Length : at + space;
            if (lineEnd >= 0 && Measure(font, paragraph[lineStart..wordEnd], size) > width)
            {
                AddLine(layout, font, paragraph[lineStart..lineEnd], size);
                lineStart = at;
            }
            lineEnd = wordEnd;
            if (space < 0)
                break;
            at = wordEnd + 1;
        }
        AddLine(layout, font, paragraph[lineStart..], size);
    }

    private void AddLine(Layout layout, Font font, ReadOnlySpan<char> s, float size)
    {
        ref var line = ref layout.Next();
        int n = Encoding.UTF8.GetByteCount(s) + 1;
        if (line.Utf8 is null || line.Utf8.Length < n)
            line.Utf8 = new byte[Math.Max(n, 32)];
        int len = Encoding.UTF8.GetBytes(s, line.Utf8);
        line.Utf8[len] = 0;
        fixed (byte* p = line.Utf8)
            line.Width = MeasureTextEx(font, (sbyte*)p, size, Spacing).X;
    }

    private float Measure(Font font, ReadOnlySpan<char> s, float size)
    {
        int n = Encoding.UTF8.GetByteCount(s) + 1;
        if (_scratch.Length < n)
            _scratch = new byte[Math.Max(n, _scratch.Length * 2)];
        int len = Encoding.UTF8.GetBytes(s, _scratch);
        _scratch[len] = 0;
        fixed (byte* p = _scratch)
            return MeasureTextEx(font, (sbyte*)p, size, Spacing).X;
    }

    private sealed class Layout
    {
        public int Version { get; private set; }
        public float PixelSize { get; private set; }
        public float Width { get; private set; }
        public uint FontTexture { get; private set; }
        public Line[] Lines { get; private set; } = new Line[2];
        public int Count { get; private set; }

        public void Reset(int version, float pixelSize, float width, uint fontTexture)
        {
            Version = version;
            PixelSize = pixelSize;
            Width = width;
            FontTexture = fontTexture;
            Count = 0;
        }

        /// <summary>The next line's slot, its buffer kept from the last layout.</summary>
        public ref Line Next()
        {
            if (Count == Lines.Length)
            {
                var more = new Line[Lines.Length * 2];
                Lines.CopyTo(more, 0);
                Lines = more;
            }
            return ref Lines[Count++];
        }
    }

    private struct Line
    {
        public byte[] Utf8;
        public float Width;
    }
}
