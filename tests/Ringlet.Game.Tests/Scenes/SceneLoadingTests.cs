/*
 * Checks the order of events and the progress values while scenes load, both directly and behind a
 * loading view. A load is started through the static OrvoSceneManager and then needs host frames
 * to finish, so the tests step until the completion event arrives and read the collected values
 * afterwards. The scenes are stubs registered on a headless host.
 */
using System.Collections;
using Ringlet.Engine;
using SceneUtils;

namespace Ringlet.Game.Tests.Scenes;

public class SceneLoadingTests
{
    /// <summary>
    /// Registers a one-object stub for each scene name, so that a load can succeed without real
    /// content. It must run before a load is requested.
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(frameTime: 0.05f);
        foreach (var name in new[] { "Opening", "Game", "Loading" })
            host.World.Scenes.Register(name, _ => new GameObject(name + " root"));
        return host;
    }

    [Fact]
    public void A_plain_load_logs_announces_reports_half_progress_then_one_value_from_90_and_completes()
    {
        var host = Host();
        var progress = new List<float>();
        var events = new List<string>();
        OrvoSceneManager.OnProgressChangedCallback += progress.Add;
        OrvoSceneManager.OnSceneLoadStarted += s => events.Add("started " + s);
        OrvoSceneManager.OnSceneLoadCompleted += s => events.Add("completed " + s + " active " + host.World.Scenes.ActiveScene.Name);

        OrvoSceneManager.LoadScene(OrvoScene.Game, null);
        // Only the start is announced inside the call; completion needs later frames. The
        // completed entry records the active scene at the moment of the event, which proves that
        // the switch comes first.
        Assert.Equal(new[] { "started Game" }, events);
        Assert.True(host.LogTail.Contains("Loading Scene => Game"));
        host.StepUntil(() => events.Count == 2, 5);

        Assert.Equal("completed Game active Game", events[1]);
        // While loading, values stay below 45; the last one alone jumps to between 90 and 99, so a
        // plain load does not report 100.
        Assert.All(progress.Take(progress.Count - 1), p => Assert.True(p < 45));
        Assert.InRange(progress[^1], 90, 99);
        Assert.Equal(OrvoScene.Game, OrvoSceneManager.ActiveScene);
        Assert.Equal(new[] { OrvoScene.Game }, OrvoSceneManager.LoadedScenes);
    }

    [Fact]
    public void None_only_logs_and_remembers()
    {
        var host = Host();
        var started = 0;
        OrvoSceneManager.OnSceneLoadStarted += _ => started++;
        // None raises no start event even after five frames, yet it becomes the remembered active
        // scene and is logged.
        OrvoSceneManager.LoadScene(OrvoScene.None, null);
        host.Step(5);
        Assert.Equal(0, started);
        Assert.Equal(OrvoScene.None, OrvoSceneManager.ActiveScene);
        Assert.True(host.LogTail.Contains("Loading Scene => None"));
    }

    [Fact]
    public void A_loading_view_load_with_two_steps_of_25_reports_50_75_75_100_then_activates()
    {
        var host = Host();
        var progress = new List<float>();
        var completed = false;
        OrvoSceneManager.OnProgressChangedCallback += progress.Add;
        OrvoSceneManager.OnSceneLoadCompleted += _ => completed = true;
        var steps = new[]
        {
            new SceneRequireMethod { PercentageValue = 25, Callback = Frames(2) },
            new SceneRequireMethod { PercentageValue = 25, Callback = Frames(1) },
        };
        OrvoSceneManager.LoadSceneWithLoadingView(OrvoScene.Game, steps);
        host.StepUntil(() => completed, 5);
        // Two more frames pass before the scene and log are checked, since the completion event
        // need not be the last thing a load does.
        host.Step(2);

        // The count of earlier loading values varies, so just the last four are compared exactly.
        // The steps begin from 50 and each adds its 25: 50 + 25 = 75, then 75 + 25 = 100, with 75
        // reported twice.
        Assert.Equal(new[] { 50f, 75f, 75f, 100f }, progress.Skip(progress.Count - 4));
        Assert.All(progress.Take(progress.Count - 4), p => Assert.True(p < 45));
        Assert.Equal("Game", host.World.Scenes.ActiveScene.Name);
        Assert.True(host.LogTail.Contains("Loading Scene Loaded"));
        Assert.All(steps, s => Assert.True(s.IsDone));

        // A step that lasts n frames: each null yield gives up one frame.
        static IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++)
                yield return null;
        }
    }
}
