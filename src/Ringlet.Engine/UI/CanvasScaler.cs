namespace Ringlet.Engine.UI;

/// <summary>
/// Chooses the scale factor of the canvas on the same object. With <see cref="CanvasScaleMode.ScaleWithScreenSize"/>
/// the factor follows the screen's ratio to the reference resolution, as <see cref="ScreenMatchMode"/> says: blended
/// between width and height in log space, or the limiting side (<see cref="ScreenMatchMode.Expand"/>), so that the
/// whole reference always fits and the canvas only ever grows past it along the other side.
/// </summary>
public sealed class CanvasScaler : Component
{
    [SerializeField] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private float _referenceWidth = 1080f;
    [SerializeField] private float _referenceHeight = 1920f;
    [SerializeField] private ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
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

    public ScreenMatchMode ScreenMatchMode
    {
        get => _screenMatchMode;
        set => _screenMatchMode = value;
    }

    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 follows the width, 1 the height, 0.5 both equally.</summary>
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
        var widthRatio = Math.Max(1f, screenWidth) / _referenceWidth;
        var heightRatio = Math.Max(1f, screenHeight) / _referenceHeight;
        switch (_screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(widthRatio, heightRatio);
            case ScreenMatchMode.Shrink:
                return MathF.Max(widthRatio, heightRatio);
            default:
                var logWidth = MathF.Log2(widthRatio);
                var logHeight = MathF.Log2(heightRatio);
                return MathF.Pow(2f, logWidth + (logHeight - logWidth) * _matchWidthOrHeight);
        }
    }
}
