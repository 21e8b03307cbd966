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
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--quit-after", "60"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));

        var fingers = new Dictionary<FingerType, Vector2>();
        for (var i = 0; i < 4; i++)
        {
            var (name, point) = ParseLayout(app.WaitForLine("layout: finger "), "layout: finger ");
            fingers[Enum.Parse<FingerType>(name)] = point;
        }
        var window = server.FindWindow("Ringlet");
        // The scene is still being uncovered by the transition, which takes no clicks.
        Thread.Sleep(1500);
        Screenshot(server);

        foreach (var move in SolveFirstLevel())
        {
            Click(server, window, fingers[(FingerType)move.From]);
            Click(server, window, fingers[(FingerType)move.To]);
            Thread.Sleep(1600);
        }
        Screenshot(server);

        var (_, noThanks) = ParseLayout(app.WaitForLine("layout: button No thanks at ", TimeSpan.FromSeconds(30)), "layout: button ");
        Screenshot(server);
        Click(server, window, noThanks);

        var progress = Path.Combine(dataDir, "PlayerProgress_Production.dat");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        var level = 0;
        while (DateTime.UtcNow < deadline && level != 2)
        {
            level = ReadLevel(progress);
            Thread.Sleep(250);
        }
        Screenshot(server);
        Thread.Sleep(500);
        Assert.Equal(2, level);
        Assert.True(Directory.GetFiles(shots, "*.png").Length >= 3, "the step screenshots should be kept");
    }

    /// <summary>Level 1 of the shipped list, solved with only the tutorial's fingers (those holding a level-0 ring) open.</summary>
    private static IReadOnlyList<FingerMove> SolveFirstLevel()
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
        var result = new LevelSolver().Solve(hand, LevelRules.For(hand), layout.Budget, analyseFirstMoves: false);
        Assert.True(result.IsSolved, $"level 1 must be winnable with the tutorial's fingers: {result}");
        return result.Moves;
    }

    /// <summary>F12 saves the shown frame into the data folder's screenshots (held: raylib samples keys once a frame).</summary>
    private static void Screenshot(XServer server) => server.Xdotool("keydown", "F12", "sleep", "0.1", "keyup", "F12");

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
