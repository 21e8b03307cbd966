namespace Ringlet.App.Tests.Soak;

/// <summary>
/// SIGKILL of the headless autoplay at random moments (after a random number of its output lines, so the kill lands
/// anywhere: mid-level, mid-save, mid-load). What counts is the file on disk, not the printed lines, which may lag
/// behind it: after each kill the file reads, holds no older level than the last save the output showed, and is what
/// the next start plays; no start after the first save is a new player, and nothing is ever set aside.
/// </summary>
public sealed class KillDuringSaveTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void Progress_survives_sigkill_at_random_moments()
    {
        var kills = Soak.Long ? 120 : 4;
        var random = new Random(1234);
        var dir = Soak.NewDataDir();
        try
        {
            var lastPrinted = 0;
            for (var run = 0; run < kills; run++)
            {
                // Nothing runs between two starts: the game must start exactly what the file holds.
                var onDisk = Soak.SavedLevel(dir);
                using var game = RingletProcess.StartApp(["--headless", "--autoplay", "1000", "--data-dir", dir]);
                var started = game.WaitForLine("[Game.Level.LevelManager] => Started Level ", Limit);
                var loaded = int.Parse(started[(started.LastIndexOf(' ') + 1)..]);
                Assert.True(loaded == (onDisk ?? 1), $"run {run}: the game started level {loaded}; the file held {onDisk?.ToString() ?? "nothing"}");
                if (onDisk is not null)
                    Assert.DoesNotContain(game.Stdout, l => l.Contains("New User Registered!!", StringComparison.Ordinal));

                var lines = random.Next(1, 400);
                var printed = new List<string>();
                for (var i = 0; i < lines; i++)
                    printed.Add(game.WaitForLine("", Limit));
                printed.AddRange(game.KillAndDrain());
                foreach (var line in printed)
                {
                    if (Soak.LevelOfSaveLine(line) is { } saved)
                        lastPrinted = Math.Max(lastPrinted, saved);
                }

                var after = Soak.SavedLevel(dir);
                if (lastPrinted > 0)
                {
                    Assert.True(after is not null, $"run {run}: after the kill the progress file does not read (last save printed: level {lastPrinted})");
                    Assert.True(after >= lastPrinted, $"run {run}: after the kill the file holds level {after}, older than the printed save of level {lastPrinted}");
                }
                Assert.DoesNotContain(game.Stdout.Concat(game.Stderr), l => l.Contains("could not be read", StringComparison.Ordinal));
                Assert.Empty(Directory.GetFileSystemEntries(dir, "*.unreadable-*"));
            }

            Assert.True(lastPrinted > 1, "the runs were too short to save any progress");
        }
        finally
        {
            Soak.Delete(dir);
        }
    }
}
