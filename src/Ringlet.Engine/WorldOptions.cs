namespace Ringlet.Engine;

public sealed class WorldOptions
{
    public IClock? Clock { get; init; }
    public Log? Log { get; init; }
    public string? DataDirectory { get; init; }
    public string? ResourcesRoot { get; init; }
}
