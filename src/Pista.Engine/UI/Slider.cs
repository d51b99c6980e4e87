using System.Numerics;

namespace Pista.Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by dragging along the track, by a click on
/// it, or with left and right while it has the focus (one <see cref="Step"/> a press).
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>What one left/right press moves; values are also rounded to it (0: no rounding, 1/20 of the span a press).</summary>
    public float Step { get; set; }

    /// <summary>Filled from the left up to the value.</summary>
    public Image? Fill { get; set; }

    /// <summary>Moved along the track to the value.</summary>
    public RectTransform? Handle { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>0..1: where the value lies between the ends.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override bool OnMove(Vector2 direction)
    {
        if (direction.X == 0f || !Interactable)
            return false;
        float step = Step > 0f ? Step : (MaxValue - MinValue) / 20f;
        Value = _value + MathF.Sign(direction.X) * step;
        return true;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (e.Button == 0 && Interactable)
            SetFromPointer(e.Position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Interactable)
            SetFromPointer(e.Position);
    }

    protected internal override void Start() => Show();

    private void SetFromPointer(Vector2 screen)
    {
        var r = GetComponent<RectTransform>()?.ScreenRect;
        if (r is not { Width: > 0 } rect)
            return;
        float t = Math.Clamp((screen.X - rect.X) / rect.Width, 0f, 1f);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void Set(float value, bool notify)
    {
        float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
        if (float.IsNaN(value))
            value = lo;
        if (Step > 0f)
            value = MinValue + MathF.Round((value - MinValue) / Step) * Step;
        value = Math.Clamp(value, lo, hi);
        if (value == _value)
            return;
        _value = value;
        Show();
        if (notify)
            OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        float t = NormalizedValue;
        if (Fill is not null)
        {
            Fill.Type = ImageType.Filled;
            Fill.FillMethod = FillMethod.Horizontal;
            Fill.FillAmount = t;
        }
        if (Handle is not null)
        {
            Handle.AnchorMin = new Vector2(t, Handle.AnchorMin.Y);
            Handle.AnchorMax = new Vector2(t, Handle.AnchorMax.Y);
        }
    }
}
