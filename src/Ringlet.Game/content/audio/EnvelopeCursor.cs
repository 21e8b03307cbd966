namespace Game.Content;

/// <summary>
/// Walks an envelope sample by sample cheaply: the exact level every few samples, straight lines between. Envelopes
/// are smooth at that scale (the shortest attack used is tens of samples), and it spares an exponential per sample.
/// </summary>
internal struct EnvelopeCursor
{
    private const int Step = 16;

    private readonly Envelope _envelope;
    private readonly float _gate;
    private float _from;
    private float _slope;

    public EnvelopeCursor(Envelope envelope, float gate)
    {
        _envelope = envelope;
        _gate = gate;
        _from = 0f;
        _slope = 0f;
    }

    /// <summary>The level at sample <paramref name="i"/>; call with i = 0, 1, 2, … in order.</summary>
    public float Next(int i)
    {
        var offset = i % Step;
        if (offset == 0)
        {
            _from = _envelope.Level(i / (float)SoundSynth.SampleRate, _gate);
            var to = _envelope.Level((i + Step) / (float)SoundSynth.SampleRate, _gate);
            _slope = (to - _from) / Step;
        }
        return _from + _slope * offset;
    }
}
