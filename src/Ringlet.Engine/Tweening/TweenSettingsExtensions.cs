namespace Ringlet.Engine.Tweening;

/// <summary>Fluent settings for tweens; each returns the tween it was called on.</summary>
public static class TweenSettingsExtensions
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ConfigureEase(ease);
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (negative or NaN: no delay). Set it before the start.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ConfigureDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: without end; 0 counts as 1).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.ConfigureLoops(loops, loopType);
        return tween;
    }

    /// <summary>Runs on unscaled (real) time instead of game time. A tween inside a sequence follows the sequence.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.ConfigureUnscaled(unscaled);
        return tween;
    }

    /// <summary>The object that <see cref="TweenManager.Kill(object, bool)"/> finds this tween by.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>
    /// Gives the object back to its manager once the tween has finished or been killed, so that a later tween of
    /// its kind allocates nothing; a sequence gives back the tweens placed in it too. Keep no reference to the tween
    /// beyond its end: the object will be another tween by then. Fire-and-forget animations on hot paths use it.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        tween.Recyclable = recyclable;
        return tween;
    }

    /// <summary>Runs once, when the tween starts playing after its delay. Replaces an earlier start callback.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween
    {
        tween.ConfigureOnStart(action);
        return tween;
    }

    /// <summary>Runs every time the tween has moved, after the new value is set. Replaces an earlier one.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.ConfigureOnUpdate(action);
        return tween;
    }

    /// <summary>
    /// Runs when the tween reaches its end (or is killed with completion), never when it is killed without.
    /// Replaces an earlier completion callback.
    /// </summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.ConfigureOnComplete(action);
        return tween;
    }

    /// <summary>Starts from <paramref name="startValue"/> instead of the current value, and shows it at once.</summary>
    public static TTween From<TTween, T>(this TTween tween, T startValue) where TTween : ValueTween<T> where T : struct
    {
        tween.ConfigureFrom(startValue);
        return tween;
    }
}
