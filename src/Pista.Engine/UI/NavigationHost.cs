using System.Numerics;
using Pista.Engine.Core;

namespace Pista.Engine.UI;

/// <summary>
/// A container that shows only part of its widgets at a time (a scrolling list, pages of cards) and so moves the
/// focus among them itself: the widget it moves to is brought into view first.
/// </summary>
/// <remarks>
/// <para>The UI asks the host of the focused widget (the nearest one up its hierarchy) before its own rule of the
/// nearest widget in the direction, which cannot see widgets that are scrolled or paged out of view. Page keys go to
/// the host of the focused widget, else to the first host shown, unless a <see cref="TabStrip"/> in reach turns its
/// pages with them; the mouse wheel to the host under the pointer, else the same way.</para>
/// <para>Every method returns the widget to focus, or null to leave the focus to the usual rule (or where it is).</para>
/// </remarks>
public abstract class NavigationHost : Component
{
    private RectTransform[] _items = [];
    private Selectable?[] _targets = [];
    private readonly List<Selectable> _inItem = new();
    private float _wheel;

    /// <summary>The host's items (rows, cards), in order.</summary>
    protected RectTransform[] Items => _items;

    /// <summary>Per item, the widget the focus lands on there; null for an item without one (a heading).</summary>
    protected Selectable?[] Targets => _targets;

    /// <summary>Takes <paramref name="items"/> as the host's items and finds the widget of each.</summary>
    protected void SetItems(RectTransform[]? items)
    {
        _items = items ?? [];
        _targets = new Selectable?[_items.Length];
        for (int i = 0; i < _items.Length; i++)
            _targets[i] = FocusTarget(_items[i].GameObject);
    }

    /// <summary>Turns a page from the pointer's arrows: the focus, if on this host, keeps its place on the page.</summary>
    public void Turn(int by)
    {
        var ui = UiSystem.Of(Engine);
        if (Page(by, ui.Selected) is { } s)
            ui.Select(s);
    }

    /// <summary>Where the focus goes from <paramref name="from"/>, one of this host's widgets, in
    /// <paramref name="direction"/>.</summary>
    public abstract Selectable? Navigate(Selectable from, Vector2 direction);

    /// <summary>One page on (<paramref name="by"/> +1) or back (−1); <paramref name="focused"/> is the focused widget,
    /// which may be elsewhere.</summary>
    public abstract Selectable? Page(int by, Selectable? focused);

    /// <summary>Mouse wheel notches, positive away from the player (towards the start).</summary>
    public Selectable? Scroll(float notches, Selectable? focused)
    {
        // A touchpad sends fractions of a notch: nothing moves until a whole one has gathered.
        _wheel += notches;
        if (MathF.Abs(_wheel) < 1f)
            return null;
        int whole = (int)_wheel;
        _wheel -= whole;
        return Wheel(whole, focused);
    }

    /// <summary>The wheel has gathered <paramref name="notches"/> whole notches (never 0), positive away from the
    /// player.</summary>
    protected abstract Selectable? Wheel(int notches, Selectable? focused);

    /// <summary>Drops what is left of a notch, for a host that moves once a gesture however far it went.</summary>
    protected void ForgetWheel() => _wheel = 0f;

    /// <summary>Tab from <paramref name="from"/>, one of this host's widgets: the widget of the next item that has one
    /// (<paramref name="by"/> +1) or of the one before (−1), shown or not, brought into view; null past either end.</summary>
    /// <remarks>An item with more than one widget (two keys side by side) has Tab go through them in turn.</remarks>
    public Selectable? Step(Selectable from, int by)
    {
        int i = IndexOf(from);
        if (i < 0)
            return null;
        if (Beside(i, from, by) is { } next)
            return next;
        return FocusFrom(i + Math.Sign(by), by);
    }

    /// <summary>The next focusable widget after <paramref name="from"/> within item <paramref name="item"/> going
    /// <paramref name="by"/>, or (with <paramref name="from"/> null) the item's last one; null when there is none.</summary>
    private Selectable? Beside(int item, Selectable? from, int by)
    {
        _inItem.Clear();
        _items[item].GameObject.GetComponentsInChildren(_inItem);
        int step = by < 0 ? -1 : 1;
        int k = from is null ? _inItem.Count : _inItem.IndexOf(from);
        if (k < 0)
            return null;
        for (int j = k + step; j >= 0 && j < _inItem.Count; j += step)
        {
            if (_inItem[j] is { Interactable: true, Focusable: true, Enabled: true } s)
                return s;
        }
        return null;
    }

    /// <summary>Tab coming into the host from outside: its first item's widget going forwards (<paramref name="by"/>
    /// +1), its last going backwards, brought into view; null when no item has one.</summary>
    public Selectable? Enter(int by) => FocusFrom(by > 0 ? 0 : _items.Length - 1, by);

    /// <summary>Brings item <paramref name="item"/> into view and focuses its widget.</summary>
    protected abstract Selectable? FocusItem(int item);

    private Selectable? FocusFrom(int start, int by)
    {
        int step = by < 0 ? -1 : 1;
        for (int j = start; j >= 0 && j < _items.Length; j += step)
        {
            // Hidden items cannot say whether they are navigable; what the widget itself allows still counts.
            if (_targets[j] is { Interactable: true, Focusable: true, Enabled: true, IsDestroyed: false })
            {
                var focused = FocusItem(j);
                // Backwards into an item of several widgets lands on its last one.
                return by < 0 && focused is not null && Beside(j, null, -1) is { } last ? last : focused;
            }
        }
        return null;
    }

    /// <summary>Shows and places the items in view for the host's rectangle as it is now.</summary>
    public abstract void Layout();

    protected internal override void OnEnable()
    {
        UiSystem.Of(Engine).Add(this);
        _wheel = 0f;
        Layout();
    }

    protected internal override void LateUpdate() => Layout();

    protected internal override void OnDisable() => UiSystem.Of(Engine).Remove(this);

    /// <summary>The item that is <paramref name="s"/>'s or holds it; -1 when none does.</summary>
    protected int IndexOf(Selectable s)
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (_targets[i] == s || Holds(_items[i].GameObject, s.GameObject))
                return i;
        }
        return -1;
    }

    /// <summary>The widget on <paramref name="item"/> or under it that the focus could land on once shown.</summary>
    private static Selectable? FocusTarget(GameObject item)
    {
        var s = item.GetComponentInChildren<Selectable>(includeInactive: true);
        return s is { Interactable: true, Focusable: true, Enabled: true } ? s : null;
    }

    /// <summary>Whether <paramref name="descendant"/> is <paramref name="item"/> or lies under it.</summary>
    private static bool Holds(GameObject item, GameObject descendant)
    {
        for (var t = descendant.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == item)
                return true;
        }
        return false;
    }
}
