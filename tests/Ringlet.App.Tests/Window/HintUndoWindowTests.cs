using System.Numerics;
using Game.Level;
using Game.LevelTools;
using Game.Ring;
using Helpers.User;
using Newtonsoft.Json.Linq;

namespace Ringlet.App.Tests.Window;

/// <summary>
/// The real program in a real window: a player with coins plays level 2 with the mouse, takes a hint (clicked where
/// the layout lines say the bulb is), makes the hinted move, takes it back with the undo button and wins the level.
/// </summary>
[Collection(WindowCollection.Name)]
public class HintUndoWindowTests
{
    [SkippableFact]
    public void A_hint_and_an_undo_in_the_window_and_the_level_is_still_won()
    {
        WindowTestEnvironment.RequireXvfb();
        var dataDir = Directory.CreateTempSubdirectory("ringlet-hint-undo").FullName;
        File.WriteAllBytes(Path.Combine(dataDir, "PlayerProgress_Production.dat"),
            ProgressFileCodec.Encode(new UserProgress { Level = 2, CoinAmount = 100, UserId = "player" }.ToJson()));
        using var app = RingletProcess.StartAppUnderXvfb(["--data-dir", dataDir, "--quit-after", "90", "--report-layout"]);
        var server = XServer.FromLine(app.WaitForLine("xvfb: "));

        // The fingers and the level's buttons, in whatever order the report gives them.
        var fingers = new Dictionary<FingerType, Vector2>();
        var buttons = new Dictionary<string, Vector2>(StringComparer.Ordinal);
        while (fingers.Count < 4 || !buttons.ContainsKey("level.hint") || !buttons.ContainsKey("level.undo"))
        {
            var line = app.WaitForLine("layout: ");
            if (LayoutLog.TryFinger(line, out var finger, out var point))
                fingers[Enum.Parse<FingerType>(finger)] = point;
            else if (LayoutLog.TryButton(line, out var name, out var rect))
                buttons[name] = rect.Center;
        }
        var (hint, undo) = (buttons["level.hint"], buttons["level.undo"]);
        var window = server.FindWindow("Ringlet");

        var shortest = SolveLevel(2);
        var hinted = ClickUntil(app, server, window, hint, "hint: ");
        var parts = hinted["hint: ".Length..].Split(" -> ");
        var move = new FingerMove((int)Enum.Parse<FingerType>(parts[0]), (int)Enum.Parse<FingerType>(parts[1]));
        PlayMove(app, server, window, move, fingers);
        ClickUntil(app, server, window, undo, "undo: done");

        // Back at the start: a shortest line still wins within the budget.
        foreach (var next in shortest)
            PlayMove(app, server, window, next, fingers);
        app.WaitForLine("layout: button No thanks at ", TimeSpan.FromSeconds(30));

        var events = File.ReadAllLines(Path.Combine(dataDir, "analytics.jsonl")).Select(JObject.Parse).ToList();
        var hintUsed = Assert.Single(events, e => (string?)e["name"] == "hint_used");
        var undoUsed = Assert.Single(events, e => (string?)e["name"] == "undo_used");
        Assert.Equal((50, 0), (Param(hintUsed, "price"), Param(hintUsed, "ad")));
        Assert.Equal((0, 0), (Param(undoUsed, "price"), Param(undoUsed, "ad")));
        Assert.Contains(events, e => (string?)e["name"] == "coin_spent" && Param(e, "amount") == 50);
    }

    private static int Param(JObject e, string id) => (int)e["params"]!.First(p => (string?)p["id"] == id)["value"]!;

    /// <summary>A shortest win of a level of the shipped list.</summary>
    private static IReadOnlyList<FingerMove> SolveLevel(int number)
    {
        var list = Path.Combine(Path.GetDirectoryName(RingletProcess.AppAssembly)!, "Resources", "Config", "level_contents_new.json");
        Assert.True(LevelContentData.TryReadList(File.ReadAllText(list), out var levels, out var error), error);
        LevelContentData.SortByLevel(levels);
        var layout = LevelLayout.FromContent(levels.First(l => l.Level == number).MergeContent!);
        var result = new LevelSolver().Solve(layout);
        // The hinted move must leave the level open, so that it can be taken back.
        Assert.True(result.IsSolved && result.MinMoves >= 2, $"level {number} must take more than one move: {result}");
        return result.Moves;
    }

    /// <summary>Taps the two fingers of a move (each until the game reports the tap), then waits for the move to end.</summary>
    private static void PlayMove(RingletProcess app, XServer server, string window, FingerMove move, Dictionary<FingerType, Vector2> fingers)
    {
        ClickUntil(app, server, window, fingers[(FingerType)move.From], "tap: " + (FingerType)move.From);
        ClickUntil(app, server, window, fingers[(FingerType)move.To], "tap: " + (FingerType)move.To);
        app.WaitForLine("move: done", TimeSpan.FromSeconds(30));
    }

    /// <summary>Clicks until the game logs the answer (a click can fall between two frames on a busy machine).</summary>
    private static string ClickUntil(RingletProcess app, XServer server, string window, Vector2 point, string answer)
    {
        for (var attempt = 0; ; attempt++)
        {
            server.Click(window, (int)MathF.Round(point.X), (int)MathF.Round(point.Y));
            try
            {
                return app.WaitForLine(answer, TimeSpan.FromSeconds(6));
            }
            catch (TimeoutException) when (attempt < 3)
            {
            }
        }
    }
}
