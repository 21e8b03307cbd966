/*
 * Checks how `LevelFileName.TryResolve` turns a typed name into a path inside a given folder. An
 * accepted name must yield the exact full path. A refused one must return false, an empty path and
 * an error holding a fragment that shows which rule turned it down.
 */
using Game.LevelTools;

namespace Ringlet.Game.Tests.LevelTools;

public class LevelFileNameTests
{
    private static readonly string Folder = Path.Combine(Path.GetTempPath(), "ringlet-names", "levels");

    /// <summary>
    /// Surrounding spaces are trimmed, and ".json" is added unless the name already ends in it in
    /// any letter case: "tricky.JSON" stays as typed, while "v2.final" gains the extension.
    /// </summary>
    [Theory]
    [InlineData("level 12", "level 12.json")]
    [InlineData("  tricky.JSON ", "tricky.JSON")]
    [InlineData("v2.final", "v2.final.json")]
    public void A_plain_name_becomes_a_json_file_directly_in_the_folder(string name, string file)
    {
        Assert.True(LevelFileName.TryResolve(Folder, name, out var path, out var error), error);
        Assert.Equal(Path.Combine(Path.GetFullPath(Folder), file), path);
    }

    [Theory]
    [InlineData("", "Type a file name")]
    [InlineData("   ", "Type a file name")]
    [InlineData(null, "Type a file name")]
    [InlineData("../escape", "'/'")]
    [InlineData("..\\escape", "'/'")]
    [InlineData("sub/level", "'/'")]
    [InlineData("..", "'..'")]
    [InlineData("a..b", "'..'")]
    [InlineData("/etc/passwd", "'/'")]
    [InlineData("C:level", "plain name")]
    [InlineData(".hidden", "start with '.'")]
    [InlineData("bad\0name", "character")]
    [InlineData("what?", "character")]
    [InlineData("nul", "device name")]
    [InlineData("COM1.json", "device name")]
    [InlineData(".json", "start with '.'")]
    public void A_name_that_could_leave_the_folder_is_refused_with_a_reason(string? name, string reason)
    {
        Assert.False(LevelFileName.TryResolve(Folder, name, out var path, out var error));
        Assert.Equal("", path);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void An_overlong_name_is_refused()
    {
        // The name is one character over the limit, built from the constant so that the test
        // follows a changed limit.
        Assert.False(LevelFileName.TryResolve(Folder, new string('a', LevelFileName.MaxLength + 1), out _, out var error));
        Assert.Contains("longer than", error);
    }
}
