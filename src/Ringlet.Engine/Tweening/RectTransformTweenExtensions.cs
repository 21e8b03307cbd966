using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>Anchored-position tweens for UI rectangles; each targets the rectangle (a <see cref="Transform"/>).</summary>
public static class RectTransformTweenExtensions
{
    public static Vector2Tween AnchorPosTo(this RectTransform rect, Vector2 anchoredPosition, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.World.Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, anchoredPosition, duration).SetTarget(rect);
    }

    /// <summary>Tweens only the anchored x; y stays free for anything else.</summary>
    public static FloatTween AnchorPosXTo(this RectTransform rect, float x, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.World.Tweens.To(() => rect.AnchoredPosition.X, v => rect.AnchoredPosition = rect.AnchoredPosition with { X = v }, x, duration)
            .SetTarget(rect);
    }

    /// <summary>Tweens only the anchored y (a message sliding in); x stays free for anything else.</summary>
    public static FloatTween AnchorPosYTo(this RectTransform rect, float y, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.World.Tweens.To(() => rect.AnchoredPosition.Y, v => rect.AnchoredPosition = rect.AnchoredPosition with { Y = v }, y, duration)
            .SetTarget(rect);
    }
}
