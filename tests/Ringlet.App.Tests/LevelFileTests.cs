/*
 * Feeds level files written to fresh temporary directories to the loader, and one to the whole
 * program, to pin down what a user is told. TryLoad reports failure by returning false with a
 * problem text instead of throwing, and the program puts the file's path in front of that text and
 * exits with 1. An unknown mechanic name is tolerated as long as the rest can be read.
 */
namespace Ringlet.App.Tests;

/// <summary>"--level FILE": a broken file is named with what is wrong; an unknown mechanic does not stop a level.</summary>
public class LevelFileTests
{
    /// <summary>
    /// Two valid records that differ only in finger, shared by the cut-off file and the one that
    /// loads.
    /// </summary>
    private const string Rings = """[{"RingLevel":0,"OrderIndex":0,"FingerType":0},{"RingLevel":0,"OrderIndex":0,"FingerType":1}]""";

    /// <summary>
    /// The first case is good content with one closing brace too few: three objects are opened and
    /// "}}" closes two. The others are valid JSON with a wrong shape or value.
    /// </summary>
    [Theory]
    [InlineData("""{"level":1,"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"ring_data":""" + Rings + "}}", "not valid JSON")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("""{"level":1,"mechanics":[0],"mechanic_contents":{}}""", "mechanic none")]
    [InlineData("""{"level":1,"mechanics":[1,1],"mechanic_contents":{}}""", "duplicate mechanic")]
    [InlineData("""{"level":1,"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"number_of_moves":3}}}""", "ring_data")]
    [InlineData("""{"level":1,"mechanics":[1],"mechanic_contents":{"MergeMechanic":{"ring_data":[{"RingLevel":0,"FingerType":7}]}}}""", "finger 7")]
    public void Broken_level_files_say_what_is_wrong(string text, string problemFragment)
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("level-file").FullName, "level.json");
        File.WriteAllText(path, text);
        Assert.False(LevelFile.TryLoad(path, out _, out var problem));
        Assert.Contains(problemFragment, problem);
        Assert.DoesNotContain("   at ", problem);
    }

    [Fact]
    public void A_record_with_an_unknown_mechanic_name_still_loads_its_merge_content()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("level-file").FullName, "level.json");
        File.WriteAllText(path, """{"level":1,"mechanics":[1],"mechanic_contents":{"Mystery":{"x":1},"MergeMechanic":{"ring_data":""" + Rings + "}}}");
        Assert.True(LevelFile.TryLoad(path, out var level, out var problem), problem);
        // Both records of Rings arrive, so the unknown entry before them cost nothing.
        Assert.Equal(2, level!.MergeContent!.RingData!.Count);
    }

    [Fact]
    public void The_program_names_the_broken_file_and_exits_non_zero_without_a_stack_trace()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("level-file").FullName, "broken.json");
        File.WriteAllText(path, "{ nope");
        var error = new StringWriter();
        // No start callback is passed, so the program's own start runs; --headless and
        // --quit-after keep it windowless and short if the file were accepted.
        var code = AppCommandLine.Run(["--level", path, "--headless", "--quit-after", "1"], new StringWriter(), error);
        Assert.Equal(1, code);
        Assert.StartsWith($"Ringlet: {path}: ", error.ToString());
        Assert.DoesNotContain("   at ", error.ToString());
    }
}
