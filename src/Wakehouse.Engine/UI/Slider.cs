namespace Wakehouse.Engine.UI;

/// <summary>
/// A value between two ends. The pointer sets it where it presses and drags it while held; Left and Right
/// (and the d-pad) step it while it has the focus, repeating while held. Its fill and handle follow the value.
/// Its listeners run on every change, by the player or by code, never when the value stays the same.
/// </summary>
public sealed class Slider : Selectable
{
    private float minValue;
    private float maxValue = 1f;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = value;
            Set(this.value, notify: false);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, notify: false);
        }
    }

    /// <summary>What a key press adds or takes away; the value also keeps to whole steps from the low end. 0 steps a tenth of the range.</summary>
    public float Step { get; set; }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Where the value lies between the ends, 0 to 1.</summary>
    public float NormalizedValue => maxValue > minValue ? (value - minValue) / (maxValue - minValue) : 0f;

    /// <summary>Stretched from the left edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            ShowValue();
        }
    }

    /// <summary>Centred on the value.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            ShowValue();
        }
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>A submit press has nothing to do: the value moves with the pointer and the arrows.</summary>
    public override void Press() { }

    /// <summary>One step up (direction 1) or down (-1).</summary>
    public void StepBy(int direction)
    {
        if (IsUsable) Value = value + direction * KeyStep;
    }

    /// <summary>The value under a point of the slider's rectangle, in reference pixels; the ends past its edges.</summary>
    internal void PointAt(float x)
    {
        if (!IsUsable || Rect.Width <= 0) return;
        float t = Math.Clamp((x - Rect.X) / Rect.Width, 0f, 1f);
        Value = minValue + t * (maxValue - minValue);
    }

    private float KeyStep => Step > 0 ? Step : (maxValue - minValue) / 10f;

    private void Set(float v, bool notify)
    {
        float next = Snap(v);
        if (next == value) return;
        value = next;
        ShowValue();
        if (notify) OnValueChanged.Invoke(value);
    }

    private float Snap(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float low = Math.Min(minValue, maxValue), high = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, low, high);
        if (Step > 0) v = Math.Min(high, low + MathF.Round((v - low) / Step) * Step);
        return v;
    }

    private void ShowValue()
    {
        float t = Math.Clamp(NormalizedValue, 0f, 1f);
        if (fillRect != null && !fillRect.IsDestroyed)
        {
            fillRect.AnchorMin = new(0f, 0f);
            fillRect.AnchorMax = new(t, 1f);
            fillRect.AnchoredPosition = default;
            fillRect.SizeDelta = default;
        }
        if (handleRect != null && !handleRect.IsDestroyed)
        {
            handleRect.AnchorMin = new(t, 0.5f);
            handleRect.AnchorMax = new(t, 0.5f);
            handleRect.Pivot = new(0.5f, 0.5f);
            handleRect.AnchoredPosition = default;
        }
    }
}
