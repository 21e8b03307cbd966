namespace Ringlet.App.Tests.Window;

/// <summary>
/// The autoplay bot in the real window: its taps go through the window host's input, where the real mouse (which
/// does not move here) must not take the pointer back from it.
/// </summary>
[Collection(WindowCollection.Name)]
public class AutoplayWindowTests
{
    [SkippableFact]
    public void The_bot_wins_the_first_levels_in_the_window_and_exits_0()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-autoplay-window").FullName;
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--autoplay", "2"]);

        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(120)));
        Assert.Contains(app.Stdout, line => line.StartsWith("level 1: moves ", StringComparison.Ordinal) && line.Contains(" won "));
        Assert.Contains(app.Stdout, line => line.StartsWith("level 2: moves ", StringComparison.Ordinal) && line.Contains(" won "));
        Assert.Contains("autoplay: 2 of 2 levels won", app.Stdout);
    }
}
