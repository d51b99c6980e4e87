using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pista.Engine.UI;

/// <summary>A text's lines as native UTF-8, kept by the painter until the text, size, width or font changes.</summary>
/// <remarks>
/// All lines live in one byte buffer, each ended by a zero byte where its line break (a space or '\n') was. The
/// buffer and the line list are reused when the text changes, so a text that changes every frame costs no
/// allocation once the buffer has grown to its longest form. Candidate lines are measured in place by writing a zero
/// byte after them for the moment of the measurement.
/// </remarks>
internal sealed unsafe class TextLayout
{
    private byte[] _utf8 = new byte[32];
    private readonly List<Line> _lines = new(4);

    public int Version { get; private set; } = -1;
    public float PixelSize { get; private set; }
    public float Width { get; private set; }
    public uint FontTexture { get; private set; }

    public int LineCount => _lines.Count;

    public float LineWidth(int line) => _lines[line].Width;

    /// <summary>The line's bytes from its start to its zero byte; pinned by the caller with <c>fixed</c>.</summary>
    public ref byte LineStart(int line) => ref _utf8[_lines[line].Start];

    public bool IsFor(Text text, float pixelSize, float width, Font font) =>
        Version == text.Version && PixelSize == pixelSize && FontTexture == font.Texture.Id &&
        (!text.Wrap || MathF.Abs(Width - width) <= 0.5f);

    /// <param name="width">The width to wrap to; infinity for no wrapping.</param>
    public void Build(Text text, Font font, float size, float spacing, float width)
    {
        Version = text.Version;
        PixelSize = size;
        Width = width;
        FontTexture = font.Texture.Id;
        _lines.Clear();

        ReadOnlySpan<char> chars = text.Chars;
        int max = Encoding.UTF8.GetMaxByteCount(chars.Length) + 1;
        if (_utf8.Length < max)
            _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(chars, _utf8);
        _utf8[n] = 0;

        int start = 0;
        while (true)
        {
            int end = IndexOf((byte)'\n', start, n);
            if (float.IsInfinity(width))
                AddLine(font, size, spacing, start, end);
            else
                Wrap(font, size, spacing, width, start, end);
            if (end >= n)
                break;
            start = end + 1;
        }
    }

    // Greedy: words are added while the line fits; the first word of a line is always taken, however wide.
    private void Wrap(Font font, float size, float spacing, float width, int start, int end)
    {
        int lineStart = start;
        int fitted = -1; // end of the last word on the line so far
        int i = start;
        while (true)
        {
            int wordEnd = IndexOf((byte)' ', i, end);
            if (fitted >= 0 && Measure(font, size, spacing, lineStart, wordEnd) > width)
            {
                AddLine(font, size, spacing, lineStart, fitted);
                lineStart = fitted + 1;
            }
            fitted = wordEnd;
            if (wordEnd >= end)
                break;
            i = wordEnd + 1;
        }
        AddLine(font, size, spacing, lineStart, end);
    }

    private void AddLine(Font font, float size, float spacing, int start, int end)
    {
        _utf8[end] = 0;
        _lines.Add(new Line(start, Measure(font, size, spacing, start, end)));
    }

    private float Measure(Font font, float size, float spacing, int start, int end)
    {
        byte kept = _utf8[end];
        _utf8[end] = 0;
        fixed (byte* p = &_utf8[start])
        {
            float w = MeasureTextEx(font, (sbyte*)p, size, spacing).X;
            _utf8[end] = kept;
            return w;
        }
    }

    private int IndexOf(byte b, int from, int to)
    {
        int at = _utf8.AsSpan(from, to - from).IndexOf(b);
        return at < 0 ? to : from + at;
    }

    private readonly record struct Line(int Start, float Width);
}
