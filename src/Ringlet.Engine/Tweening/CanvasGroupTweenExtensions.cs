namespace Ringlet.Engine.Tweening;

/// <summary>Alpha fades for canvas groups; each targets the group.</summary>
public static class CanvasGroupTweenExtensions
{
    /// <summary>Fades the group's alpha (0 to 1) from its value when the tween starts.</summary>
    public static FloatTween FadeTo(this CanvasGroup group, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        return group.World.Tweens.To(() => group.Alpha, v => group.Alpha = v, alpha, duration).SetTarget(group);
    }
}
