using Helpers.Config;
using Ringlet.Game.Tests.DataStore;

namespace Ringlet.Game.Tests.ConfigStore;

internal static class ConfigTestKit
{
    public const string StoredConfig = """{"mechanics":[{"type":"MergeMechanic","unlock_level":1}],"version":"stored:3","latest_version":null,"notification_data":null}""";

    /// <summary>
    /// Lets the transfers in flight finish in real time (a wait on their tasks, not a sleep), then steps the
    /// frame loop until the configuration is complete. While the test waits no frame runs, so no time-out can fire.
    /// </summary>
    public static void Settle(TempWorld world, GameConfigManagerBase manager)
    {
        var tasks = new List<Task>();
        if (manager.ConfigRequest?.Transfer is { } config)
            tasks.Add(config);
        if (manager.RemoteConfig.FetchRequest?.Transfer is { } remote)
            tasks.Add(remote);
        Assert.True(Task.WaitAll([.. tasks], TimeSpan.FromSeconds(30)), "the store did not answer");
        Assert.True(world.Host.StepUntil(() => manager.IsInitialized, 1), "the configuration did not complete");
    }

    public static string Level(int number, int rings = 2) =>
        "{\"level\":" + number + ",\"mechanics\":[1],\"mechanic_contents\":{\"MergeMechanic\":{\"number_of_moves\":" + (number + 3)
        + ",\"ring_data\":[" + string.Join(",", Enumerable.Range(0, rings).Select(f => "{\"RingLevel\":0,\"FingerType\":" + f + "}")) + "]}}}";

    public static string Levels(IEnumerable<int> numbers) => "[" + string.Join(",", numbers.Select(n => Level(n))) + "]";
}
