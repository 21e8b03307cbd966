using Game.Level;
using Game.Ring;

namespace Game.LevelTools;

/// <summary>
/// How one level of the shipped pack is made: the generator's settings, the seed the search starts from (the
/// recorded seed that made the level), what the layout must satisfy, and what is added to it afterwards.
/// </summary>
public sealed record LevelRecipe
{
    public required int Level { get; init; }

    /// <summary>The seed tried first; the search goes on upwards from it until a layout passes every test.</summary>
    public required int Seed { get; init; }

    public required int TargetRingLevel { get; init; }

    public int MinRingLevel { get; init; }

    /// <summary>The generator's number of inverse steps.</summary>
    public required int MoveCount { get; init; }

    public float DivideChance { get; init; } = 0.7f;

    /// <summary>Fingers closed for the level; the generator puts no ring on them.</summary>
    public IReadOnlyList<FingerType> ClosedFingers { get; init; } = [];

    /// <summary>Rings turned to ice after generation (only where the solver still proves a win).</summary>
    public int IcedRings { get; init; }

    public EnvironmentType Environment { get; init; }

    /// <summary>The layout must hold this many rings or more, and no more than <see cref="MaxRings"/>.</summary>
    public required int MinRings { get; init; }

    public required int MaxRings { get; init; }

    /// <summary>The fewest moves that win must be at least this, and at most <see cref="MaxMoves"/>.</summary>
    public int MinMoves { get; init; } = 1;

    public int MaxMoves { get; init; } = int.MaxValue;

    /// <summary>Moves the budget gives over the fewest that win.</summary>
    public int Spare { get; init; } = 2;

    /// <summary>The share of plays the greedy novice must win within the budget: at least this…</summary>
    public double MinNoviceRate { get; init; }

    /// <summary>…and at most this.</summary>
    public double MaxNoviceRate { get; init; } = 1;

    /// <summary>An easy level between harder ones: fewer rings, no ice or closed finger, a novice wins it often.</summary>
    public bool Breather { get; init; }

    /// <summary>The level that first shows a mechanic (ice or a closed finger): small and easy.</summary>
    public bool Introduces { get; init; }

    /// <summary>The first level, shaped for the tap tutorial.</summary>
    public bool Tutorial { get; init; }
}
