using Ringlet.Engine;

namespace Game.LevelTools;

/// <summary>
/// The designer's splitter: which ring levels a target can be divided into, as a text such as "1-1-2-3", drawn
/// from the engine's general random source.
/// </summary>
public sealed class RingCombinations : Component
{
    [SerializeField] private int _targetRingLevel = 4;
    [SerializeField] private int _minRingLevel;
    [SerializeField] private int _maxRingCount = 8;
    [SerializeField] private float _divideChance = 0.7f;
    [SerializeField] private string _level = string.Empty;

    public int TargetRingLevel
    {
        get => _targetRingLevel;
        set => _targetRingLevel = value;
    }

    public int MinRingLevel
    {
        get => _minRingLevel;
        set => _minRingLevel = value;
    }

    public int MaxRingCount
    {
        get => _maxRingCount;
        set => _maxRingCount = value;
    }

    public float DivideChance
    {
        get => _divideChance;
        set => _divideChance = value;
    }

    /// <summary>The last result; unchanged when there was nothing to split.</summary>
    public string Level => _level;

    public void GenerateCounts()
    {
        var random = World.Random;
        var text = RingCombinationsGenerator.GenerateCounts(_targetRingLevel, _minRingLevel, _maxRingCount, _divideChance,
            count => random.Range(0, count), () => random.Value);
        if (text is not null)
            _level = text;
    }

    /// <summary>Does nothing: the splitter only shows the designer what a target can become.</summary>
    public void CreateLevel()
    {
    }
}
