/*
 * Keeps a clamped value and mirrors it in the anchors of an optional fill and handle. Pointer
 * presses and drags are turned into a 0..1 fraction by FollowPointer and go through
 * NormalizedValue to Value. Every change of value, range or rounding ends in Set, the one place
 * that stores the value, redraws and notifies. Direction and the two rectangles only redraw, so
 * assigning them raises no change.
 */
using System.Numerics;
using R3;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging
/// along the slider. The fill rectangle's anchors and the handle's anchors follow the value; the
/// pointer is measured against the handle's parent (its slide area), else the fill's parent, else the slider.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private readonly Subject<float> changes = new();
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private SliderDirection direction;

    /// <summary>
    /// Moving a bound clamps the current value again and notifies if that shifts it. With value 0
    /// and maximum 1, setting the minimum to 10 gives 1; a maximum of 20 then gives 10.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, notify: true); } }

    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, notify: true); } }

    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, notify: true); } }

    public float Value { get => value; set => Set(value, notify: true); }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range reads as 0 rather than dividing by zero.
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    /// <summary>The new value after each change.</summary>
    public Observable<float> OnValueChanged => changes;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so a control that stops being interactable mid-drag stops
        // following the pointer.
        if (IsInteractable()) FollowPointer(eventData.Position);
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        var area = SlideArea();
        if (!area.ScreenPointToLocal(screenPoint, out var local)) return;
        var r = area.Rect;
        // With r.X = -100, a width of 200 and local.X = 50, the fraction is 0.75 left to right and
        // 0.25 right to left.
        var t = direction switch
        {
            SliderDirection.LeftToRight => (local.X - r.X) / r.Width,
            SliderDirection.RightToLeft => 1 - (local.X - r.X) / r.Width,
            SliderDirection.BottomToTop => (local.Y - r.Y) / r.Height,
            _ => 1 - (local.Y - r.Y) / r.Height,
        };
        // A zero-sized area yields infinity or NaN; the value then stays as it is.
        if (float.IsFinite(t)) NormalizedValue = t;
    }

    private RectTransform SlideArea()
    {
        var parent = handleRect?.Transform.Parent ?? fillRect?.Transform.Parent;
        return parent?.SceneObject.GetComponent<RectTransform>() ?? RectTransform;
    }

    private void Set(float newValue, bool notify)
    {
        // Ordering the bounds lets the minimum exceed the maximum, where Math.Clamp would
        // otherwise throw.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        var v = Math.Clamp(newValue, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == value)
        {
            // The value held, but its fraction may have moved with the range, so the anchors are
            // still refreshed.
            UpdateVisuals();
            return;
        }
        // Stored and drawn before notifying, so handlers that read the slider see the new state.
        value = v;
        UpdateVisuals();
        if (notify) changes.OnNext(v);
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is { IsDestroyed: false })
        {
            // At n = 0.25 the fill spans 0 to 0.25, or 0.75 to 1 when reversed, growing from the
            // opposite end.
            var from = reversed ? 1 - n : 0;
            var to = reversed ? 1 : n;
            fillRect.AnchorMin = horizontal ? new Vector2(from, 0) : new Vector2(0, from);
            fillRect.AnchorMax = horizontal ? new Vector2(to, 1) : new Vector2(1, to);
        }
        if (handleRect is { IsDestroyed: false })
        {
            var at = reversed ? 1 - n : n;
            handleRect.AnchorMin = horizontal ? new Vector2(at, 0) : new Vector2(0, at);
            handleRect.AnchorMax = horizontal ? new Vector2(at, 1) : new Vector2(1, at);
        }
    }

    protected override void OnDestroy()
    {
        changes.OnCompleted();
        changes.Dispose();
    }
}
