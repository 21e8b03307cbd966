namespace Game.Content;

/// <summary>A short raised-cosine fade over the last samples of a voice, so cutting off its faint tail never clicks.</summary>
internal readonly struct TailFade
{
    private const int MaxFrames = 882; // 20 ms

    private readonly int _start;
    private readonly int _length;

    public TailFade(int count)
    {
        _length = Math.Max(1, Math.Min(MaxFrames, count / 4));
        _start = count - _length;
    }

    public float At(int i) => i < _start ? 1f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (i - _start) / _length);
}
