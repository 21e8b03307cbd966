using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>One pooled sound source.</summary>
public sealed class AudioItem(AudioSource audioSource)
{
    public AudioType AudioType;
    public AudioSource AudioSource { get; } = audioSource;
    public bool IsLoading;

    /// <summary>Playing, or waiting for its clip to load.</summary>
    public bool IsActive => (!AudioSource.IsDestroyed && AudioSource.IsPlaying) || IsLoading;

    public void Play() => AudioSource.Play();

    /// <summary>Stops the source and takes its clip away; a fade still running on it stops too, so it cannot reach
    /// the next sound the source plays.</summary>
    public void Stop()
    {
        KillTweens();
        AudioSource.Stop();
        AudioSource.Clip = null;
    }

    /// <summary>Ends the volume tweens on the source (a fade in or out of what it played before).</summary>
    public void KillTweens()
    {
        if (!AudioSource.IsDestroyed)
            AudioSource.World.Tweens.Kill(AudioSource);
    }
}
