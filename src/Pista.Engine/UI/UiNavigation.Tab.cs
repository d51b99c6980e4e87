using Pista.Engine.Core;

namespace Pista.Engine.UI;

public sealed partial class UiNavigation
{
    /// <summary>The Tab order: widgets, and hosts whose items all take their host's one place in their own order.</summary>
    private readonly List<Component> _tabOrder = new(32);

    /// <summary>Where Tab (<paramref name="by"/> +1) or Shift+Tab (−1) takes the focus from <paramref name="from"/>: the
    /// next widget in the order the screen was built (canvases in drawing order, each object before its children),
    /// every widget of a scrolling list or of pages of cards in its turn (brought into view), round from the last to
    /// the first. With nothing focused, Tab starts at the first and Shift+Tab at the last.</summary>
    private Selectable? TabFrom(Selectable? from, int by)
    {
        var start = from is not null && _ui.IsReachable(from) ? from : null;
        var host = start is not null ? HostOf(start) : null;
        if (host is not null && host.Step(start!, by) is { } inHost)
            return inHost;
        BuildTabOrder();
        int n = _tabOrder.Count;
        if (n == 0)
            return null;
        Component? here = (Component?)host ?? start;
        int at = here is null ? -1 : _tabOrder.IndexOf(here);
        if (at < 0)
            at = by > 0 ? -1 : n;
        for (int k = 1; k <= n; k++)
        {
            int j = ((at + by * k) % n + n) % n;
            switch (_tabOrder[j])
            {
                case Selectable s:
                    return s;
                case NavigationHost h when h.Enter(by) is { } entered:
                    return entered;
            }
        }
        return null;
    }

    private void BuildTabOrder()
    {
        _tabOrder.Clear();
        foreach (var c in _ui.DrawOrder())
            AddTabStops(c.GameObject);
    }

    /// <summary>The widgets in reach under <paramref name="go"/>, each object before its children; a host in reach
    /// stands for everything under it.</summary>
    private void AddTabStops(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        if (go.GetComponent<NavigationHost>() is { IsActiveAndEnabled: true } host && _ui.InScope(go))
        {
            _tabOrder.Add(host);
            return;
        }
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Selectable s && _ui.IsReachable(s))
                _tabOrder.Add(s);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
            AddTabStops(go.Transform.GetChild(i).GameObject);
    }
}
