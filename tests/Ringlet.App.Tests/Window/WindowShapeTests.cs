using Ringlet.Engine;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// The real program at window shapes from 4:3 landscape to tall portrait: every screen is brought up in turn (the
/// program's screen tour) and every button it reports must lie inside the window and above the banner, each screen's
/// buttons apart from each other; and every screen's buttons must have been reported, so none went missing. A kept
/// picture of the world matches the world drawn live.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowShapeTests
{
    // One button of each screen, popup, panel and advertisement.
    private static readonly string[] Expected =
    [
        "level.settings", "level.reset", "settings.close", "settings.music_toggle", "settings.restore", "rate_us.rate",
        "rate_us.later", "buy_moves.get_moves", "buy_moves.try_again", "fail.break_ice", "fail.try_again", "game.tap_to_start",
        "ad.complete", "ad.skip", "store.buy", "store.cancel", "success.claim", "success.no_thanks", "update.update", "update.later",
        "level.map", "level.back", "level_map.close", "level_map.daily", "level_map.level1", "success.continue",
    ];

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(1080, 1080)]
    public void Every_screen_keeps_its_buttons_inside_the_window_above_the_banner(int width, int height)
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-shape").FullName;
        var shots = Path.Combine(dataDir, "tour");
        using var app = RingletProcess.StartAppUnderXvfb(
            ["--data-dir", dataDir, "--window-size", $"{width}x{height}", "--report-layout", "--screen-tour", shots], screen: "2600x2000");
        Assert.Equal(0, app.WaitForExit(TimeSpan.FromSeconds(120)));

        Assert.Contains($"layout: window {width},{height} banner ", string.Join('\n', app.Stdout), StringComparison.Ordinal);
        var buttons = LayoutLog.AssertButtonsInsideTheWindow(app.Stdout);
        foreach (var name in Expected)
            Assert.True(buttons.ContainsKey(name), $"{name} was never reported at {width} x {height}. {app.Describe()}");
        foreach (var screen in buttons.GroupBy(b => b.Key[..b.Key.IndexOf('.')]))
        {
            var placed = screen.ToList();
            for (var i = 0; i < placed.Count; i++)
            {
                for (var j = i + 1; j < placed.Count; j++)
                {
                    Assert.False(Overlap(placed[i].Value, placed[j].Value),
                        $"{placed[i].Key} {placed[i].Value} overlaps {placed[j].Key} {placed[j].Value} at {width} x {height}");
                }
            }
        }
        foreach (var screen in (string[])["loading", "transition", "level", "settings", "rate-us", "level-map", "daily", "daily-success",
                     "info-text", "buy-moves", "fail", "game-view", "rewarded-ad", "interstitial", "store", "success", "update"])
        {
            Assert.True(File.Exists(Path.Combine(shots, $"{width}x{height}-{screen}.png")), $"no picture of {screen}");
        }

        // Frames whose world stands still show the picture kept from the last one drawn, as the success view does
        // here: the same as the view drawn live (game time stands between the two). Turned, shifted, dark or
        // ghosted, most of it would differ.
        var frames = app.Stdout.Single(line => line.StartsWith("frames: ", StringComparison.Ordinal));
        Assert.Matches(@"^frames: \d+ shown, [1-9]\d* of them with the world's kept picture$", frames);
        var held = Picture.Load(Path.Combine(shots, $"{width}x{height}-success.png"));
        var live = Picture.Load(Path.Combine(shots, $"{width}x{height}-success-live.png"));
        var changed = held.ShareChanged(live, new Rect(0, 0, held.Width, held.Height), threshold: 24);
        Assert.True(changed < 0.01, $"the held success view differs from the live one in {changed:P1} of its pixels at {width} x {height}");
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
}
