namespace Ringlet.Engine.Audio;

/// <summary>
/// The program's mix rendered on the game's own clock instead of a sound card: each frame's <see cref="Update"/>
/// mixes that frame's time through the same <see cref="MixingAudioBackend"/> and master <see cref="PeakLimiter"/>
/// the desktop device uses, and keeps what came out in <see cref="Recording"/>. For tests and measurements, so
/// what a player would hear can be checked sample by sample on the headless host.
/// </summary>
public sealed class OfflineAudioBackend : IAudioBackend
{
    private readonly float[] _block;
    private float[] _recording = new float[1 << 16];
    private int _recorded;
    private double _seconds;
    private long _renderedFrames;

    /// <param name="maxSeconds">The recording keeps at most this long; later frames are mixed and dropped.</param>
    public OfflineAudioBackend(int sampleRate = MixingAudioBackend.DefaultSampleRate, bool limit = true, double maxSeconds = 120)
    {
        Mixer = new MixingAudioBackend(sampleRate);
        Limiter = limit ? new PeakLimiter(sampleRate) : null;
        MaxFrames = (int)Math.Min(int.MaxValue / 4, maxSeconds * sampleRate);
        _block = new float[2 * Math.Max(1, sampleRate / 100)];
    }

    public MixingAudioBackend Mixer { get; }

    /// <summary>The master limiter, or null when the mix is recorded as it is.</summary>
    public PeakLimiter? Limiter { get; }

    public int SampleRate => Mixer.SampleRate;

    public int MaxFrames { get; }

    /// <summary>Everything mixed so far (up to <see cref="MaxFrames"/>), interleaved stereo.</summary>
    public ReadOnlySpan<float> Recording => _recording.AsSpan(0, _recorded);

    /// <summary>Forgets what was recorded; the mix itself goes on.</summary>
    public void ClearRecording() => _recorded = 0;

    public int Play(AudioClip clip, float volume, float pitch, bool loop) => Mixer.Play(clip, volume, pitch, loop);

    public void UpdateVoice(int voice, float volume, float pitch, bool loop) => Mixer.UpdateVoice(voice, volume, pitch, loop);

    public void Stop(int voice) => Mixer.Stop(voice);

    public bool IsPlaying(int voice) => Mixer.IsPlaying(voice);

    /// <summary>Renders <paramref name="unscaledDeltaTime"/> seconds of the mix (to the nearest frame overall), then
    /// ends the mixer's frame.</summary>
    public void Update(float unscaledDeltaTime)
    {
        if (unscaledDeltaTime > 0f && float.IsFinite(unscaledDeltaTime))
            Advance(unscaledDeltaTime);
        Mixer.Update(unscaledDeltaTime);
    }

    /// <summary>Mixes <paramref name="seconds"/> more of the output without ending a frame.</summary>
    public void Advance(double seconds)
    {
        _seconds += seconds;
        var due = (long)Math.Round(_seconds * SampleRate) - _renderedFrames;
        while (due > 0)
        {
            var frames = (int)Math.Min(due, _block.Length / 2);
            var block = _block.AsSpan(0, 2 * frames);
            Mixer.Render(block);
            Limiter?.Process(block);
            Keep(block);
            _renderedFrames += frames;
            due -= frames;
        }
    }

    private void Keep(ReadOnlySpan<float> block)
    {
        var room = 2 * MaxFrames - _recorded;
        if (room <= 0)
            return;
        if (block.Length > room)
            block = block[..room];
        if (_recorded + block.Length > _recording.Length)
            Array.Resize(ref _recording, Math.Min(2 * MaxFrames, Math.Max(_recording.Length * 2, _recorded + block.Length)));
        block.CopyTo(_recording.AsSpan(_recorded));
        _recorded += block.Length;
    }
}
