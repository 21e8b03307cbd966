namespace Ringlet.Engine.UI;

/// <summary>
/// A sprite (or a plain colour when there is none) drawn on the rectangle, tinted by <see cref="Graphic.Color"/>:
/// simple, nine-sliced, or filled (horizontal, vertical, or a radial sweep that starts at the top by default).
/// </summary>
public sealed class Image : Graphic
{
    [SerializeField] private Sprite? _sprite;
    [SerializeField] private ImageType _type = ImageType.Simple;
    [SerializeField] private FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] private FillOrigin _fillOrigin = FillOrigin.Top;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private bool _fillCenter = true;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private float _pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => Set(ref _sprite, value);
    }

    public ImageType Type
    {
        get => _type;
        set => Set(ref _type, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>0 (nothing) to 1 (all); used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether a sliced image draws its middle.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => Set(ref _fillCenter, value);
    }

    /// <summary>Keeps a simple or filled sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => Set(ref _preserveAspect, value);
    }

    /// <summary>Scales a sliced sprite's borders down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => Set(ref _pixelsPerUnitMultiplier, value > 0.01f ? value : 0.01f);
    }

    /// <summary>Sizes the rectangle to the sprite's own size in canvas units (100 pixels per unit is one unit each).</summary>
    public void SetNativeSize()
    {
        if (_sprite is null)
            return;
        var r = _sprite.Rect;
        var unitsPerPixel = 100f / _sprite.PixelsPerUnit;
        RectTransform.SizeDelta = new System.Numerics.Vector2(r.Width * unitsPerPixel, r.Height * unitsPerPixel);
    }
}
