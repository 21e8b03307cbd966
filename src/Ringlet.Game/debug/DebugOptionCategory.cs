namespace Game.Debug;

/// <summary>A heading of the debug panel and its options, sorted by priority.</summary>
public sealed class DebugOptionCategory
{
    private readonly List<DebugOption> _options = new();

    internal DebugOptionCategory(string name)
    {
        Name = name;
        HeaderLabel = name + "##category";
    }

    public string Name { get; }

    public IReadOnlyList<DebugOption> Options => _options;

    internal string HeaderLabel { get; }

    internal List<DebugOption> MutableOptions => _options;
}
