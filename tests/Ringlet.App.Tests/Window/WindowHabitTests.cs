using System.Text.Json;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// What a desktop player expects of the window, on the real program under Xvfb (no window manager: xdotool resizes
/// the window itself and GLFW reports it): a size the window system gave it comes back at the next start, F11 and
/// Alt+Enter fill the monitor and give the window back, and fullscreen is remembered too.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowHabitTests
{
    private const string Screen = "1400x1600";

    [SkippableFact]
    public void A_window_resized_by_the_window_system_opens_at_that_size_next_time()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-remember").FullName;
        using (var first = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--report-layout", "--quit-after", "6"], Screen))
        {
            var server = XServer.FromLine(first.WaitForLine("xvfb: "));
            // A first start opens portrait, inside the monitor's work area.
            Assert.True(LayoutLog.TryWindow(first.WaitForLine("layout: window "), out var opened));
            Assert.Equal((540, 960), (opened.Width, opened.Height));
            server.Xdotool("windowsize", server.FindWindow("Ringlet"), "900", "700");
            first.WaitForLine("layout: window 900,700 ");
            Assert.Equal(0, first.WaitForExit());
        }

        var stored = StoredPlacement(dataDir);
        Assert.Equal((900, 700, false), (stored.GetProperty("width").GetInt32(), stored.GetProperty("height").GetInt32(),
            stored.GetProperty("fullscreen").GetBoolean()));
        using var second = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--report-layout", "--quit-after", "3"], Screen);
        Assert.True(LayoutLog.TryWindow(second.WaitForLine("layout: window "), out var reopened));
        Assert.Equal((900, 700), (reopened.Width, reopened.Height));
        Assert.Equal(0, second.WaitForExit());
    }

    [SkippableFact]
    public void F11_and_alt_enter_fill_the_screen_and_give_the_window_back_and_fullscreen_is_remembered()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-fullscreen").FullName;
        using (var app = RingletProcess.StartAppUnderXvfb(
                   ["--data-dir", dataDir, "--window-size", "900x700", "--report-layout", "--quit-after", "14"], Screen))
        {
            var server = XServer.FromLine(app.WaitForLine("xvfb: "));
            app.WaitForLine("layout: window 900,700 ");
            server.FindWindow("Ringlet");
            Toggle(app, () => Hold(server, "F11"), "layout: window 1400,1600 ");
            Toggle(app, () => Hold(server, "F11"), "layout: window 900,700 ");
            Toggle(app, () => server.Xdotool("keydown", "Alt_L", "sleep", "0.1", "keydown", "Return", "sleep", "0.25", "keyup", "Return",
                "sleep", "0.1", "keyup", "Alt_L"), "layout: window 1400,1600 ");
            Assert.Equal(0, app.WaitForExit());
        }

        // Closed while fullscreen: the window to return to is the one it left.
        var stored = StoredPlacement(dataDir);
        Assert.Equal((900, 700, true), (stored.GetProperty("width").GetInt32(), stored.GetProperty("height").GetInt32(),
            stored.GetProperty("fullscreen").GetBoolean()));
        using var again = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--report-layout", "--quit-after", "8"], Screen);
        var server2 = XServer.FromLine(again.WaitForLine("xvfb: "));
        again.WaitForLine("layout: window 1400,1600 ", TimeSpan.FromSeconds(30));
        server2.FindWindow("Ringlet");
        Toggle(again, () => Hold(server2, "F11"), "layout: window 900,700 ");
        Assert.Equal(0, again.WaitForExit());
    }

    /// <summary>
    /// Presses a fullscreen key until the window line it should bring arrives: a press and release that fell between
    /// two frames of a busy machine never reached the game, and one seen late shows up as the other state first.
    /// </summary>
    private static void Toggle(RingletProcess app, Action press, string expected)
    {
        for (var attempt = 0; attempt < 4; attempt++)
        {
            press();
            try
            {
                // Sizes on the way there may be reported first; the press counts once the expected one comes.
                app.WaitForLine(expected, TimeSpan.FromSeconds(8));
                return;
            }
            catch (TimeoutException)
            {
            }
        }
        Assert.Fail($"no '{expected}' line after the key. {app.Describe()}");
    }

    /// <summary>A key held long enough for raylib, which looks at the keys once a frame.</summary>
    private static void Hold(XServer server, string key) => server.Xdotool("keydown", key, "sleep", "0.25", "keyup", key);

    private static JsonElement StoredPlacement(string dataDir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        var text = prefs.RootElement.GetProperty("window").GetString()!;
        return JsonDocument.Parse(text).RootElement.Clone();
    }
}
