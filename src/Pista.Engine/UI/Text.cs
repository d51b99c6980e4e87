using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>A run of text in the UI font (DejaVu Sans), wrapped to its rectangle and aligned in it.</summary>
/// <remarks>
/// <para>The painter keeps the text's native form and line breaks until the text, the size or the rectangle's width
/// changes, so an unchanged text costs no allocation per frame.</para>
/// <para>A text that changes every frame (a race clock) is given its characters with <see cref="SetChars"/>: they are
/// copied into a buffer the text keeps, and neither the text nor the painter makes a string of them.</para>
/// </remarks>
public sealed class Text : Graphic
{
    private string _value = "";
    private char[] _chars = [];
    private int _length;
    // The characters were last given as a buffer, and _value is not made from them yet.
    private bool _valueStale;
    private float _fontSize = 24f;
    private bool _bold;
    private bool _wrap = true;

    public Text() => Color = new System.Numerics.Vector4(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>The text shown; line breaks with '\n'.</summary>
    /// <remarks>After <see cref="SetChars"/>, reading this makes the string once (it allocates); painting does not read it.</remarks>
    public string Value
    {
        get
        {
            if (_valueStale)
            {
                _value = new string(_chars, 0, _length);
                _valueStale = false;
            }
            return _value;
        }
        set
        {
            value ??= "";
            if (!_valueStale && (ReferenceEquals(value, _value) || value == _value))
                return;
            if (_valueStale && value.AsSpan().SequenceEqual(Chars))
            {
                _value = value;
                _valueStale = false;
                return;
            }
            _value = value;
            _valueStale = false;
            Version++;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Chars => _valueStale ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Shows <paramref name="chars"/> (copied); no allocation once the buffer has grown to the longest text.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars))
            return;
        if (_chars.Length < chars.Length)
            _chars = new char[Math.Max(16, Math.Max(chars.Length, _chars.Length * 2))];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _valueStale = true;
        Version++;
    }

    /// <summary>Letter height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (value == _fontSize)
                return;
            _fontSize = value;
            Version++;
        }
    }

    public bool Bold
    {
        get => _bold;
        set
        {
            if (value == _bold)
                return;
            _bold = value;
            Version++;
        }
    }

    /// <summary>Break lines at spaces to fit the rectangle's width (true), or let them run on.</summary>
    public bool Wrap
    {
        get => _wrap;
        set
        {
            if (value == _wrap)
                return;
            _wrap = value;
            Version++;
        }
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>Bumped on every change that alters the shaped lines.</summary>
    public int Version { get; private set; }

    /// <summary>The painter's own per-text data (native strings, line breaks).</summary>
    internal object? PainterCache { get; set; }

    internal override void Paint(IUiPainter painter, Rect r, float pixelsPerUnit) =>
        painter.DrawText(this, r, _fontSize * pixelsPerUnit, DrawColor);
}
