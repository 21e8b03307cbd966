namespace Ringlet.Engine.UI;

/// <summary>
/// Chooses the scale factor of the canvas on the same object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor blends the width and height ratios to the reference resolution in log space, so a layout authored
/// at 1080 × 1920 keeps its proportions on other screens.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private float _referenceWidth = 1080f;
    [SerializeField] private float _referenceHeight = 1920f;
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private float _constantScaleFactor = 1f;

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set => _scaleMode = value;
    }

    public System.Numerics.Vector2 ReferenceResolution
    {
        get => new(_referenceWidth, _referenceHeight);
        set
        {
            if (!(value.X > 0) || !(value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a reference resolution must be positive");
            _referenceWidth = value.X;
            _referenceHeight = value.Y;
        }
    }

    /// <summary>0 follows the width, 1 the height, 0.5 both equally.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Math.Clamp(value, 0f, 1f);
    }

    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a scale factor must be a positive number");
            _constantScaleFactor = value;
        }
    }

    /// <summary>The factor for a screen of the given size in pixels (an empty screen counts as one pixel).</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (_scaleMode == CanvasScaleMode.ConstantPixelSize)
            return _constantScaleFactor;
        var logWidth = MathF.Log2(Math.Max(1f, screenWidth) / _referenceWidth);
        var logHeight = MathF.Log2(Math.Max(1f, screenHeight) / _referenceHeight);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
    }
}
