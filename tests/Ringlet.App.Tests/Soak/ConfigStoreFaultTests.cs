namespace Ringlet.App.Tests.Soak;

/// <summary>
/// The whole program against a configuration store on 127.0.0.1 that fails in each way a real one can: it reaches
/// the game scene every time, on the shipped configuration (a new player) or the stored one (a second start).
/// The store's answers themselves are checked in the game's ConfigStore tests.
/// </summary>
public sealed class ConfigStoreFaultTests
{
    public static TheoryData<FaultyStore.Fault> Faults => new(Enum.GetValues<FaultyStore.Fault>());

    [Theory]
    [MemberData(nameof(Faults))]
    public void The_game_scene_is_reached_whatever_the_store_does(FaultyStore.Fault fault)
    {
        var dir = Soak.NewDataDir();
        try
        {
            using var store = new FaultyStore(fault);
            // First start: nothing stored yet. Second start: whatever the first one kept.
            for (var start = 0; start < 2; start++)
            {
                using var game = RingletProcess.StartApp(
                    ["--headless", "--quit-after", "30", "--config-url", store.Url, "--data-dir", dir, "--report-layout"]);
                game.WaitForLine("layout: finger", TimeSpan.FromSeconds(60));
                Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
                Assert.DoesNotContain(game.Stderr, l => l.Contains("Exception", StringComparison.Ordinal));
            }
        }
        finally
        {
            Soak.Delete(dir);
        }
    }
}
