namespace Ringlet.Engine.Tweening;

/// <summary>Fill-amount tweens for images (countdown bars); each targets the image.</summary>
public static class ImageTweenExtensions
{
    /// <summary>Tweens the fill amount (0 to 1) from its value when the tween starts.</summary>
    public static FloatTween FillAmountTo(this Image image, float fillAmount, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        return image.World.Tweens.To(() => image.FillAmount, v => image.FillAmount = v, fillAmount, duration).SetTarget(image);
    }
}
