/*
 * Fails when the assembly that defines HandState directly references one whose name starts with
 * "Ringlet.".
 */
using Game.Ring;

namespace Ringlet.Puzzle.Tests;

public class WallTests
{
    [Fact]
    public void The_puzzle_assembly_names_neither_the_engine_nor_the_game()
    {
        var references = typeof(HandState).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.DoesNotContain(references, name => name is not null && name.StartsWith("Ringlet.", StringComparison.Ordinal));
        // An empty reference list would pass the check above but fails here.
        Assert.Contains("Newtonsoft.Json", references);
    }
}
