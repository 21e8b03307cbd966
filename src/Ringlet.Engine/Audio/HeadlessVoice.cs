namespace Ringlet.Engine;

/// <summary>
/// One voice of the <see cref="HeadlessAudioBackend"/>: what plays, how loud, and how far along. Once it has ended
/// the backend reuses the object for a later voice, so a sound costs no allocation.
/// </summary>
public sealed class HeadlessVoice
{
    internal HeadlessVoice(int handle, AudioClip clip, float volume, float pitch, bool loop) =>
        Start(handle, clip, volume, pitch, loop);

    public int Handle { get; private set; }

    public AudioClip Clip { get; private set; } = null!;

    /// <summary>The final linear gain (source volume × group gain).</summary>
    public float Volume { get; internal set; }

    public float Pitch { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    internal HeadlessVoice Start(int handle, AudioClip clip, float volume, float pitch, bool loop)
    {
        Handle = handle;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        Position = 0;
        return this;
    }

    public override string ToString() => $"{Clip.Name} (volume {Volume:0.###}, pitch {Pitch:0.###}{(Loop ? ", loop" : "")})";
}
