using Game.Ring;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// A level played with the keyboard alone in the real window: the arrow keys walk the focus over the fingers, Enter
/// taps, and on the success screen Tab reaches "No thanks" and Enter takes it. Each key is paced on the game's own
/// "focus:", "tap:" and "move: done" lines; a key the game never saw (a press and release that fell between two
/// frames of a busy machine) is pressed again, and a focus that went one further than asked goes round once more.
/// </summary>
[Collection(WindowCollection.Name)]
public class KeyboardPlayWindowTests
{
    [SkippableFact]
    public void A_new_player_wins_level_1_with_the_keyboard_alone()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-keys").FullName;
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--window-size", "1280x720", "--report-layout", "--quit-after", "90"],
            screen: "1400x1600");
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));
        var fingers = new List<(FingerType Type, float X)>();
        for (var i = 0; i < 4; i++)
        {
            Assert.True(LayoutLog.TryFinger(app.WaitForLine("layout: finger "), out var name, out var at));
            fingers.Add((Enum.Parse<FingerType>(name), at.X));
        }
        // The focus counts the fingers from the left of the screen.
        var onScreen = fingers.OrderBy(f => f.X).Select(f => f.Type).ToList();
        server.FindWindow("Ringlet");

        foreach (var move in GameWindowTests.SolveFirstLevel())
        {
            foreach (var finger in (FingerType[])[(FingerType)move.From, (FingerType)move.To])
            {
                FocusFinger(app, server, onScreen.IndexOf(finger));
                for (var attempt = 0; ; attempt++)
                {
                    Press(server, "Return");
                    if (TryWaitForLine(app, "tap: " + finger, TimeSpan.FromSeconds(10)) is not null)
                        break;
                    Assert.True(attempt < 2, $"Enter on the focused finger should tap {finger}");
                }
            }
            app.WaitForLine("move: done", TimeSpan.FromSeconds(30));
        }

        app.WaitForLine("layout: button success.no_thanks ", TimeSpan.FromSeconds(30));
        for (var attempt = 0; ; attempt++)
        {
            Press(server, "Tab");
            if (TryWaitForLine(app, "focus: ", TimeSpan.FromSeconds(3)) == "focus: button success.no_thanks")
                break;
            Assert.True(attempt < 8, "Tab should reach No thanks");
        }
        Press(server, "Return");
        app.WaitForLine("[Game.Level.LevelManager] => Started Level 2", TimeSpan.FromSeconds(30));
    }

    private static void FocusFinger(RingletProcess app, XServer server, int index)
    {
        for (var attempt = 0; attempt < 10; attempt++)
        {
            Press(server, "Right");
            if (TryWaitForLine(app, "focus: ", TimeSpan.FromSeconds(3)) == $"focus: finger {index}")
                return;
        }
        Assert.Fail($"the focus did not reach finger {index}");
    }

    private static string? TryWaitForLine(RingletProcess app, string prefix, TimeSpan timeout)
    {
        try
        {
            return app.WaitForLine(prefix, timeout);
        }
        catch (TimeoutException)
        {
            return null;
        }
    }

    /// <summary>A key held long enough for raylib, which looks at the keys once a frame.</summary>
    private static void Press(XServer server, string key) => server.Xdotool("keydown", key, "sleep", "0.2", "keyup", key);
}
