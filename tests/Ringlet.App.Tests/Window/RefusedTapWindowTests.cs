/*
 * Compares three pictures of the whole X screen around one refused tap: before it, shortly after
 * it and once the frame has settled. The test first writes a level and saved player state into a
 * fresh data folder, then starts the program under Xvfb and reads the finger positions from its
 * layout lines. Both taps are confirmed by the program's own "tap:" line before the test goes on,
 * so a picture cannot show a moment before the game saw the tap.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Ring;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// Every tap is answered on screen: in the real window, a click on a full finger while a ring is lifted shows within
/// 100 ms (the finger shakes "no"), and the frame settles back exactly as it was.
/// </summary>
[Collection(WindowCollection.Name)]
public class RefusedTapWindowTests
{
    [SkippableFact]
    public void A_click_on_a_full_finger_changes_the_frame_within_100_ms_and_it_then_settles_back()
    {
        WindowTestEnvironment.RequireXvfb();
        WindowTestEnvironment.RequireTool("import");
        var dataDir = Directory.CreateTempSubdirectory("ringlet-refused").FullName;
        var level = Path.Combine(dataDir, "full-finger.json");
        // Six rings, levels 0 to 5, fill one finger. The lone ring on the next finger has level 7,
        // which none of the six share, so the tap cannot end in a merge.
        File.WriteAllText(level, """
            {"level": 2, "mechanics": [1], "mechanic_contents": {"MergeMechanic": {"number_of_moves": 20, "ring_data": [
              {"RingLevel": 0, "OrderIndex": 0, "FingerType": 0}, {"RingLevel": 1, "OrderIndex": 1, "FingerType": 0},
              {"RingLevel": 2, "OrderIndex": 2, "FingerType": 0}, {"RingLevel": 3, "OrderIndex": 3, "FingerType": 0},
              {"RingLevel": 4, "OrderIndex": 4, "FingerType": 0}, {"RingLevel": 5, "OrderIndex": 5, "FingerType": 0},
              {"RingLevel": 7, "OrderIndex": 0, "FingerType": 1}]}}}
            """);
        // Past the first level (no tutorial hand moving), and vibration off: the camera nudge must not be what shows.
        var play = Path.Combine(dataDir, "level-play");
        // File.WriteAllBytes does not create folders, so this one has to exist first.
        Directory.CreateDirectory(play);
        File.WriteAllBytes(Path.Combine(play, "PlayerProgress_Production.dat"), ProgressFileCodec.Encode(new UserProgress { Level = 2 }.ToJson()));
        File.WriteAllText(Path.Combine(play, GamePreferences.FileName),
            """{"settings": "{\"music_state\":false,\"effects_state\":false,\"notification_state\":false,\"vibration_state\":false}"}""");

        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--level", level, "--quit-after", "60", "--report-layout"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));
        var fingers = new Dictionary<FingerType, Vector2>();
        for (var i = 0; i < 4; i++)
        {
            var (name, point) = ParseLayout(app.WaitForLine("layout: finger "));
            fingers[Enum.Parse<FingerType>(name)] = point;
        }
        var window = server.FindWindow("Ringlet");

        // Lifts the lone ring; without a lifted ring the second tap would not be a refused move.
        server.Click(window, (int)fingers[FingerType.Middle1].X, (int)fingers[FingerType.Middle1].Y);
        app.WaitForLine("tap: Middle1", TimeSpan.FromSeconds(10));
        // The pointer rests on the full finger: a finger with no room is not lit, so nothing moves while it waits.
        var full = fingers[FingerType.Index0];
        server.Xdotool("mousemove", "--window", window, Pixel(full.X), Pixel(full.Y));
        // The lift has to be over before the first picture, or the exact comparison with the last
        // one would fail.
        Thread.Sleep(800);
        var before = Capture(server, dataDir, "before");

        // Pressed without moving the pointer, so a hover change cannot be what differs between the
        // pictures.
        server.Xdotool("mousedown", "1", "sleep", "0.05", "mouseup", "1");
        app.WaitForLine("tap: Index0", TimeSpan.FromSeconds(10));
        Thread.Sleep(100);
        var during = Capture(server, dataDir, "during");
        Thread.Sleep(1200);
        var after = Capture(server, dataDir, "after");

        var changed = Differing(before, during);
        Assert.True(changed > 200, $"the frame 100 ms after the refused tap should differ from the one before: {changed} pixels did");
        // Zero allows no stray pixel, so nothing else in the level may be moving.
        Assert.Equal(0, Differing(before, after));
    }

    private static string Pixel(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// "layout: finger Index0 at 120.5,300" gives ("Index0", (120.5, 300)); text after the second
    /// number would make float.Parse throw.
    /// </summary>
    private static (string Name, Vector2 Point) ParseLayout(string line)
    {
        var rest = line["layout: finger ".Length..];
        var at = rest.LastIndexOf(" at ", StringComparison.Ordinal);
        var xy = rest[(at + 4)..].Split(',');
        return (rest[..at], new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
    }

    /// <summary>The whole X screen as ImageMagick's import sees it now.</summary>
    private static string Capture(XServer server, string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        var info = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var arg in new[] { "-window", "root", path })
            info.ArgumentList.Add(arg);
        // The import tool needs both the display and its authority file to reach this run's X
        // server.
        info.Environment["DISPLAY"] = server.Display;
        info.Environment["XAUTHORITY"] = server.Authority;
        using var process = Process.Start(info)!;
        // ExitCode throws while the process still runs, so it is read only once the wait has
        // succeeded.
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30)) && process.ExitCode == 0, $"import failed: {process.StandardError.ReadToEnd()}");
        return path;
    }

    /// <summary>
    /// Turns the changed share back into a pixel count: 0.001 of a 540 x 960 picture is 518.4, so
    /// 518.
    /// </summary>
    private static int Differing(string a, string b)
    {
        var one = Picture.Load(a);
        var two = Picture.Load(b);
        var share = one.ShareChanged(two, new Rect(0, 0, one.Width, one.Height), threshold: 0);
        return (int)Math.Round(share * one.Width * one.Height);
    }
}
