namespace Ringlet.App.Tests.Soak;

/// <summary>
/// SIGKILL of the headless autoplay at random moments (after a random number of its output lines, so the kill lands
/// anywhere: mid-level, mid-save, mid-load). Each restart must load the last saved state or the one a save had just
/// finished writing when the kill came (its log line not yet out); never a new player, never a damaged file.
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
            int? lastSaved = null;
            for (var run = 0; run < kills; run++)
            {
                using var game = RingletProcess.StartApp(["--headless", "--autoplay", "1000", "--data-dir", dir]);
                var started = game.WaitForLine("[Game.Level.LevelManager] => Started Level ", Limit);
                var loaded = int.Parse(started[(started.LastIndexOf(' ') + 1)..]);
                var expected = lastSaved ?? 1;
                Assert.True(loaded == expected || loaded == expected + 1,
                    $"run {run}: the game started level {loaded}; the last save it printed was level {lastSaved?.ToString() ?? "none"}");
                Assert.DoesNotContain(game.Stdout.Concat(game.Stderr), l => l.Contains("could not be read", StringComparison.Ordinal));
                Assert.Empty(Directory.GetFiles(dir, "*.unreadable-*"));

                // A save landed before its line: that newer state is the last one now.
                lastSaved = lastSaved is null && loaded == 1 ? null : loaded;
                var lines = random.Next(1, 400);
                for (var i = 0; i < lines; i++)
                {
                    var line = game.WaitForLine("", Limit);
                    if (Soak.LevelOfSaveLine(line) is { } saved)
                        lastSaved = saved;
                }
                // The kill lands while the program runs on ahead of the lines read: what it printed before dying counts.
                foreach (var line in game.KillAndDrain())
                {
                    if (Soak.LevelOfSaveLine(line) is { } saved)
                        lastSaved = saved;
                }
            }

            Assert.True(lastSaved > 1, "the runs were too short to save any progress");
            var onDisk = Soak.SavedLevel(dir);
            Assert.True(onDisk == lastSaved || onDisk == lastSaved + 1, $"the file holds level {onDisk}, the last save printed {lastSaved}");
        }
        finally
        {
            Soak.Delete(dir);
        }
    }
}
