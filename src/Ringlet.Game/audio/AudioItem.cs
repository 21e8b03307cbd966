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

    public void Stop()
    {
        AudioSource.Stop();
        AudioSource.Clip = null;
    }
}
