using System.Numerics;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>
/// The keyboard and gamepad focus of the UI: which widget is focused, and where the direction keys, Tab, the page
/// keys, the mouse wheel and submit take it. <see cref="UiSystem"/> owns one and runs it after the pointer each frame.
/// </summary>
/// <remarks>
/// <para>Focus moves with the direction keys, D-pad or left stick to the nearest widget in that direction, and with Tab
/// and Shift+Tab to the next and previous widget in the order the screen was built (<c>UiNavigation.Tab.cs</c>); Enter
/// or the gamepad's A presses the focused one, and that press is consumed (<see cref="InputService.Consume"/>). A
/// focused widget may take a direction itself (a slider takes left and right, <see cref="Selectable.OnMove"/>).</para>
/// <para>A <see cref="NavigationHost"/> (a scrolling list, pages of cards) moves the focus among its own widgets
/// first, and takes the page keys and the mouse wheel; the page keys turn the tabs of a <see cref="TabStrip"/> in reach
/// instead.</para>
/// <para>Only widgets in reach count (<see cref="UiSystem.IsReachable"/>): while a dialog is open, those inside it.</para>
/// </remarks>
public sealed partial class UiNavigation
{
    private readonly UiSystem _ui;
    private readonly List<Selectable> _selectables = new(32);
    private readonly List<NavigationHost> _hosts = new(4);
    private readonly List<TabStrip> _strips = new(2);

    internal UiNavigation(UiSystem ui) => _ui = ui;

    public Selectable? Selected { get; private set; }

    /// <summary>Whether the focus ring is drawn: set by keyboard or gamepad navigation, cleared by the mouse.</summary>
    public bool FocusVisible { get; set; }

    /// <summary>Direction, Tab and submit input leave the focus alone while set (a "press a key" prompt is listening).</summary>
    public bool NavigationSuspended { get; set; }

    public void Select(Selectable? s) => Selected = s;

    internal void Add(NavigationHost h)
    {
        if (!_hosts.Contains(h))
            _hosts.Add(h);
    }

    internal void Remove(NavigationHost h) => _hosts.Remove(h);

    internal void Add(TabStrip t)
    {
        if (!_strips.Contains(t))
            _strips.Add(t);
    }

    internal void Remove(TabStrip t) => _strips.Remove(t);

    internal void Add(Selectable s)
    {
        if (!_selectables.Contains(s))
            _selectables.Add(s);
    }

    internal void Remove(Selectable s)
    {
        _selectables.Remove(s);
        if (Selected == s)
            Selected = null;
    }

    /// <summary>Moves the focus by this frame's direction, Tab, page, wheel and submit input, then tints the widgets.</summary>
    internal void Process(InputService input)
    {
        var dir = NavigationSuspended ? Vector2.Zero : input.NavigationPressed;
        // Going back with a key or the pad is keyboard or pad use too: the screen or dialog it opens shows its focus.
        if (input.BackPressed)
            FocusVisible = true;
        if (dir != Vector2.Zero)
        {
            // A focused widget that was just disabled still serves as the starting point.
            // A dialog with nothing to focus (an advert page) leaves the focus where it was, to be given back when it closes.
            if (Selected is null || !Selected.IsActiveAndEnabled || !_ui.InScope(Selected.GameObject))
                Selected = FirstNavigable() ?? Selected;
            else if (!_ui.IsReachable(Selected) || !Selected.OnMove(dir))
            {
                var from = Selected;
                var hosted = _ui.IsReachable(from) ? HostOf(from)?.Navigate(from, dir) : null;
                Selected = IntoStrip(from, hosted ?? Neighbour(from, dir)) ?? (_ui.IsReachable(from) ? from : FirstNavigable());
            }
            FocusVisible = true;
        }
        int tab = NavigationSuspended ? 0 : input.TabPressed;
        if (tab != 0)
        {
            Selected = TabFrom(Selected, tab) ?? Selected;
            FocusVisible = true;
        }
        int page = NavigationSuspended ? 0 : input.PagePressed;
        if (page != 0 && StripInReach() is { } strip)
        {
            Selected = strip.Turn(page, Selected) ?? Selected;
            FocusVisible = true;
        }
        else if (page != 0 && (HostOf(Selected) ?? FirstHost()) is { } pager)
        {
            if (pager.Page(page, Selected) is { } paged)
                Selected = paged;
            FocusVisible = true;
        }
        float wheel = NavigationSuspended ? 0f : input.ScrollWheel;
        if (wheel != 0f && (HostAt(input.PointerPosition) ?? HostOf(Selected) ?? FirstHost()) is { } scroller &&
            scroller.Scroll(wheel, Selected) is { } scrolled)
        {
            Selected = scrolled;
        }
        if (!NavigationSuspended && input.SubmitPressed && Selected is { } s && _ui.IsReachable(s))
        {
            FocusVisible = true;
            s.OnSubmit();
            input.Consume();
        }
        foreach (var sel in _selectables)
            sel.ApplyTint();
    }

    /// <summary>The nearest host up the hierarchy of <paramref name="s"/> that is shown and in reach.</summary>
    private NavigationHost? HostOf(Selectable? s)
    {
        for (var t = s?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<NavigationHost>() is { IsActiveAndEnabled: true } h && _ui.InScope(h.GameObject))
                return h;
        }
        return null;
    }

    private NavigationHost? HostAt(Vector2 screen)
    {
        foreach (var h in _hosts)
        {
            if (h.IsActiveAndEnabled && _ui.InScope(h.GameObject) && h.GetComponent<RectTransform>() is { } rt && rt.ScreenRect.Contains(screen))
                return h;
        }
        return null;
    }

    private NavigationHost? FirstHost()
    {
        foreach (var h in _hosts)
        {
            if (h.IsActiveAndEnabled && _ui.InScope(h.GameObject))
                return h;
        }
        return null;
    }

    /// <summary>Coming into a row of tabs from outside it, the focus lands on the tab shown, not on whichever tab lies
    /// nearest: that is the one the player came from.</summary>
    private Selectable? IntoStrip(Selectable from, Selectable? to)
    {
        if (to is null)
            return null;
        foreach (var t in _strips)
        {
            if (Array.IndexOf(t.Tabs, to) >= 0 && Array.IndexOf(t.Tabs, from) < 0 && t.Current < t.Tabs.Length &&
                _ui.IsReachable(t.Tabs[t.Current]))
                return t.Tabs[t.Current];
        }
        return to;
    }

    /// <summary>The tabs that take the page keys: the first strip shown and in reach.</summary>
    private TabStrip? StripInReach()
    {
        foreach (var t in _strips)
        {
            if (t.IsActiveAndEnabled && _ui.InScope(t.GameObject))
                return t;
        }
        return null;
    }

    private Selectable? FirstNavigable()
    {
        // Top-most, then left-most.
        Selectable? best = null;
        Vector2 bestPos = default;
        foreach (var s in _selectables)
        {
            if (!_ui.IsReachable(s))
                continue;
            var c = s.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
            if (best is null || c.Y > bestPos.Y + 1f || (MathF.Abs(c.Y - bestPos.Y) <= 1f && c.X < bestPos.X))
            {
                best = s;
                bestPos = c;
            }
        }
        return best;
    }

    /// <summary>The widget that lies most squarely in <paramref name="dir"/> from <paramref name="from"/>: the distance
    /// along the direction is smallest among those in the same column (or row), and others pay for their sideways offset,
    /// so rows and columns are kept.</summary>
    internal Selectable? Neighbour(Selectable from, Vector2 dir)
    {
        var rect = from.GetComponent<RectTransform>()?.ScreenRect ?? default;
        var origin = rect.Center;
        var side = new Vector2(-dir.Y, dir.X);
        // Only widgets that lie past the middle of this one's half in that direction: a wide card does not "move
        // left" to a button below it that merely starts a little further left.
        float reach = 0.5f * (MathF.Abs(dir.X) * rect.Width + MathF.Abs(dir.Y) * rect.Height) * 0.5f;
        Selectable? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (var s in _selectables)
        {
            if (s == from || !_ui.IsReachable(s))
                continue;
            var other = s.GetComponent<RectTransform>()?.ScreenRect ?? default;
            var to = other.Center - origin;
            float along = Vector2.Dot(dir, to);
            if (along <= MathF.Max(0.5f, reach))
                continue;
            // Widgets in the same column (or row) as this one go by distance alone; the others pay for being aside.
            float gap = SideGap(rect, other, side);
            float cost = gap > 0f ? along + 3f * gap + 2f * MathF.Abs(Vector2.Dot(side, to)) : along;
            if (cost < bestCost)
            {
                bestCost = cost;
                best = s;
            }
        }
        return best;
    }

    /// <summary>How far apart two rectangles lie across the direction of travel: 0 when they overlap there, so a
    /// narrow widget under a wide one is as squarely below it as a wide one.</summary>
    private static float SideGap(Rect a, Rect b, Vector2 side)
    {
        float a0 = side.X != 0f ? a.X : a.Y, a1 = side.X != 0f ? a.X + a.Width : a.Y + a.Height;
        float b0 = side.X != 0f ? b.X : b.Y, b1 = side.X != 0f ? b.X + b.Width : b.Y + b.Height;
        return MathF.Max(0f, MathF.Max(a0, b0) - MathF.Min(a1, b1));
    }
}
