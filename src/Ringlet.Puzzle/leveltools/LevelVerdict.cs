namespace Game.LevelTools;

/// <summary>What checking one level found: whether it is proven winnable within its budget, and the report line.</summary>
public sealed class LevelVerdict
{
    internal LevelVerdict(string name, bool canBeWon, string line, int budget, LevelMeasures? measures)
    {
        Name = name;
        CanBeWon = canBeWon;
        Line = line;
        Budget = budget;
        Measures = measures;
    }

    /// <summary>How the report names the level ("level 12", or "record 3" for one without a number).</summary>
    public string Name { get; }

    /// <summary>True only when the solver proved a win within the level's budget.</summary>
    public bool CanBeWon { get; }

    /// <summary>One line for the report, beginning with <see cref="Name"/>.</summary>
    public string Line { get; }

    /// <summary>The move budget, or -1 when the level could not be read as a layout.</summary>
    public int Budget { get; }

    /// <summary>What the analyser measured; none when the level could not be read as a layout.</summary>
    public LevelMeasures? Measures { get; }

    public override string ToString() => Line;
}
