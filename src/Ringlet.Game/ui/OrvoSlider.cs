using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>A bar that fills from the left: its right edge moves in by the part that is not filled.</summary>
public sealed class OrvoSlider : Component
{
    private float _sliderWidth;
    private RectTransform? _rectTransform;
    private float _value;

    /// <summary>Called with the value after every <see cref="SetValue"/>.</summary>
    public Action<float>? OnValueChanged;

    private void Measure()
    {
        _rectTransform ??= Transform as RectTransform;
        if (_rectTransform is null)
            return;
        _rectTransform.OffsetMax = _rectTransform.OffsetMax with { X = 0f };
        _sliderWidth = _rectTransform.Rect.Width;
    }

    /// <summary>Fills the bar to <paramref name="value"/> (clamped to 0–1); an empty bar hides its object.</summary>
    public void SetValue(float value)
    {
        Measure();
        value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        GameObject.SetActive(value > 0f);
        if (_rectTransform is not null)
            _rectTransform.OffsetMax = _rectTransform.OffsetMax with { X = -(1f - value) * _sliderWidth };
        _value = value;
        OnValueChanged?.Invoke(value);
    }

    public float GetValue() => _value;
}
