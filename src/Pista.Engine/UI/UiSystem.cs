using System.Numerics;
using Pista.Engine.Core;
using Pista.Engine.Input;
using Pista.Engine.Rendering;

namespace Pista.Engine.UI;

/// <summary>
/// The engine's UI: every enabled canvas, pointer routing, the keyboard/gamepad focus and drawing. One per engine,
/// made on first use.
/// </summary>
/// <remarks>
/// <para>Events are processed once per frame, just before the components' frame updates, so a button's bound operation
/// runs like any other frame update and the UI sees the frame's presses first. The pointer hits the topmost graphic with
/// <see cref="Graphic.RaycastTarget"/>; an event goes to the first object, from the hit one up through its parents,
/// with a handler for it. Drag and release go to the objects that took the press.</para>
/// <para>The keyboard and gamepad focus is <see cref="Navigation"/> (<see cref="UiNavigation"/>); the members about
/// the focus here pass through to it. The focus ring shows while the keyboard or a gamepad drives the UI and hides
/// when the mouse moves or clicks.</para>
/// <para>While a <see cref="ModalScope"/> is active, the pointer and the focus reach only the widgets inside the most
/// recently opened one, so a dialog keeps the focus from wandering to the screen behind it. A dialog that closes on a
/// plain key or click (<see cref="ModalScope.DismissOn"/>) is closed first.</para>
/// <para>A press the UI acts on (a dialog closed, a widget pressed or clicked) is consumed
/// (<see cref="InputService.Consume"/>): the screens behind, which read the input in their own updates, do not act on
/// it too.</para>
/// </remarks>
public sealed class UiSystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new(8);
    private readonly List<Canvas> _drawOrder = new(8);
    private readonly List<ModalScope> _modals = new(4);
    private readonly PointerEventData _event = new();
    private long _tickedFrame = -1;
    private GameObject? _hover;
    private GameObject? _pressed;
    private GameObject? _dragTarget;
    private GameObject? _clickTarget;
    private Graphic? _lastHit;

    private UiSystem(GameEngine engine)
    {
        _engine = engine;
        Navigation = new UiNavigation(this);
        engine.InputPass = Tick;
    }

    public static UiSystem Of(GameEngine engine)
    {
        var ui = engine.GetService<UiSystem>();
        if (ui is null)
        {
            ui = new UiSystem(engine);
            engine.SetService(ui);
        }
        return ui;
    }

    /// <summary>The keyboard and gamepad focus.</summary>
    public UiNavigation Navigation { get; }

    public Selectable? Selected => Navigation.Selected;

    /// <summary>The player's UI scale, 1 to 2: canvases that follow it grow by it (see <see cref="Canvas.FollowsUiScale"/>),
    /// from the next layout on.</summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _uiScale = 1f;
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Whether the focus ring is drawn: set by keyboard or gamepad navigation, cleared by the mouse.</summary>
    public bool FocusVisible
    {
        get => Navigation.FocusVisible;
        set => Navigation.FocusVisible = value;
    }

    /// <summary>Direction, Tab and submit input leave the focus alone while set (a "press a key" prompt is listening).</summary>
    public bool NavigationSuspended
    {
        get => Navigation.NavigationSuspended;
        set => Navigation.NavigationSuspended = value;
    }

    /// <summary>Colour of the ring round the focused widget, RGBA 0..1.</summary>
    public Vector4 FocusColor { get; set; } = new(1f, 0.8f, 0.15f, 1f);

    /// <summary>Width of the focus ring in canvas units; it is drawn that far outside the widget.</summary>
    public float FocusWidth { get; set; } = 2.5f;

    /// <summary>The innermost open dialog, or null.</summary>
    public ModalScope? ActiveModal => _modals.Count > 0 ? _modals[^1] : null;

    /// <summary>The graphic the pointer was over at the last event pass.</summary>
    public Graphic? PointerTarget => _lastHit;

    public void Select(Selectable? s) => Navigation.Select(s);

    internal void Add(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
    }

    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void Add(ModalScope m)
    {
        _modals.Remove(m);
        _modals.Add(m);
    }

    internal void Remove(ModalScope m) => _modals.Remove(m);

    internal void Add(NavigationHost h) => Navigation.Add(h);

    internal void Remove(NavigationHost h) => Navigation.Remove(h);

    internal void Add(TabStrip t) => Navigation.Add(t);

    internal void Remove(TabStrip t) => Navigation.Remove(t);

    /// <summary>Whether <paramref name="s"/> can be reached now: navigable and inside the open dialog, if any.</summary>
    public bool IsReachable(Selectable s) => s.IsNavigable && InScope(s.GameObject);

    /// <summary>Whether <paramref name="go"/> is inside the open dialog, or there is none.</summary>
    internal bool InScope(GameObject? go)
    {
        var modal = ActiveModal;
        return modal is null || (go is not null && IsSelfOrAncestor(modal.GameObject, go));
    }

    internal void Add(Selectable s) => Navigation.Add(s);

    internal void Remove(Selectable s) => Navigation.Remove(s);

    /// <summary>Processes this frame's pointer and focus input; later calls in the same frame do nothing.</summary>
    public void Tick()
    {
        long frame = _engine.Time.FrameCount;
        if (frame == _tickedFrame)
            return;
        _tickedFrame = frame;
        var input = _engine.GetService<InputService>();
        if (input is null)
            return;
        if (Dismiss(input))
            input.Consume();
        ProcessPointer(input);
        Navigation.Process(input);
    }

    /// <summary>Closes the innermost dialog if this frame brings an input that closes it by itself.</summary>
    private bool Dismiss(InputService input)
    {
        if (ActiveModal is not { DismissOn: not ModalDismiss.None } modal || modal.OpenedFrame >= _engine.Time.FrameCount)
            return false;
        var on = modal.DismissOn;
        bool hit = ((on & ModalDismiss.Back) != 0 && input.BackPressed) ||
            ((on & ModalDismiss.Submit) != 0 && input.SubmitPressed) ||
            ((on & ModalDismiss.Pointer) != 0 && input.GetPointerDown());
        if (!hit)
            return false;
        try
        {
            modal.Dismissed?.Invoke();
        }
        catch (Exception ex)
        {
            _engine.Logger.LogListenerError(ex);
        }
        return true;
    }

    /// <summary>Topmost graphic under a screen point (pixels from the bottom-left) that catches the pointer.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        SortCanvases();
        Graphic? hit = null;
        for (int i = _drawOrder.Count - 1; i >= 0 && hit is null; i--)
            hit = RaycastTree(_drawOrder[i].GameObject, screen, _drawOrder[i].ScaleFactor);
        return hit;
    }

    /// <summary>Draws every canvas, lowest sort order first, each in hierarchy order (children over parents).</summary>
    public void Draw(IUiPainter painter)
    {
        SortCanvases();
        int screenH = Screen.Of(_engine).Height;
        foreach (var c in _drawOrder)
            DrawTree(c.GameObject, painter, c.ScaleFactor, screenH);
        DrawFocusRing(painter, screenH);
    }

    private void DrawFocusRing(IUiPainter painter, int screenH)
    {
        if (!FocusVisible || Selected is not { } s || !IsReachable(s))
            return;
        var rt = (s.TargetGraphic ?? (Component)s).GetComponent<RectTransform>();
        if (rt is null)
            return;
        var r = rt.ScreenRect;
        // The ring grows with what it surrounds, so a widget scaled up for a large interface keeps a ring to match.
        float w = MathF.Max(2f, FocusWidth * (rt.Canvas?.ScaleFactor ?? 1f) * MathF.Max(1f, rt.ContentScale));
        // A gap as wide as the ring keeps it readable round a widget of the ring's own colour.
        float o = 2f * w;
        float x = r.X - o, y = screenH - (r.Y + r.Height) - o, width = r.Width + 2 * o, height = r.Height + 2 * o;
        var full = new Rect(0, 0, 1, 1);
        painter.DrawImage(new Rect(x, y, width, w), null, full, FocusColor);
        painter.DrawImage(new Rect(x, y + height - w, width, w), null, full, FocusColor);
        painter.DrawImage(new Rect(x, y + w, w, height - 2 * w), null, full, FocusColor);
        painter.DrawImage(new Rect(x + width - w, y + w, w, height - 2 * w), null, full, FocusColor);
    }

    private void ProcessPointer(InputService input)
    {
        var pos = input.PointerPosition;
        var e = _event;
        e.Delta = input.PointerDelta;
        e.Position = pos;
        e.Button = 0;
        bool clicked = false;
        var hit = Raycast(pos);
        if (hit is not null && !InScope(hit.GameObject))
            hit = null;
        _lastHit = hit;
        if (e.Delta != Vector2.Zero || input.GetPointerDown())
            FocusVisible = false;
        var hitObject = hit?.GameObject;
        if (hitObject != _hover)
        {
            Exit(_hover, hitObject);
            Enter(hitObject, _hover);
            _hover = hitObject;
        }
        if (input.GetPointerDown())
        {
            e.PressPosition = pos;
            e.Dragging = false;
            _pressed = Send<IPointerDownHandler>(hitObject, e);
            _dragTarget = Find<IDragHandler>(hitObject);
            _clickTarget = Find<IPointerClickHandler>(hitObject);
            e.PointerPress = _pressed ?? _clickTarget;
            if (_pressed is null && _clickTarget is null)
                Navigation.Select(null);
        }
        else if (input.GetPointer() && _dragTarget is not null && e.Delta != Vector2.Zero)
        {
            e.Dragging = true;
            Send<IDragHandler>(_dragTarget, e);
        }
        if (input.GetPointerUp())
        {
            if (_pressed is not null)
                Send<IPointerUpHandler>(_pressed, e);
            if (_clickTarget is not null && Find<IPointerClickHandler>(hitObject) == _clickTarget)
            {
                Send<IPointerClickHandler>(_clickTarget, e);
                clicked = true;
            }
            _pressed = _dragTarget = _clickTarget = null;
            e.PointerPress = null;
            e.Dragging = false;
        }
        if (clicked)
            input.Consume();
    }

    private void Enter(GameObject? target, GameObject? previous)
    {
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            if (previous is not null && IsSelfOrAncestor(t.GameObject, previous))
                break;
            Broadcast<IPointerEnterHandler>(t.GameObject, _event);
        }
    }

    private void Exit(GameObject? previous, GameObject? next)
    {
        for (var t = previous?.Transform; t is not null; t = t.Parent)
        {
            if (next is not null && IsSelfOrAncestor(t.GameObject, next))
                break;
            if (!t.GameObject.IsDestroyed)
                Broadcast<IPointerExitHandler>(t.GameObject, _event);
        }
    }

    private static bool IsSelfOrAncestor(GameObject candidate, GameObject of)
    {
        for (var t = of.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == candidate)
                return true;
        }
        return false;
    }

    /// <summary>The first object, from <paramref name="start"/> up, with an enabled <typeparamref name="T"/>.</summary>
    private static GameObject? Find<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            for (int i = 0; i < go.ComponentCount; i++)
            {
                if (go.GetComponentAt(i) is T && go.GetComponentAt(i).IsActiveAndEnabled)
                    return go;
            }
        }
        return null;
    }

    private GameObject? Send<T>(GameObject? start, PointerEventData e) where T : class
    {
        var target = Find<T>(start);
        if (target is not null)
            Broadcast<T>(target, e);
        return target;
    }

    private void Broadcast<T>(GameObject go, PointerEventData e) where T : class
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c is not T handler || !c.IsActiveAndEnabled)
                continue;
            try
            {
                switch (handler)
                {
                    case IPointerDownHandler h when typeof(T) == typeof(IPointerDownHandler): h.OnPointerDown(e); break;
                    case IPointerUpHandler h when typeof(T) == typeof(IPointerUpHandler): h.OnPointerUp(e); break;
                    case IDragHandler h when typeof(T) == typeof(IDragHandler): h.OnDrag(e); break;
                    case IPointerClickHandler h when typeof(T) == typeof(IPointerClickHandler): h.OnPointerClick(e); break;
                    case IPointerEnterHandler h when typeof(T) == typeof(IPointerEnterHandler): h.OnPointerEnter(e); break;
                    case IPointerExitHandler h when typeof(T) == typeof(IPointerExitHandler): h.OnPointerExit(e); break;
                }
            }
            catch (Exception ex)
            {
                _engine.Logger.LogListenerError(ex);
            }
        }
    }

    private static Graphic? RaycastTree(GameObject go, Vector2 screen, float scale)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return null;
        // Children draw over their parent, the later sibling over the earlier: test in reverse draw order.
        for (int i = go.Transform.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(go.Transform.GetChild(i).GameObject, screen, scale);
            if (hit is not null)
                return hit;
        }
        var g = go.GetComponent<Graphic>();
        if (g is { RaycastTarget: true } && g.IsActiveAndEnabled)
        {
            var r = g.RectTransform.Compute(out _);
            var sr = new Rect(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);
            if (sr.Contains(screen))
                return g;
        }
        return null;
    }

    private static void DrawTree(GameObject go, IUiPainter painter, float scale, int screenH)
    {
        if (!go.ActiveSelf || go.IsDestroyed)
            return;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Graphic g && g.IsActiveAndEnabled)
            {
                var r = g.RectTransform.Compute(out var s);
                var top = new Rect(r.X * scale, screenH - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
                g.Paint(painter, top, scale * MathF.Min(s.X, s.Y));
            }
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
            DrawTree(go.Transform.GetChild(i).GameObject, painter, scale, screenH);
    }

    /// <summary>The canvases to draw, lowest sort order first; canvases under another canvas are left to it.</summary>
    internal List<Canvas> DrawOrder()
    {
        SortCanvases();
        return _drawOrder;
    }

    private void SortCanvases()
    {
        _drawOrder.Clear();
        foreach (var c in _canvases)
        {
            // A canvas under another canvas is drawn as part of that one.
            if (c.Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is not null)
                continue;
            int i = _drawOrder.Count;
            while (i > 0 && _drawOrder[i - 1].SortOrder > c.SortOrder)
                i--;
            _drawOrder.Insert(i, c);
        }
    }
}
