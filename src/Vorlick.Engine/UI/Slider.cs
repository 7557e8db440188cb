using System.Numerics;

namespace Vorlick.Engine;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A slider: <see cref="value"/> between <see cref="minValue"/> and <see cref="maxValue"/> (clamped) shown by
/// the anchors of <see cref="fillRect"/> (it spans from the start of its parent's rectangle to the value) and
/// of <see cref="handleRect"/> (it stands at the value). When interactable, a press and drag on it sets the
/// value from the pointer's place along the fill's parent rectangle (or the handle's, or the slider's own).
/// </summary>
public sealed class Slider : Selectable
{
    public UIRect? fillRect;
    public UIRect? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;

    private float _value;

    /// <summary>Called with the new value whenever it changes (not copied to template copies).</summary>
    public readonly UIEvent<float> onValueChanged = new();

    public float value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (_value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override bool handlesDrag => true;

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v, log);
    }

    /// <summary>Moves the fill's and the handle's anchors to the value.</summary>
    public void UpdateVisuals()
    {
        float n = Math.Clamp(normalizedValue, 0f, 1f);
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        if (fillRect != null && !fillRect.isDestroyed)
        {
            Vector2 min = Vector2.Zero, max = Vector2.One;
            if (vertical) { if (reverse) min.Y = 1f - n; else max.Y = n; }
            else { if (reverse) min.X = 1f - n; else max.X = n; }
            if (fillRect.anchorMin != min) fillRect.anchorMin = min;
            if (fillRect.anchorMax != max) fillRect.anchorMax = max;
        }
        if (handleRect != null && !handleRect.isDestroyed)
        {
            float at = reverse ? 1f - n : n;
            Vector2 min = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            Vector2 max = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
            if (handleRect.anchorMin != min) handleRect.anchorMin = min;
            if (handleRect.anchorMax != max) handleRect.anchorMax = max;
        }
    }

    /// <summary>Also keeps the fill and handle on the value (references may be set after the slider woke).</summary>
    internal override void RefreshLook()
    {
        base.RefreshLook();
        UpdateVisuals();
    }

    protected internal override void PointerDown(in PointerEvent e)
    {
        SetHeld(true);
        FromPointer(e.position);
    }

    protected internal override void PointerMove(in PointerEvent e, bool over) => FromPointer(e.position);

    protected internal override void PointerUp(in PointerEvent e, bool over) => SetHeld(false);

    private void FromPointer(Vector2 canvasPoint)
    {
        UIRect area = uiRect;
        var reference = fillRect ?? handleRect;
        if (reference != null && reference.transform.parent is { } p && p.gameObject.GetComponent<UIRect>() is { } pr) area = pr;
        var r = area.rect;
        var local = area.CanvasToLocal(canvasPoint);
        bool vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        bool reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        float n = vertical
            ? (r.height > 0 ? (local.Y - r.yMin) / r.height : 0f)
            : (r.width > 0 ? (local.X - r.xMin) / r.width : 0f);
        n = Math.Clamp(n, 0f, 1f);
        if (reverse) n = 1f - n;
        normalizedValue = n;
    }
}
