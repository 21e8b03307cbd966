namespace Game.Level;

/// <summary>
/// A level record played in place of the configuration's list (the program's "--level FILE"): every level
/// number plays a fresh copy of it.
/// </summary>
public sealed class LevelOverride(LevelContentData record)
{
    private readonly string _json = record.ToJson();

    public LevelContentData CreateRecord(int level)
    {
        LevelContentData.TryRead(_json, out var copy, out _);
        copy!.Level = level;
        return copy;
    }
}
