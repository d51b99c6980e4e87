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
/// the nearest widget, up and down a column and left and right across. Back sits under the first column's widgets,
/// so down from its last row reaches it, and the saved note on the title's line; the rows without a widget in the first column take a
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

    /// <summary>The list's left edge in the panel, and Back's place from it in two columns (the widgets' column).</summary>
    public const float ListLeft = 36f;
    public const float BackX = 230f;
    public const float WidgetWidth = 250f;

    public BoundedSize Bounds { get; set; } = null!;
    public ScrollList Scroll { get; set; } = null!;
    public RectTransform Back { get; set; } = null!;
    public RectTransform? Accent { get; set; }

    /// <summary>The first row of the second column.</summary>
    public int Split { get; set; }

    /// <summary>The note that heads the list in one column and sits beside Back in two.</summary>
    public RectTransform? Saved { get; set; }

    private float[] _heights = [];
    private float _backWidth;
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
            _backWidth = Back.SizeDelta.X;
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
        // Back in line with the first column's widgets and as wide, so up and down between them go straight and
        // right from it reaches the second column's last row, not the row above.
        Back.AnchorMin = Back.AnchorMax = Back.Pivot = Vector2.Zero;
        Back.AnchoredPosition = new Vector2(ListLeft + BackX, 20f);
        Back.SizeDelta = new Vector2(WidgetWidth, Back.SizeDelta.Y);
        if (Saved is { } saved)
        {
            // On the title's line, in line with the second column. The list's top is 84 under the panel's, the
            // title's line centred 45 under it, and the note's text a 24-unit line at the top of its row.
            saved.AnchorMin = saved.AnchorMax = saved.Pivot = new Vector2(0f, 1f);
            saved.AnchoredPosition = new Vector2(SecondColumnX, 84f - 45f + 12f);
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
        Back.SizeDelta = new Vector2(_backWidth, Back.SizeDelta.Y);
        if (Scroll.Enabled)
            Scroll.Layout();
        else
            Scroll.Enabled = true;
    }

    /// <summary>The first row of the first column (after the saved note).</summary>
    private int FirstOf(RectTransform[] rows) => rows.Length > 0 && rows[0] == Saved ? 1 : 0;
}
