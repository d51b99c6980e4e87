using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// A row of tab buttons over pages, one page shown at a time: a tab's button shows its page, and the page keys (Page
/// Up and Page Down, the gamepad's shoulders) turn to the page before or after, round from the last to the first.
/// </summary>
/// <remarks>
/// <para>While a strip is shown and in reach the page keys are its (<see cref="UiNavigation"/> asks it before a scrolling
/// list on a page), so the shoulders turn the pages on a screen whose pages scroll too. A turn takes the focus along:
/// from a tab to the new tab, from inside the old page to the new page's first widget; elsewhere (a Back button beside the
/// strip) it stays. A tab pressed keeps the focus, and a focus left on a page hidden goes to the tab shown.</para>
/// <para>The pages' objects are shown and hidden by the strip; a page's own list lays itself out as it is shown.</para>
/// </remarks>
public sealed class TabStrip : Component
{
    private readonly List<Selectable> _found = new();

    /// <summary>The tabs' buttons, one per page, in order.</summary>
    public Selectable[] Tabs { get; set; } = [];

    public GameObject[] Pages { get; set; } = [];

    /// <summary>Per tab, what marks it as the one shown (an underline); may be null.</summary>
    public GameObject?[] Marks { get; set; } = [];

    /// <summary>The page shown.</summary>
    public int Current { get; private set; }

    /// <summary>Called with the page shown after each change.</summary>
    public Action<int>? Changed { get; set; }

    /// <summary>Shows page <paramref name="index"/> (clamped) and hides the others.</summary>
    public void Show(int index)
    {
        if (Pages.Length == 0)
            return;
        int was = Current;
        Current = Math.Clamp(index, 0, Pages.Length - 1);
        // A widget on the page going out of view would leave nothing focused: its tab's place is taken by the new one.
        var ui = UiSystem.Of(Engine);
        bool lost = ui.Selected is { } focused && Holds(Pages[was], focused.GameObject);
        Apply();
        if (lost && Current < Tabs.Length)
            ui.Select(Tabs[Current]);
        if (Current != was)
            Changed?.Invoke(Current);
    }

    /// <summary>Turns <paramref name="by"/> pages on (+1) or back (−1), round the ends; returns the widget to focus, or null
    /// to leave the focus where it is (see the remarks).</summary>
    public Selectable? Turn(int by, Selectable? focused)
    {
        int n = Pages.Length;
        if (n == 0 || by == 0)
            return null;
        int old = Current;
        bool onTab = focused is not null && Array.IndexOf(Tabs, focused) >= 0;
        bool inPage = focused is null || Holds(Pages[old], focused.GameObject);
        Show(((old + by) % n + n) % n);
        if (onTab && Current < Tabs.Length)
            return Tabs[Current];
        return inPage ? FirstOf(Current) : null;
    }

    /// <summary>The widget the focus takes on page <paramref name="index"/>: its list's first widget (scrolled into view),
    /// else its first widget in reach.</summary>
    public Selectable? FirstOf(int index)
    {
        if (index < 0 || index >= Pages.Length)
            return null;
        var page = Pages[index];
        if (page.GetComponentInChildren<NavigationHost>() is { IsActiveAndEnabled: true } host && host.Enter(1) is { } entered)
            return entered;
        _found.Clear();
        page.GetComponentsInChildren(_found);
        var ui = UiSystem.Of(Engine);
        foreach (var s in _found)
        {
            if (ui.IsReachable(s))
                return s;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        UiSystem.Of(Engine).Add(this);
        Apply();
    }

    protected internal override void OnDisable() => UiSystem.Of(Engine).Remove(this);

    private void Apply()
    {
        for (int i = 0; i < Pages.Length; i++)
        {
            if (Pages[i].ActiveSelf != (i == Current))
                Pages[i].SetActive(i == Current);
        }
        for (int i = 0; i < Marks.Length; i++)
        {
            if (Marks[i] is { } mark && mark.ActiveSelf != (i == Current))
                mark.SetActive(i == Current);
        }
    }

    private static bool Holds(GameObject root, GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
                return true;
        }
        return false;
    }
}
