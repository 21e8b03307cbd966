namespace Ringlet.App.Tests;

/// <summary>
/// Programs with windows run one after another: parallel xvfb-run -a calls can race for the same
/// display number.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
