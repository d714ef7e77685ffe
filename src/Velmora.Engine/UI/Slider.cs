/*
 * Keeps one number inside a range and maps it both ways between pointer positions and rectangle
 * anchors. Pointer handlers go through SetFromPointer to NormalizedValue and Value, while code may
 * set either property directly. Every change of the number ends in Set, which clamps, stops if
 * nothing changed, moves the anchors and only then notifies, so listeners see the rectangles
 * already updated.
 */
using System.Numerics;

namespace Velmora.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set from code or by pressing
/// and dragging along the slider. <see cref="OnValueChanged"/> runs only when the value really
/// changes. <see cref="FillRect"/> (a bar anchored at the start) and <see cref="HandleRect"/> follow
/// the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IBeginDragHandler
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            // Pulls the stored value into the new range and notifies if it moved. From the
            // defaults, MinValue = 5 gives the range 1 to 5 and moves 0 to 1; MaxValue = 10 then
            // moves it to 5.
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: true);
            // Set returns early when the value survives the new range, yet its share still shifts:
            // 5 lies at 0.5 of 0 to 10 but at 0.25 of 0 to 20.
            UpdateVisuals();
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    /// <summary>The value, held within the range (and rounded with <see cref="WholeNumbers"/>).</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>0 … 1: where the value lies in the range.</summary>
    public float NormalizedValue
    {
        get
        {
            var (lo, hi) = Range;
            // An empty range yields 0 instead of dividing by zero.
            return hi > lo ? (value - lo) / (hi - lo) : 0;
        }
        set
        {
            var (lo, hi) = Range;
            Value = lo + (hi - lo) * Math.Clamp(value, 0, 1);
        }
    }

    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>
    /// Orders the bounds, since Math.Clamp throws when the minimum exceeds the maximum, which can
    /// happen between setting one bound and the other.
    /// </summary>
    private (float Lo, float Hi) Range => minValue <= maxValue ? (minValue, maxValue) : (maxValue, minValue);

    private float Clamp(float v)
    {
        var (lo, hi) = Range;
        // Math.Clamp passes NaN through, and NaN never equals itself, so Set would report a change
        // every time.
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        // MathF.Round sends ties to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    /// <summary>Moves the fill bar's and the handle's anchors to the current value.</summary>
    public void UpdateVisuals()
    {
        var t = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (vertical)
            {
                if (reverse) min.Y = 1 - t;
                else max.Y = t;
            }
            else
            {
                // A reversed bar keeps its far edge at 1 and moves the near one: at t = 0.25 it
                // spans 0.75 to 1.
                if (reverse) min.X = 1 - t;
                else max.X = t;
            }

            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }

        if (handleRect is not null)
        {
            var at = reverse ? 1 - t : t;
            // Starts from the current anchors so that only the sliding axis changes.
            var min = handleRect.AnchorMin;
            var max = handleRect.AnchorMax;
            if (vertical)
            {
                min.Y = max.Y = at;
            }
            else
            {
                min.X = max.X = at;
            }

            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    public override void OnPointerDown(PointerEventData data)
    {
        base.OnPointerDown(data);
        SetFromPointer(data);
    }

    public void OnBeginDrag(PointerEventData data) => SetFromPointer(data);

    public void OnDrag(PointerEventData data) => SetFromPointer(data);

    private void SetFromPointer(PointerEventData data)
    {
        if (!IsInteractable) return;
        // Measures against the rectangle whose anchors UpdateVisuals sets, so the handle lands
        // under the pointer.
        var track = (handleRect?.ParentRect ?? fillRect?.ParentRect ?? GetComponent<RectTransform>())!;
        var rect = track.Rect;
        var p = data.Canvas is { } canvas ? canvas.ScreenToCanvas(data.Position) : data.CanvasPosition;
        var uv = rect.Normalize(p);
        var t = Direction switch
        {
            SliderDirection.LeftToRight => uv.X,
            SliderDirection.RightToLeft => 1 - uv.X,
            SliderDirection.BottomToTop => uv.Y,
            _ => 1 - uv.Y,
        };
        // Positions beyond the track are clamped to 0 … 1 by this setter.
        NormalizedValue = t;
    }
}
