using Pista.Engine.Core;

namespace Pista.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<TabStop> _tabOrder = new(32);

    /// <summary>One place in the Tab order: a widget, or a host whose items all take this one place in their own
    /// order.</summary>
    private struct TabStop
    {
        public Component Entry;
        public float Top;
        public float Bottom;
        public float Left;
        public int Row;
    }

    /// <summary>Where Tab (<paramref name="by"/> +1) or Shift+Tab (−1) takes the focus from <paramref name="from"/>: the
    /// next widget in reading order, every widget of a scrolling list or of pages of cards in its turn (brought into
    /// view), round from the last to the first. With nothing focused, Tab starts at the first and Shift+Tab at the last.</summary>
    private Selectable? TabFrom(Selectable? from, int by)
    {
        var start = from is not null && IsReachable(from) ? from : null;
        var host = start is not null ? HostOf(start) : null;
        if (host is not null && host.Step(start!, by) is { } inHost)
            return inHost;
        BuildTabOrder();
        int n = _tabOrder.Count;
        if (n == 0)
            return null;
        Component? here = (Component?)host ?? start;
        int at = -1;
        for (int i = 0; i < n && here is not null; i++)
        {
            if (_tabOrder[i].Entry == here)
                at = i;
        }
        if (at < 0)
            at = by > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int j = ((at + by * k) % n + n) % n;
            switch (_tabOrder[j].Entry)
            {
                case Selectable s:
                    return s;
                case NavigationHost h when h.Enter(by) is { } entered:
                    return entered;
            }
        }
        return null;
    }

    /// <summary>Every widget in reach that no host holds, and every host in reach, in reading order: rows from the top
    /// (a widget whose middle lies within the height of a row's top-most one shares its row), left to right within a row.</summary>
    private void BuildTabOrder()
    {
        _tabOrder.Clear();
        foreach (var s in _selectables)
        {
            if (IsReachable(s) && HostOf(s) is null)
                AddStop(s);
        }
        foreach (var h in _hosts)
        {
            if (h.IsActiveAndEnabled && InScope(h.GameObject))
                AddStop(h);
        }
        _tabOrder.Sort(static (a, b) => b.Top.CompareTo(a.Top));
        int row = 0;
        float rowBottom = float.PositiveInfinity;
        for (int i = 0; i < _tabOrder.Count; i++)
        {
            var stop = _tabOrder[i];
            if (0.5f * (stop.Top + stop.Bottom) < rowBottom)
            {
                row = i;
                rowBottom = stop.Bottom;
            }
            stop.Row = row;
            _tabOrder[i] = stop;
        }
        _tabOrder.Sort(static (a, b) => a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.Left.CompareTo(b.Left));
    }

    private void AddStop(Component c)
    {
        var r = c.GetComponent<RectTransform>()?.ScreenRect ?? default;
        _tabOrder.Add(new TabStop { Entry = c, Top = r.Y + r.Height, Bottom = r.Y, Left = r.X });
    }
}
