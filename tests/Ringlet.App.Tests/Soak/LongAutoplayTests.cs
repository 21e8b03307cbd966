using Game.Autoplay;
using Game.Scenes;
using Ringlet.Engine;

namespace Ringlet.App.Tests.Soak;

/// <summary>Autoplay of many levels in this process on the headless host: no exception, every level won.</summary>
[Collection(InProcessGame.Name)]
public sealed class LongAutoplayTests
{
    [Fact]
    public void Autoplay_plays_a_long_run_without_an_exception()
    {
        var levels = Soak.Long ? 1000 : 200;
        var dir = Soak.NewDataDir();
        try
        {
            // rethrowExceptions: an exception in any component's hook fails the test right where it happens.
            var host = new HeadlessHost(dataDirectory: dir, rethrowExceptions: true);
            GameScenes.Install(host.World, new GameSetup());
            host.World.Scenes.LoadScene(GameScenes.Opening);
            var output = new StringWriter();
            var bot = AutoplayBot.Start(host.World, levels, output);
            Assert.True(host.StepUntil(() => bot.Done, levels * 120.0), "autoplay did not finish: " + Tail(output));
            Assert.True(bot.Won == levels, $"{bot.Won} of {levels} won: " + Tail(output));
            Assert.Equal(levels + 1, Soak.SavedLevel(dir));
            Assert.Equal(0, host.LogTail.Count("Exception"));
        }
        finally
        {
            Soak.Delete(dir);
        }
    }

    private static string Tail(StringWriter output)
    {
        var text = output.ToString();
        return text.Length > 2000 ? text[^2000..] : text;
    }
}
