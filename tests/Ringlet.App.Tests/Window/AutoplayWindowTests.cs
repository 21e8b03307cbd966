namespace Ringlet.App.Tests.Window;

/// <summary>
/// The autoplay bot in the real window, landscape: its taps go through the window host's input (where the real
/// mouse, which does not move here, must not take the pointer back from it), clicking where the layout lines say,
/// and every button those lines report lies inside the latest window above its banner.
/// </summary>
[Collection(WindowCollection.Name)]
public class AutoplayWindowTests
{
    [SkippableTheory]
    [InlineData("1600x900")]
    [InlineData("800x600")]
    public void The_bot_wins_three_levels_in_a_landscape_window_through_the_reported_layout(string size)
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-autoplay-window").FullName;
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--window-size", size, "--autoplay", "3"], screen: "1700x1000");

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(150)));
        for (var level = 1; level <= 3; level++)
            Assert.Contains(app.Stdout, line => line.StartsWith($"level {level}: moves ", StringComparison.Ordinal) && line.Contains(" won "));
        Assert.Contains("autoplay: 3 of 3 levels won", app.Stdout);
        Assert.Contains(app.Stdout, line => line.StartsWith($"layout: window {size.Replace('x', ',')} banner ", StringComparison.Ordinal));
        var buttons = LayoutLog.AssertButtonsInsideTheWindow(app.Stdout);
        Assert.Contains("success.no_thanks", buttons.Keys);
    }
}
