namespace Ringlet.Engine.Tweening;

/// <summary>Volume tweens on audio sources, on the manager of the source's world; each targets the source.</summary>
public static class AudioTweenExtensions
{
    /// <summary>Tweens the volume (0 to 1) from its value when the tween starts.</summary>
    public static FloatTween VolumeTo(this AudioSource source, float volume, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.World.Tweens.To(() => source.Volume, v => source.Volume = v, volume, duration).SetTarget(source);
    }
}
