using Game.Autoplay;
using Game.Scenes;
using Ringlet.Engine;

namespace Ringlet.App.Tests.Soak;

/// <summary>
/// The disk refuses the save (a folder sits where the temporary file must go; as root, permissions would not bind):
/// the game plays on, says so once in the log, and saves again as soon as the disk takes it.
/// </summary>
[Collection(InProcessGame.Name)]
public sealed class SaveFaultTests
{
    private const string Refused = "User data could not be saved";

    [Fact]
    public void A_refused_save_is_reported_once_and_the_next_one_lands_when_the_disk_allows()
    {
        var dir = Soak.NewDataDir();
        try
        {
            Soak.WriteProgress(dir, 3);
            var blocker = Path.Combine(dir, Soak.ProgressFile + ".tmp");
            Directory.CreateDirectory(blocker);

            var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true);
            GameScenes.Install(host.World, new GameSetup());
            host.World.Scenes.LoadScene(GameScenes.Opening);
            var output = new StringWriter();
            var bot = AutoplayBot.Start(host.World, 3, output);
            Assert.True(host.StepUntil(() => bot.Done, 600), "autoplay did not finish: " + output);

            Assert.Contains("autoplay: 3 of 3 levels won", output.ToString());
            Assert.Equal(1, host.LogTail.Count(Refused));
            Assert.Equal(3, Soak.SavedLevel(dir));

            // The disk takes writes again: the next change is saved.
            Directory.Delete(blocker);
            var again = AutoplayBot.Start(host.World, 1, output);
            Assert.True(host.StepUntil(() => again.Done, 300), "autoplay did not finish: " + output);
            Assert.Equal(7, Soak.SavedLevel(dir));
            Assert.Equal(1, host.LogTail.Count(Refused));
            Assert.False(Directory.Exists(blocker) || File.Exists(blocker), "the temporary file was left behind");
        }
        finally
        {
            Soak.Delete(dir);
        }
    }
}
