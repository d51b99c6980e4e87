using System.Globalization;
using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// Cells of one size in as many columns and rows as its rectangle holds, a page at a time; the other pages' cells are
/// hidden. The focus pages on by itself: right from the last column goes to the first column of the next page, left
/// from the first to the last column of the page before, in the same row; the page keys and the mouse wheel turn a
/// page and keep the focus in the same place on it.
/// </summary>
/// <remarks>
/// <para>The cells are laid out, row by row, in a block centred in the rectangle; each cell's
/// pivot is put at its top-left corner. A rectangle too small for one cell still shows one a page.</para>
/// <para>The page follows the focus: a cell focused while its page is hidden (from code) brings its page up at the
/// next layout. Arrows and a page label, when given, show only while there is more than one page, each arrow only
/// while there is a page its way.</para>
/// </remarks>
public sealed class PagedGrid : NavigationHost
{
    private int _shownPage = -1;
    private int _shownCount = -1;

    /// <summary>The cells, in order.</summary>
    public RectTransform[] Cells
    {
        get => Items;
        set
        {
            SetItems(value);
            _shownPage = -1;
        }
    }

    /// <summary>Size of each cell, in the grid's own units.</summary>
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between cells, across and down.</summary>
    public Vector2 Spacing { get; set; } = new(10f, 10f);

    /// <summary>Shown while a page before this one exists: a button that turns back a page, for the pointer.</summary>
    public GameObject? PreviousArrow { get; set; }

    /// <summary>Shown while a page after this one exists.</summary>
    public GameObject? NextArrow { get; set; }

    /// <summary>Shows "page / pages" while there is more than one page.</summary>
    public Text? PageLabel { get; set; }

    public int Columns { get; private set; } = 1;
    public int Rows { get; private set; } = 1;
    public int PerPage => Columns * Rows;
    public int PageCount => Cells.Length == 0 ? 1 : (Cells.Length + PerPage - 1) / PerPage;

    /// <summary>The page shown, from 0.</summary>
    public int CurrentPage { get; private set; }

    /// <summary>The page <paramref name="cell"/> (from 0) is on.</summary>
    public int PageOf(int cell) => Math.Clamp(cell, 0, Math.Max(0, Cells.Length - 1)) / PerPage;

    /// <summary>Shows page <paramref name="page"/> (clamped).</summary>
    public void ShowPage(int page)
    {
        CurrentPage = Math.Clamp(page, 0, PageCount - 1);
        Layout();
    }

    public override Selectable? Navigate(Selectable from, Vector2 direction)
    {
        int i = IndexOf(from);
        if (i < 0 || direction.X == 0f)
            return null;
        int slot = i % PerPage, row = slot / Columns, col = slot % Columns, page = i / PerPage;
        int target;
        if (direction.X > 0f)
            target = col < Columns - 1 ? i + 1 : (page + 1) * PerPage + row * Columns;
        else
            target = col > 0 ? i - 1 : (page - 1) * PerPage + row * Columns + Columns - 1;
        if (target < 0 || page + Math.Sign(direction.X) >= PageCount && target >= Cells.Length)
            return null;
        // The next page's last row may be short: go to its last cell.
        target = Math.Min(target, Cells.Length - 1);
        return target == i ? null : FocusItem(target);
    }

    public override Selectable? Page(int by, Selectable? focused)
    {
        int page = Math.Clamp(CurrentPage + by, 0, PageCount - 1);
        if (page == CurrentPage)
            return null;
        int i = focused is null ? -1 : IndexOf(focused);
        if (i < 0)
        {
            ShowPage(page);
            return null;
        }
        return FocusItem(Math.Min(page * PerPage + i % PerPage, Cells.Length - 1));
    }

    protected override Selectable? Wheel(int notches, Selectable? focused)
    {
        // A page a gesture, however far the wheel went.
        ForgetWheel();
        return Page(notches > 0 ? -1 : 1, focused);
    }

    /// <summary>Places and shows the cells of the page in view, for the rectangle as it is now.</summary>
    public override void Layout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        if (Cells.Length == 0)
        {
            // One empty page: nothing to turn to.
            CurrentPage = 0;
            PreviousArrow?.SetActive(false);
            NextArrow?.SetActive(false);
            PageLabel?.GameObject.SetActive(false);
            return;
        }
        var room = rt.Rect.Size;
        Columns = Math.Clamp((int)MathF.Floor((room.X + Spacing.X) / (CellSize.X + Spacing.X) + 1e-3f), 1, Cells.Length);
        Rows = Math.Max(1, (int)MathF.Floor((room.Y + Spacing.Y) / (CellSize.Y + Spacing.Y) + 1e-3f));
        Rows = Math.Min(Rows, (Cells.Length + Columns - 1) / Columns);
        if (Engine is { } engine && UiSystem.Of(engine).Selected is { } selected && IndexOf(selected) is >= 0 and var focused)
            CurrentPage = PageOf(focused);
        CurrentPage = Math.Clamp(CurrentPage, 0, PageCount - 1);
        int first = CurrentPage * PerPage;
        float blockWidth = Columns * CellSize.X + (Columns - 1) * Spacing.X;
        float left = -rt.Pivot.X * room.X + (room.X - blockWidth) / 2f;
        float blockHeight = Rows * CellSize.Y + (Rows - 1) * Spacing.Y;
        float top = (1f - rt.Pivot.Y) * room.Y - MathF.Max(0f, room.Y - blockHeight) / 2f;
        for (int i = 0; i < Cells.Length; i++)
        {
            var cell = Cells[i];
            bool shown = i >= first && i < first + PerPage;
            if (shown)
            {
                int slot = i - first;
                cell.AnchorMin = cell.AnchorMax = rt.Pivot;
                cell.Pivot = new Vector2(0f, 1f);
                cell.SizeDelta = CellSize;
                cell.AnchoredPosition = new Vector2(left + slot % Columns * (CellSize.X + Spacing.X), top - slot / Columns * (CellSize.Y + Spacing.Y));
            }
            if (cell.GameObject.ActiveSelf != shown)
                cell.GameObject.SetActive(shown);
        }
        bool paged = PageCount > 1;
        PreviousArrow?.SetActive(paged && CurrentPage > 0);
        NextArrow?.SetActive(paged && CurrentPage < PageCount - 1);
        if (PageLabel is not null)
        {
            PageLabel.GameObject.SetActive(paged);
            if (_shownPage != CurrentPage || _shownCount != PageCount)
            {
                PageLabel.Value = (CurrentPage + 1).ToString(CultureInfo.InvariantCulture) + " / " + PageCount.ToString(CultureInfo.InvariantCulture);
                _shownPage = CurrentPage;
                _shownCount = PageCount;
            }
        }
    }

    protected override Selectable? FocusItem(int cell)
    {
        CurrentPage = PageOf(cell);
        // Laid out before the focus moves, so the cell is shown by the time it is selected.
        var target = Targets[cell];
        if (target is not null)
            UiSystem.Of(Engine).Select(target);
        Layout();
        return target;
    }
}
