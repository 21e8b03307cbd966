using Ringlet.Engine;

namespace Helpers.UI;

/// <summary>
/// Keeps a shine stripe inside its button: the canvases cannot clip, so the stripe fades out as it nears the
/// button's edges and is invisible at either end of its sweep.
/// </summary>
public sealed class ShineClip : Component
{
    [SerializeField] internal float _alpha = 0.55f;
    private Image? _image;
    private RectTransform? _button;

    protected override void Awake()
    {
        _image = GetComponent<Image>();
        _button = Transform.Parent as RectTransform;
    }

    protected override void LateUpdate()
    {
        if (_image is null || _button is null)
            return;
        var half = _button.Rect.Width / 2f;
        if (half <= 0f)
            return;
        var x = MathF.Abs(Transform.LocalPosition.X) / half;
        // Full strength over the middle, gone before the stripe reaches the rim.
        var t = Math.Clamp((x - 0.35f) / 0.45f, 0f, 1f);
        var fade = 1f - t * t * (3f - 2f * t);
        var colour = _image.Color;
        var a = _alpha * fade;
        if (colour.A != a)
            _image.Color = colour with { A = a };
    }
}
