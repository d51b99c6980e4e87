using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>A run of text in the UI font (DejaVu Sans), wrapped to its rectangle and aligned in it.</summary>
/// <remarks>The painter keeps the text's native form and line breaks until <see cref="Value"/>, the size or the
/// rectangle's width changes, so an unchanged text costs no allocation per frame.</remarks>
public sealed class Text : Graphic
{
    private string _value = "";
    private float _fontSize = 24f;
    private bool _bold;
    private bool _wrap = true;

    public Text() => Color = new System.Numerics.Vector4(0.1f, 0.1f, 0.12f, 1f);

    /// <summary>The text shown; line breaks with '\n'.</summary>
    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _value) || value == _value)
                return;
            _value = value;
            Version++;
        }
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
