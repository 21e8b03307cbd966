using System.Globalization;
using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// The real program in a real window: a fresh player plays level 1 with mouse clicks on the fingers, takes
/// "No thanks" on the success view, and the progress file then says level 2.
/// </summary>
[Collection(WindowCollection.Name)]
public class GameWindowTests
{
    [SkippableFact]
    public void A_new_player_wins_level_1_with_the_mouse_and_the_progress_moves_to_level_2()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-e2e").FullName;
        var shots = Path.Combine(dataDir, "screenshots");
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--quit-after", "60", "--report-layout"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));

        var fingers = new Dictionary<FingerType, Vector2>();
        for (var i = 0; i < 4; i++)
        {
            var (name, point) = ParseLayout(app.WaitForLine("layout: finger "), "layout: finger ");
            fingers[Enum.Parse<FingerType>(name)] = point;
        }
        var window = server.FindWindow("Ringlet");
        Screenshot(app, server);

        // Each click is paced on the game's own "tap:" and "move: done" lines, so a slow machine only takes longer.
        foreach (var move in SolveFirstLevel())
        {
            Tap(app, server, window, (FingerType)move.From, fingers);
            Tap(app, server, window, (FingerType)move.To, fingers);
            app.WaitForLine("move: done", TimeSpan.FromSeconds(30));
        }
        Screenshot(app, server);

        var (_, noThanks) = ParseLayout(app.WaitForLine("layout: button No thanks at ", TimeSpan.FromSeconds(30)), "layout: button ");
        Screenshot(app, server);
        // "No thanks" plays the claim, then the next level starts: click again only if a click was lost.
        for (var attempt = 0; ; attempt++)
        {
            Click(server, window, noThanks);
            try
            {
                app.WaitForLine("[Game.Level.LevelManager] => Started Level 2", TimeSpan.FromSeconds(12));
                break;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
        var level = ReadLevel(Path.Combine(dataDir, "PlayerProgress_Production.dat"));
        Screenshot(app, server);
        Assert.Equal(2, level);
        Assert.True(Directory.GetFiles(shots, "*.png").Length >= 3, "the step screenshots should be kept");
    }

    /// <summary>Level 1 of the shipped list, solved with only the tutorial's fingers (those holding a level-0 ring) open.</summary>
    internal static IReadOnlyList<FingerMove> SolveFirstLevel()
    {
        var list = Path.Combine(Path.GetDirectoryName(RingletProcess.AppAssembly)!, "Resources", "Config", "level_contents_new.json");
        Assert.True(LevelContentData.TryReadList(File.ReadAllText(list), out var levels, out var error), error);
        LevelContentData.SortByLevel(levels);
        var content = levels.First(l => l.Level == 1).MergeContent!;
        var layout = LevelLayout.FromContent(content);
        var hand = layout.ToHandState();
        for (var f = 0; f < 4; f++)
        {
            var stack = hand[f];
            var hasZero = Enumerable.Range(0, stack.Count).Any(i => stack.LevelAt(i) == 0);
            hand.SetClosed(f, hand.IsClosed(f) || !hasZero);
        }
        var result = new LevelSolver().Solve(hand, LevelRules.For(hand), layout.Budget);
        Assert.True(result.IsSolved, $"level 1 must be winnable with the tutorial's fingers: {result}");
        return result.Moves;
    }

    /// <summary>Clicks a finger until the game reports the tap (a click can fall between two frames on a busy machine).</summary>
    private static void Tap(RingletProcess app, XServer server, string window, FingerType finger, Dictionary<FingerType, Vector2> fingers)
    {
        for (var attempt = 0; ; attempt++)
        {
            Click(server, window, fingers[finger]);
            try
            {
                app.WaitForLine("tap: " + finger, TimeSpan.FromSeconds(6));
                return;
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }

    /// <summary>F12 saves the shown frame into the data folder's screenshots (held: raylib samples keys once a frame).</summary>
    private static void Screenshot(RingletProcess app, XServer server)
    {
        for (var attempt = 0; ; attempt++)
        {
            server.Xdotool("keydown", "F12", "sleep", "0.2", "keyup", "F12");
            try
            {
                app.WaitForLine("screenshot saved to ", TimeSpan.FromSeconds(5));
                return;
            }
            catch (TimeoutException) when (attempt < 2)
            {
            }
        }
    }

    private static void Click(XServer server, string window, Vector2 point) =>
        server.Click(window, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));

    private static (string Name, Vector2 Point) ParseLayout(string line, string prefix)
    {
        var rest = line[prefix.Length..];
        var at = rest.LastIndexOf(" at ", StringComparison.Ordinal);
        var xy = rest[(at + 4)..].Split(',');
        return (rest[..at], new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)));
    }

    private static int ReadLevel(string path)
    {
        try
        {
            return File.Exists(path) && ProgressFileCodec.TryDecode(File.ReadAllBytes(path), out var json) &&
                   UserProgress.TryParse(json, out var progress) && progress is not null
                ? progress.Level
                : 0;
        }
        catch (IOException)
        {
            return 0;
        }
    }
}
