namespace Ringlet.Engine.Tweening;

/// <summary>Colour and alpha tweens for UI graphics (images, texts); each targets the graphic.</summary>
public static class GraphicTweenExtensions
{
    public static ColorTween ColorTo(this Graphic graphic, Color color, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.World.Tweens.To(() => graphic.Color, c => graphic.Color = c, color, duration).SetTarget(graphic);
    }

    /// <summary>Tweens only the alpha of the colour; the other channels stay free for anything else.</summary>
    public static FloatTween FadeTo(this Graphic graphic, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        return graphic.World.Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, duration)
            .SetTarget(graphic);
    }
}
