namespace Ringlet.Engine.Audio;

/// <summary>One voice of the <see cref="HeadlessAudioBackend"/>: what plays, how loud, and how far along.</summary>
public sealed class HeadlessVoice
{
    internal HeadlessVoice(int handle, AudioClip clip, float volume, float pitch, bool loop)
    {
        Handle = handle;
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
    }

    public int Handle { get; }

    public AudioClip Clip { get; }

    /// <summary>The final linear gain (source volume × group gain).</summary>
    public float Volume { get; internal set; }

    public float Pitch { get; internal set; }

    public bool Loop { get; internal set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; internal set; }

    public override string ToString() => $"{Clip.Name} (volume {Volume:0.###}, pitch {Pitch:0.###}{(Loop ? ", loop" : "")})";
}
