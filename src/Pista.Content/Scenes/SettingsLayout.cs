using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.UI;

namespace Pista.Content.Scenes;

/// <summary>
/// Lays the settings out in two columns while the window gives the whole two-column panel at the interface size
/// chosen, else in one scrolling column, so that the player scrolls only when the interface size leaves no other way.
/// </summary>
/// <remarks>
/// <para>In two columns every row shows: the list's scrolling is switched off and the focus moves by the usual rule of
/// the nearest widget, up and down a column and left and right across. Back sits under the first column, so down
/// from its last row reaches it, with the saved note beside it; the rows without a widget in the first column take a
/// whole row's height there, so each row lines up with the one across from it.</para>
/// <para>In one column Back shares the title's line, the saved note heads the list and the list keeps the focus in view.
/// Worked out when shown and every frame (after the widgets have taken the keys too), so a new interface size chosen on
/// this screen re-lays it in the same frame, the focus staying where it was.</para>
/// </remarks>
internal sealed class SettingsLayout : Component
{
    /// <summary>The one-column panel: the width of a row and its margins, and tall enough to want the whole window.</summary>
    public static readonly Vector2 OneColumn = new(600f, 720f);

    /// <summary>The two-column panel: the title, the longer column of a heading and eleven rows, and a margin.</summary>
    public static readonly Vector2 TwoColumns = new(1060f, 84f + 36f + 11 * 44f + 20f);

    /// <summary>Where the second column starts, from the left of the list.</summary>
    public const float SecondColumnX = 512f;

    public const float RowHeight = 44f;

    public BoundedSize Bounds { get; set; } = null!;
    public ScrollList Scroll { get; set; } = null!;
    public RectTransform Back { get; set; } = null!;
    public RectTransform? Accent { get; set; }

    /// <summary>The first row of the second column.</summary>
    public int Split { get; set; }

    /// <summary>The note that heads the list in one column and sits beside Back in two.</summary>
    public RectTransform? Saved { get; set; }

    private float[] _heights = [];
    private int _mode;

    /// <summary>Whether the rows are in two columns.</summary>
    public bool TwoColumn => _mode == 2;

    protected override void OnEnable()
    {
        _mode = 0;
        Apply();
    }

    protected override void Update() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var rows = Scroll.Rows;
        if (_heights.Length != rows.Length)
        {
            _heights = new float[rows.Length];
            for (int i = 0; i < rows.Length; i++)
                _heights[i] = rows[i].SizeDelta.Y;
        }
        Bounds.Preferred = TwoColumns;
        Bounds.Apply();
        var panel = Bounds.GetComponent<RectTransform>()!;
        bool two = panel.SizeDelta.X >= TwoColumns.X - 0.01f && panel.SizeDelta.Y >= TwoColumns.Y - 0.01f;
        if (!two)
        {
            Bounds.Preferred = OneColumn;
            Bounds.Apply();
        }
        int mode = two ? 2 : 1;
        if (mode == _mode)
            return;
        _mode = mode;
        if (Accent is { } bar)
            bar.SizeDelta = new Vector2(Bounds.Preferred.X, bar.SizeDelta.Y);
        if (two)
            LayTwo(rows);
        else
            LayOne(rows);
    }

    private void LayTwo(RectTransform[] rows)
    {
        Scroll.Enabled = false;
        Scroll.UpArrow?.SetActive(false);
        Scroll.DownArrow?.SetActive(false);
        float left = 0f, right = 0f;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            if (!row.GameObject.ActiveSelf)
                row.GameObject.SetActive(true);
            row.AnchorMin = row.AnchorMax = row.Pivot = new Vector2(0f, 1f);
            if (row == Saved)
                continue;
            bool second = i >= Split;
            // A heading keeps its own height: both columns start with one.
            float h = second || i == FirstOf(rows) ? _heights[i] : RowHeight;
            row.SizeDelta = new Vector2(row.SizeDelta.X, h);
            ref float y = ref second ? ref right : ref left;
            row.AnchoredPosition = new Vector2(second ? SecondColumnX : 0f, -y);
            y += h;
        }
        Back.AnchorMin = Back.AnchorMax = Back.Pivot = Vector2.Zero;
        Back.AnchoredPosition = new Vector2(36f, 20f);
        if (Saved is { } saved)
        {
            // Beside Back (the list's bottom is Back's), the note's line of text centred on Back's: the text is a
            // 24-unit line at the top of its row.
            saved.AnchorMin = saved.AnchorMax = saved.Pivot = Vector2.Zero;
            saved.AnchoredPosition = new Vector2(Back.SizeDelta.X + 20f, Back.SizeDelta.Y / 2f - saved.SizeDelta.Y + 12f);
        }
    }

    private void LayOne(RectTransform[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i].SizeDelta = new Vector2(rows[i].SizeDelta.X, _heights[i]);
            rows[i].AnchorMin = rows[i].AnchorMax = rows[i].Pivot = new Vector2(0f, 1f);
        }
        Back.AnchorMin = Back.AnchorMax = Back.Pivot = Vector2.One;
        Back.AnchoredPosition = new Vector2(-36f, -20f);
        if (Scroll.Enabled)
            Scroll.Layout();
        else
            Scroll.Enabled = true;
    }

    /// <summary>The first row of the first column (after the saved note).</summary>
    private int FirstOf(RectTransform[] rows) => rows.Length > 0 && rows[0] == Saved ? 1 : 0;
}
