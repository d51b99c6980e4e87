using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// A column of rows, as many shown as its rectangle holds from the top, that scrolls to keep the focused row in view;
/// the rows above and below are hidden.
/// </summary>
/// <remarks>
/// <para>Up and down move the focus to the next row that has a widget, scrolling as they go; a row without one (a
/// heading, a note) is shown with the row after it where both fit. Past the first or last such row the focus leaves
/// the list the usual way. The page keys and the arrows scroll by what is shown less a row and take the focus along; the mouse wheel scrolls a
/// row a notch and moves the focus only as far as it must to stay in view.</para>
/// <para>The arrows, when given, show only while there is more their way (for the pointer: they are not focusable).</para>
/// <para>Rows keep their own heights and widths and are placed down the left edge, their pivots at their top-left.</para>
/// </remarks>
public sealed class ScrollList : NavigationHost
{
    private Selectable? _followed;
    private float _room = -1f;

    public RectTransform[] Rows
    {
        get => Items;
        set
        {
            SetItems(value);
            First = 0;
        }
    }

    /// <summary>Shown while rows are hidden above: a button that scrolls up, for the pointer.</summary>
    public GameObject? UpArrow { get; set; }

    /// <summary>Shown while rows are hidden below.</summary>
    public GameObject? DownArrow { get; set; }

    /// <summary>The top row shown.</summary>
    public int First { get; private set; }

    /// <summary>How many rows are shown from <see cref="First"/>.</summary>
    public int Shown { get; private set; }

    /// <summary>Scrolls by <paramref name="rows"/> (down for positive), for the pointer's arrows; the focus, if in the
    /// list, stays in view.</summary>
    public void ScrollBy(int rows)
    {
        var ui = UiSystem.Of(Engine);
        if (ScrollRows(rows, ui.Selected, keepPlace: true) is { } s)
            ui.Select(s);
    }

    public override Selectable? Navigate(Selectable from, Vector2 direction)
    {
        int i = IndexOf(from);
        if (i < 0 || direction.Y == 0f)
            return null;
        int step = direction.Y > 0f ? -1 : 1;
        for (int j = i + step; j >= 0 && j < Rows.Length; j += step)
        {
            if (Targets[j] is not null)
            {
                // A heading or note just above comes into view with the row it belongs to.
                int top = j;
                while (step < 0 && top > 0 && Targets[top - 1] is null)
                    top--;
                Reveal(top, j);
                return Focus(j);
            }
        }
        return null;
    }

    public override Selectable? Page(int by, Selectable? focused)
    {
        Layout();
        return ScrollRows(by * Math.Max(1, Shown - 1), focused, keepPlace: true);
    }

    protected override Selectable? Wheel(int notches, Selectable? focused) => ScrollRows(-notches, focused, keepPlace: false);

    protected override Selectable? FocusItem(int item) => Focus(item);

    /// <summary>Shows and places the rows in view for the rectangle as it is now, scrolled to a newly focused row.</summary>
    public override void Layout()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
            return;
        if (Rows.Length == 0)
        {
            // Nothing to scroll to either way.
            First = Shown = 0;
            UpArrow?.SetActive(false);
            DownArrow?.SetActive(false);
            return;
        }
        var selected = Engine is { } engine ? UiSystem.Of(engine).Selected : null;
        float room = rt.Rect.Height, used = 0f;
        // Focus set from outside (a screen opening, a click) comes into view once; so does the focus when the room
        // changes (a new window or interface size), which could otherwise leave it below the last row shown.
        if (selected != _followed || MathF.Abs(room - _room) > 0.01f)
        {
            _followed = selected;
            if (selected is not null && IndexOf(selected) is >= 0 and var focused)
                Reveal(focused, focused);
        }
        _room = room;
        First = Math.Clamp(First, 0, LastFirst());
        Shown = 0;
        for (int i = 0; i < Rows.Length; i++)
        {
            var row = Rows[i];
            bool shown = false;
            if (i >= First && (Shown == 0 || used + row.SizeDelta.Y <= room + 0.01f) && Shown == i - First)
            {
                row.AnchorMin = row.AnchorMax = new Vector2(0f, 1f);
                row.Pivot = new Vector2(0f, 1f);
                row.AnchoredPosition = new Vector2(0f, -used);
                used += row.SizeDelta.Y;
                Shown++;
                shown = true;
            }
            if (row.GameObject.ActiveSelf != shown)
                row.GameObject.SetActive(shown);
        }
        UpArrow?.SetActive(First > 0);
        DownArrow?.SetActive(First + Shown < Rows.Length);
    }

    /// <summary>Scrolls so rows <paramref name="top"/> to <paramref name="row"/> are shown, or at least
    /// <paramref name="row"/>.</summary>
    private void Reveal(int top, int row)
    {
        if (row < First || top < First)
            First = Fits(top, row) ? top : row;
        else
        {
            while (First < row && !Fits(First, row))
                First++;
        }
    }

    /// <summary>Whether rows <paramref name="from"/> to <paramref name="to"/> fit the rectangle together.</summary>
    private bool Fits(int from, int to)
    {
        float room = GetComponent<RectTransform>()?.Rect.Height ?? 0f, used = 0f;
        for (int i = from; i <= to; i++)
            used += Rows[i].SizeDelta.Y;
        return used <= room + 0.01f || from == to;
    }

    /// <summary>The largest first row that still fills the rectangle down to the last row.</summary>
    private int LastFirst()
    {
        // An empty list has its one place, at the top, too.
        int first = Math.Max(0, Rows.Length - 1);
        while (first > 0 && Fits(first - 1, Rows.Length - 1))
            first--;
        return first;
    }

    /// <summary>Scrolls and returns the widget to focus: with <paramref name="keepPlace"/> the focus moves with the rows
    /// (a page on keeps its place in the view), else only as far as it must to stay in view.</summary>
    private Selectable? ScrollRows(int rows, Selectable? focused, bool keepPlace)
    {
        int before = First;
        First = Math.Clamp(First + rows, 0, LastFirst());
        _followed = focused;
        Layout();
        int i = focused is null ? -1 : IndexOf(focused);
        if (i < 0 || First == before)
            return null;
        if (!keepPlace && i >= First && i < First + Shown)
            return focused;
        // The nearest row with a widget in view to where the focus should go takes it.
        int slot = Math.Clamp(keepPlace ? i + First - before : i, First, First + Shown - 1);
        for (int d = 0; d < Shown; d++)
        {
            foreach (int j in (ReadOnlySpan<int>)[slot - d, slot + d])
            {
                if (j >= First && j < First + Shown && Targets[j] is not null)
                    return Focus(j, reveal: false);
            }
        }
        return null;
    }

    private Selectable? Focus(int row, bool reveal = true)
    {
        if (reveal)
            Reveal(row, row);
        var target = Targets[row];
        _followed = target;
        // Laid out before the focus moves, so the row is shown by the time it is selected.
        Layout();
        if (target is not null)
            UiSystem.Of(Engine).Select(target);
        return target;
    }
}
