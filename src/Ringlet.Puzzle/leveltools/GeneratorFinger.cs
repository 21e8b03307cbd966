using Game.Ring;

namespace Game.LevelTools;

/// <summary>The generator's working record of one open finger.</summary>
public sealed class GeneratorFinger
{
    public GeneratorFinger(int index, FingerType fingerType)
    {
        Index = index;
        FingerType = fingerType;
    }

    /// <summary>Ring levels, bottom first; the last element is the top ring.</summary>
    public List<int> Rings { get; } = [];

    /// <summary>The record's position in the working list.</summary>
    public int Index { get; }

    public FingerType FingerType { get; }

    public bool HasRing => Rings.Count > 0;

    public int Top => Rings[^1];

    public override string ToString() => $"{FingerType}: {string.Join(" ", Rings)}";
}
