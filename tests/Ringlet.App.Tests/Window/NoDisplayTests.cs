/*
 * Starts the program with DISPLAY and WAYLAND_DISPLAY set to null, waits for it to end by itself,
 * and checks for the display check's exit code, a single stderr line and an empty stdout.
 */
namespace Ringlet.App.Tests;

[Collection(WindowCollection.Name)]
public sealed class NoDisplayTests
{
    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_non_zero()
    {
        using var app = RingletProcess.StartApp(["--quit-after", "1"], new Dictionary<string, string?>
        {
            ["DISPLAY"] = null,
            ["WAYLAND_DISPLAY"] = null,
        });

        var code = app.WaitForExit();

        // Reaching the native window call would have crashed (139) instead.
        Assert.Equal(Engine.Raylib.DisplayCheck.ExitCode, code);
        var line = Assert.Single(app.Stderr);
        Assert.Contains("no display", line);
        Assert.Empty(app.Stdout);
    }
}
