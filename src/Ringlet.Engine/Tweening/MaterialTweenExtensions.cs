namespace Ringlet.Engine.Tweening;

/// <summary>
/// Colour tweens on materials. A material is a shared asset with no world of its own, so these run on the
/// manager of the world current on this thread (<see cref="World.Current"/>) unless one is passed. Each tween
/// targets the material.
/// </summary>
public static class MaterialTweenExtensions
{
    /// <summary>Tweens the main colour ("_BaseColor").</summary>
    public static ColorTween ColorTo(this Material material, Color color, float duration, TweenManager? tweens = null) =>
        material.ColorTo(color, Shader.BaseColorId, duration, tweens);

    /// <summary>Tweens a named colour property, from the colour it holds when the tween starts.</summary>
    public static ColorTween ColorTo(this Material material, Color color, string property, float duration, TweenManager? tweens = null) =>
        material.ColorTo(color, Shader.PropertyToID(property), duration, tweens);

    public static ColorTween ColorTo(this Material material, Color color, int propertyId, float duration, TweenManager? tweens = null)
    {
        ArgumentNullException.ThrowIfNull(material);
        tweens ??= World.Current?.Tweens
            ?? throw new InvalidOperationException("No world runs on this thread; pass the TweenManager to tween a material.");
        return tweens.To(() => material.GetColor(propertyId), c => material.SetColor(propertyId, c), color, duration).SetTarget(material);
    }
}
