/*
 * Keeps a number within two limits and turns it into anchor positions for a fill and a handle. A
 * press or drag arrives from UISystem with the placed node, becomes a fraction of that node's
 * pixel bounds, and goes through normalizedValue into value, which clamps, stores and raises
 * onValueChanged. Nothing moves on screen at that point: UISystem.BuildOverlay calls UpdateVisuals
 * on the sliders registered through SetLive before it walks the canvases.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching <see cref="fillRect"/>
/// (and moving <see cref="handleRect"/>) across its parent. Dragging it sets the value when interactable.
/// </summary>
public sealed class Slider : Selectable
{
    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    [SceneValue] private float _value;

    public float minValue;

    public float maxValue = 1f;

    public bool wholeNumbers;

    public Direction direction = Direction.LeftToRight;

    public RectTransform? fillRect;

    public RectTransform? handleRect;

    public FloatEvent onValueChanged = new();

    public Slider()
    {
        // A bar shown by the game is not something the player drags unless asked.
        pressedScale = 1f;
    }

    public float value
    {
        // Clamped on read as well, because the limits are public fields that can change after
        // _value was stored.
        get => Clamp(_value);
        set
        {
            float v = Clamp(value);
            // The second test catches a stored value outside the limits. With _value 8 and
            // maxValue lowered to 5, setting 5 still stores it and raises the event, though value
            // already read 5.
            if (v == Clamp(_value) && v == _value) return;
            _value = v;
            onValueChanged.Invoke(v);
        }
    }

    public float normalizedValue
    {
        // Equal limits give 0 instead of dividing by zero. Limits in descending order work too:
        // from 10 to 0, a value of 7.5 gives 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + MathUtil.Clamp01(value) * (maxValue - minValue);
    }

    private float Clamp(float v)
    {
        // Sorted first because Math.Clamp throws when its minimum exceeds its maximum. NaN becomes
        // the lower limit.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Moves the fill and handle anchors to the value (done before each layout).</summary>
    internal void UpdateVisuals()
    {
        float n = MathUtil.Clamp01(normalizedValue);
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        bool reverse = direction is Direction.RightToLeft or Direction.TopToBottom;
        int axis = horizontal ? 0 : 1;
        if (fillRect is not null && fillRect != null)
        {
            var min = fillRect.anchorMin;
            var max = fillRect.anchorMax;
            // Only the slider's axis is written, so the anchors across it stay as set. At n = 0.25
            // the fill spans 0 to 0.25, or 0.75 to 1 when reversed.
            Set(ref min, axis, reverse ? 1f - n : 0f);
            Set(ref max, axis, reverse ? 1f : n);
            fillRect.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect is not null && handleRect != null)
        {
            var min = handleRect.anchorMin;
            var max = handleRect.anchorMax;
            float p = reverse ? 1f - n : n;
            Set(ref min, axis, p);
            // Both anchors meet at one point, so the handle's length along the axis comes from its
            // sizeDelta alone.
            Set(ref max, axis, p);
            handleRect.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    internal override void SetLive(bool live)
    {
        var ui = UISystem.Current;
        if (live) ui.Sliders.Add(this);
        else ui.Sliders.Remove(this);
    }

    internal override void PointerDown(Vector2 pixel, in UILayout.Node node) => PointerDrag(pixel, node);

    internal override void PointerDrag(Vector2 pixel, in UILayout.Node node)
    {
        var r = node.PixelBounds();
        bool horizontal = direction is Direction.LeftToRight or Direction.RightToLeft;
        // The divisor is at least one pixel, so a collapsed slider can't divide by zero. With r.x
        // 100 and width 200, pixel 150 gives 0.25, which RightToLeft turns into 0.75.
        float t = horizontal ? (pixel.X - r.x) / MathF.Max(1f, r.width) : (pixel.Y - r.y) / MathF.Max(1f, r.height);
        if (direction is Direction.RightToLeft or Direction.TopToBottom) t = 1f - t;
        normalizedValue = MathUtil.Clamp01(t);
    }
}
