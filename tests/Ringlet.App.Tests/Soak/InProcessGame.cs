namespace Ringlet.App.Tests.Soak;

/// <summary>Whole games run in this test process one at a time: the game keeps some state per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessGame
{
    public const string Name = "In-process game";
}
