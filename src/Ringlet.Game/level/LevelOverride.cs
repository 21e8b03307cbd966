namespace Game.Level;

/// <summary>
/// Which records the levels play: a level record played in place of the configuration's list (the program's
/// "--level FILE"), every level number a fresh copy of it; or, made without one, the configuration's list.
/// </summary>
public sealed class LevelOverride(LevelContentData? record)
{
    private readonly string? _json = record?.ToJson();

    /// <summary>A fresh copy of the file's record numbered <paramref name="level"/>; none when the list plays.</summary>
    public LevelContentData? CreateRecord(int level)
    {
        if (_json is null)
            return null;
        LevelContentData.TryRead(_json, out var copy, out _);
        copy!.Level = level;
        return copy;
    }
}
