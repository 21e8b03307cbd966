using System.Globalization;
using Ringlet.Engine;

namespace Ringlet.App.Tests;

/// <summary>One screenshot of the untouched showcase, shared: it is also the "before" of the click test.</summary>
public sealed class ShowcaseShotFixture : IDisposable
{
    private readonly Lazy<(string Path, IReadOnlyList<string> Stdout, IReadOnlyList<string> Stderr, int ExitCode)> _shot;

    public ShowcaseShotFixture()
    {
        Folder = Directory.CreateTempSubdirectory("ringlet-shots-").FullName;
        _shot = new(() =>
        {
            // A folder that does not exist yet: the program must make it.
            var path = Path.Combine(Folder, "nested", "idle.png");
            using var app = RingletProcess.StartAppUnderXvfb(["--showcase", "--screenshot", path, "--quit-after", "1", "--data-dir", DataDir]);
            var code = app.WaitForExit();
            return (path, app.Stdout, app.Stderr, code);
        });
    }

    public string Folder { get; }

    /// <summary>The idle run's data folder; the program creates it.</summary>
    public string DataDir => Path.Combine(Folder, "data", "ringlet");

    public (string Path, IReadOnlyList<string> Stdout, IReadOnlyList<string> Stderr, int ExitCode) IdleShot => _shot.Value;

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}

[Collection(WindowCollection.Name)]
public sealed class ShowcaseWindowTests(ShowcaseShotFixture fixture) : IClassFixture<ShowcaseShotFixture>
{
    [SkippableFact]
    public void Screenshot_writes_a_png_of_the_window_size_with_the_sky_behind()
    {
        WindowTestEnvironment.RequireXvfb();
        var shot = fixture.IdleShot;
        Assert.True(shot.ExitCode == 0, $"exit {shot.ExitCode}; stderr: {string.Join(" | ", shot.Stderr)}");
        Assert.Contains(shot.Stdout, line => line.StartsWith("screenshot saved to ", StringComparison.Ordinal));

        Assert.True(Directory.Exists(fixture.DataDir), "--data-dir should exist once the program ran");

        var picture = Picture.Load(shot.Path);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // The right edge, above the scene and below it, is sky: blue overhead fading to the warm
        // horizon colour lower down. A missing sky pass would leave the flat clear colour.
        var high = picture.Mean(new Rect(picture.Width - 12, 4, 8, 8));
        var low = picture.Mean(new Rect(picture.Width - 12, picture.Height * 0.5f, 8, 8));
        Assert.True(high.B - high.R > 40, $"top right should be sky blue, is {high}");
        Assert.True(high.B - high.R > low.B - low.R + 20, $"the sky should get less blue downwards: {high} then {low}");
    }

    [SkippableFact]
    public void Clicking_the_button_logs_it_and_recolours_the_button()
    {
        WindowTestEnvironment.RequireXvfb();
        var before = fixture.IdleShot;
        Assert.True(before.ExitCode == 0, $"the idle run failed: {string.Join(" | ", before.Stderr)}");

        var path = Path.Combine(fixture.Folder, "clicked.png");
        using var app = RingletProcess.StartAppUnderXvfb(["--showcase", "--screenshot", path, "--quit-after", "6"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));
        var button = ParseRect(app.WaitForLine("showcase: button at "), "showcase: button at ");
        var window = server.FindWindow("Ringlet");
        server.Click(window, (int)button.Center.X, (int)button.Center.Y);
        app.WaitForLine(Ringlet.Tools.Showcase.ShowcaseController.ClickLogLine);
        Assert.Equal(0, app.WaitForExit());
        Assert.Single(app.Stdout, line => line == Ringlet.Tools.Showcase.ShowcaseController.ClickLogLine);
        Assert.Single(app.Stdout, line => line == Ringlet.Tools.Showcase.ShowcaseController.PressLogLine);

        // A strip across the top of the button, clear of its label.
        var strip = new Rect(button.X + button.Width * 0.2f, button.Y + button.Height * 0.12f, button.Width * 0.6f, button.Height * 0.12f);
        var idle = Picture.Load(before.Path).Mean(strip);
        var clicked = Picture.Load(path).Mean(strip);
        var change = Math.Abs(idle.R - clicked.R) + Math.Abs(idle.G - clicked.G) + Math.Abs(idle.B - clicked.B);
        Assert.True(change > 120, $"button colour should change on click: {idle} -> {clicked}");

        // Away from the button the frame is the same kind of picture: the sky corner stays sky.
        var corner = Picture.Load(path).Mean(new Rect(528, 4, 8, 8));
        Assert.True(corner.B - corner.R > 40, $"sky corner changed: {corner}");
    }

    [SkippableFact]
    public void A_click_on_the_imgui_panel_works_the_panel_and_never_reaches_the_game()
    {
        WindowTestEnvironment.RequireXvfb();
        var before = fixture.IdleShot;
        Assert.True(before.ExitCode == 0, $"the idle run failed: {string.Join(" | ", before.Stderr)}");

        var path = Path.Combine(fixture.Folder, "panel.png");
        using var app = RingletProcess.StartAppUnderXvfb(["--showcase", "--screenshot", path, "--quit-after", "6"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));
        var checkbox = ParseRect(app.WaitForLine("showcase: checkbox at "), "showcase: checkbox at ");
        var window = server.FindWindow("Ringlet");

        // The tick box is the square at the left end of the item.
        var box = new Rect(checkbox.X, checkbox.Y, checkbox.Height, checkbox.Height);
        server.Click(window, (int)box.Center.X, (int)box.Center.Y);
        Assert.Equal(0, app.WaitForExit());

        Assert.DoesNotContain(Ringlet.Tools.Showcase.ShowcaseController.PressLogLine, app.Stdout);
        // The tick mark is thin: count the pixels that change rather than average them away.
        var inner = new Rect(box.X + box.Width * 0.2f, box.Y + box.Height * 0.2f, box.Width * 0.6f, box.Height * 0.6f);
        var share = Picture.Load(before.Path).ShareChanged(Picture.Load(path), inner, threshold: 90);
        Assert.True(share > 0.15, $"the tick should go: {share:P0} of the box changed");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        WindowTestEnvironment.RequireXvfb();

        // A regular file stands where the folder would have to be.
        var blocker = Path.Combine(fixture.Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "shot.png");
        using var app = RingletProcess.StartAppUnderXvfb(["--showcase", "--screenshot", path, "--quit-after", "0"]);

        Assert.Equal(1, app.WaitForExit());
        Assert.False(File.Exists(path));
        var line = Assert.Single(app.Stderr, l => l.StartsWith("Ringlet: ", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", string.Join("\n", app.Stderr));
        Assert.DoesNotContain(app.Stdout, l => l.StartsWith("screenshot saved", StringComparison.Ordinal));
        Assert.Contains("not-a-folder", line);
    }

    // "<prefix>X,Y WxH"
    private static Rect ParseRect(string line, string prefix)
    {
        var parts = line[prefix.Length..].Split(' ');
        var xy = parts[0].Split(',');
        var wh = parts[1].Split('x');
        float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
        return new Rect(F(xy[0]), F(xy[1]), F(wh[0]), F(wh[1]));
    }
}
