namespace Quorvane.Platform.Interface;

/// <summary>Which way a slider's fill grows.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A bar showing a value between a minimum and a maximum. The value is kept inside the range (and whole
/// with <see cref="wholeNumbers"/>); each layout pass stretches <see cref="fillRect"/> over the filled share
/// of its parent (by setting its anchors) and puts <see cref="handleRect"/> at the value.
/// </summary>
public sealed class Slider : Component, IArrangesParts
{
    [Authored] public float minValue;
    [Authored] public float maxValue = 1f;
    [Authored] public float value;
    [Authored] public bool wholeNumbers;
    [Authored] public SliderDirection direction;
    [Authored] public RectTransform? fillRect;
    [Authored] public RectTransform? handleRect;

    public float MinValue
    {
        get => minValue;
        set { if (float.IsFinite(value)) { minValue = value; this.value = Clamp(this.value); } }
    }

    public float MaxValue
    {
        get => maxValue;
        set { if (float.IsFinite(value)) { maxValue = value; this.value = Clamp(this.value); } }
    }

    /// <summary>The value shown: always inside the range.</summary>
    public float Value
    {
        get => Clamp(value);
        set { if (float.IsFinite(value)) this.value = Clamp(value); }
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
            return hi > lo ? (Value - minValue) / (maxValue - minValue) : 0f;
        }
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    /// <summary>Layout pass: anchors of the fill and the handle from the value.</summary>
    void IArrangesParts.ArrangeParts()
    {
        float n = NormalizedValue;
        if (fillRect != null && fillRect.IsLive)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: fillRect.anchorMin = new(0, 0); fillRect.anchorMax = new(n, 1); break;
                case SliderDirection.RightToLeft: fillRect.anchorMin = new(1 - n, 0); fillRect.anchorMax = new(1, 1); break;
                case SliderDirection.BottomToTop: fillRect.anchorMin = new(0, 0); fillRect.anchorMax = new(1, n); break;
                default: fillRect.anchorMin = new(0, 1 - n); fillRect.anchorMax = new(1, 1); break;
            }
        }
        if (handleRect != null && handleRect.IsLive)
        {
            switch (direction)
            {
                case SliderDirection.LeftToRight: handleRect.anchorMin = new(n, 0); handleRect.anchorMax = new(n, 1); break;
                case SliderDirection.RightToLeft: handleRect.anchorMin = new(1 - n, 0); handleRect.anchorMax = new(1 - n, 1); break;
                case SliderDirection.BottomToTop: handleRect.anchorMin = new(0, n); handleRect.anchorMax = new(1, n); break;
                default: handleRect.anchorMin = new(0, 1 - n); handleRect.anchorMax = new(1, 1 - n); break;
            }
        }
    }

    internal override void EngineAttached() => Object.Engine?.Interface.ElementChanged();
    internal override void EngineActiveChanged(bool active) => Object.Engine?.Interface.ElementChanged();
}
