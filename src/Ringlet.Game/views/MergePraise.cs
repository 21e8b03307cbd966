using System.Numerics;
using Game.Ring;
using Helpers.UI;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>The praise that pops up after a merge: the level view's and the editor view's.</summary>
internal static class MergePraise
{
    /// <summary>
    /// Pops <paramref name="text"/> in with a praise other than <paramref name="last"/>, in a random praise colour;
    /// <paramref name="shrink"/> (usually <see cref="Shrink"/>) runs once it is in. Returns the praise shown.
    /// </summary>
    public static string Show(Transform transform, Text text, string? last, Action shrink)
    {
        transform.KillTweens();
        transform.LocalScale = Vector3.Zero;
        transform.ScaleTo(1f, 0.2f).SetEase(Ease.OutBack).OnComplete(shrink);

        var praise = GameConstants.PickMergeText(last);
        text.Color = GameConstants.PickPraiseColor();
        text.Content = praise;
        return praise;
    }

    /// <summary>Takes the praise out again after a moment.</summary>
    public static void Shrink(Transform transform) => transform.ScaleTo(0f, 0.2f).SetDelay(0.8f).SetEase(Ease.InBack);
}
