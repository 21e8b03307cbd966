namespace Ringlet.Engine.Audio;

/// <summary>
/// What plays sound: the raylib device in the program, a recording fake in headless runs. A voice is one playing
/// instance of a clip, named by a handle; handle 0 means "nothing is playing" and is accepted everywhere.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts a new voice. <paramref name="volume"/> is the final linear gain (source volume × group gain).
    /// Returns 0 when nothing could play (no device, empty clip).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Changes a playing voice; a finished or unknown voice is ignored.</summary>
    void UpdateVoice(int voice, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; a finished or unknown voice is ignored.</summary>
    void Stop(int voice);

    bool IsPlaying(int voice);

    /// <summary>Once a frame, with real (unscaled) seconds: advances time, frees finished voices, and ends the frame
    /// (starts of one clip before it count as simultaneous).</summary>
    void Update(float unscaledDeltaTime);
}
