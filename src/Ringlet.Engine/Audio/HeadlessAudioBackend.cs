namespace Ringlet.Engine.Audio;

/// <summary>
/// A backend that plays nothing but keeps time like a device would: a voice lasts its clip's length divided by its
/// pitch, a looping voice lasts until stopped. Tests read <see cref="Voices"/> and <see cref="Played"/> to see what sounds.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    /// <summary>Pitch is kept at or above this, as a device cannot play backwards or stand still.</summary>
    public const float MinPitch = 0.01f;

    /// <summary>The history keeps about this many of the latest plays, so a long headless run does not grow without end.</summary>
    public const int HistoryLimit = 10_000;

    private readonly List<HeadlessVoice> _voices = new();
    private readonly List<AudioClip> _played = new();
    private int _nextHandle = 1;

    /// <summary>The voices playing now, oldest first.</summary>
    public IReadOnlyList<HeadlessVoice> Voices => _voices;

    /// <summary>The clips started since creation (or the last <see cref="ClearHistory"/>), in order; at most the
    /// latest <see cref="HistoryLimit"/>.</summary>
    public IReadOnlyList<AudioClip> Played => _played;

    public void ClearHistory() => _played.Clear();

    /// <summary>The voice with this handle while it plays, else null.</summary>
    public HeadlessVoice? Find(int voice)
    {
        if (voice == 0)
            return null;
        foreach (var v in _voices)
        {
            if (v.Handle == voice)
                return v;
        }
        return null;
    }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.FrameCount == 0)
            return 0;
        var voice = new HeadlessVoice(_nextHandle++, clip, Math.Max(0f, volume), Math.Max(MinPitch, pitch), loop);
        _voices.Add(voice);
        if (_played.Count == HistoryLimit)
            _played.RemoveRange(0, HistoryLimit / 2);
        _played.Add(clip);
        return voice.Handle;
    }

    public void UpdateVoice(int voice, float volume, float pitch, bool loop)
    {
        if (Find(voice) is not { } v)
            return;
        v.Volume = Math.Max(0f, volume);
        v.Pitch = Math.Max(MinPitch, pitch);
        v.Loop = loop;
    }

    public void Stop(int voice)
    {
        for (var i = 0; i < _voices.Count; i++)
        {
            if (_voices[i].Handle != voice)
                continue;
            _voices.RemoveAt(i);
            return;
        }
    }

    public bool IsPlaying(int voice) => Find(voice) is not null;

    public void Update(float unscaledDeltaTime)
    {
        if (!(unscaledDeltaTime > 0f))
            return;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var length = v.Clip.Length;
            var position = v.Position + unscaledDeltaTime * v.Pitch;
            if (position < length)
                v.Position = position;
            else if (v.Loop)
                v.Position = position % length;
            else
                _voices.RemoveAt(i);
        }
    }
}
