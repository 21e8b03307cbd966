/*
 * Changes scenes and announces each change through channels for start, progress and completion.
 * Both public loads pass through Begin, which records the scene and raises the start event, and
 * then run a coroutine on OrvoCoroutine.Instance, so the load does not depend on an object in the
 * scene being replaced. LoadScene can hide the change behind a transition canvas;
 * LoadSceneWithLoadingView shows the "Loading" scene while the target loads and the caller's
 * preparation steps run one after another. The active scene, the channels and the list of loaded
 * scenes live in one State object obtained from the current world's slots.
 */
using System.Collections;
using Helpers;
using Helpers.UI;
using Ringlet.Engine;

namespace SceneUtils;

/// <summary>
/// The one way the game changes scenes: cover the screen, load in the background on the process-wide runner,
/// activate, uncover. A second way goes through the "Loading" scene with preparation steps.
/// </summary>
public static class OrvoSceneManager
{
    public const string LoadingSceneName = "Loading";

    // The class-wide state, kept for the running world.
    private static State S => WorldSlots.Current.Get<State>();

    /// <summary>
    /// The scene last asked for: Begin sets it before loading starts, so it can name a scene that
    /// is not on screen yet.
    /// </summary>
    public static OrvoScene ActiveScene
    {
        get => S.ActiveScene;
        private set => S.ActiveScene = value;
    }

    public static OrvoEvent<OrvoScene> OnSceneLoadStarted
    {
        get => S.OnSceneLoadStarted;
        set => S.OnSceneLoadStarted = Same(value, S.OnSceneLoadStarted);
    }

    public static OrvoEvent<OrvoScene> OnSceneLoadCompleted
    {
        get => S.OnSceneLoadCompleted;
        set => S.OnSceneLoadCompleted = Same(value, S.OnSceneLoadCompleted);
    }

    /// <summary>Load progress in points, 0 to 100.</summary>
    public static OrvoEvent<float> OnProgressChangedCallback
    {
        get => S.OnProgressChangedCallback;
        set => S.OnProgressChangedCallback = Same(value, S.OnProgressChangedCallback);
    }

    /// <summary>Every scene whose load completed, in order.</summary>
    public static IReadOnlyCollection<OrvoScene> LoadedScenes => S.SceneList;

    public static void LoadScene(OrvoScene scene, TransitionCanvas? transitionCanvas)
    {
        if (!Begin(scene))
            return;
        // With a canvas this is handed to Show and the load waits until the canvas calls it;
        // without one it runs at once.
        void StartLoad() =>
            OrvoCoroutine.Instance.Coroutine(LoadSceneAsync(scene.ToString(), LoadSceneMode.Single, op =>
            {
                op.AllowSceneActivation = true;
                OnSceneLoadCompleted.SafeInvoke(scene);
                S.SceneList.Enqueue(scene);
                transitionCanvas?.Hide(null);
            }));

        if (transitionCanvas is not null)
            transitionCanvas.Show(StartLoad);
        else
            StartLoad();
    }

    public static void LoadSceneWithLoadingView(OrvoScene scene, SceneRequireMethod[]? requireMethods)
    {
        if (!Begin(scene))
            return;
        OrvoCoroutine.Instance.Coroutine(LoadSceneWithLoadingViewAsync(scene.ToString(), () =>
        {
            S.SceneList.Enqueue(scene);
            OnSceneLoadCompleted.SafeInvoke(scene);
        }, requireMethods));
    }

    /// <summary>The common start: log, release unused assets, remember the scene, announce (not for None).</summary>
    private static bool Begin(OrvoScene scene)
    {
        var world = World.Current ?? throw new InvalidOperationException("No engine world is running.");
        world.Log.Info("Loading Scene => " + scene);
        world.Resources.UnloadUnusedAssets();
        ActiveScene = scene;
        // None is still logged and recorded as the active scene, but returning false makes both
        // callers stop before any load.
        if (scene == OrvoScene.None)
            return false;
        OnSceneLoadStarted.SafeInvoke(scene);
        return true;
    }

    private static IEnumerator LoadSceneAsync(string sceneName, LoadSceneMode mode, Action<SceneLoadOperation>? callback)
    {
        var world = World.Current!;
        var op = world.Scenes.LoadSceneAsync(sceneName, mode);
        var frame = new WaitForSeconds(0);
        while (op.Progress < 0.9f)
        {
            // Progress below 0.9 is reported at half scale, so 0.5 gives 25 and this phase stays
            // under 45 points.
            OnProgressChangedCallback.SafeInvoke(op.Progress * 50f);
            yield return frame;
        }
        // One random value from the range 90 to 100 stands for the remaining wait, which reports
        // nothing more.
        OnProgressChangedCallback.SafeInvoke(world.Random.Range(90, 100));
        while (!op.IsDone)
            yield return null;
        callback?.Invoke(op);
    }

    private static IEnumerator LoadSceneWithLoadingViewAsync(string sceneName, Action? onComplete, SceneRequireMethod[]? requireMethods)
    {
        var world = World.Current!;
        var loading = world.Scenes.LoadSceneAsync(LoadingSceneName, LoadSceneMode.Single);
        while (!loading.IsDone)
            yield return null;

        // Requested only after the loading scene is done, since both loads use Single mode and the
        // loading scene has to be up first.
        var target = world.Scenes.LoadSceneAsync(sceneName, LoadSceneMode.Single);
        // Keeps the target from taking over while steps are still running; it is released after
        // the last one.
        target.AllowSceneActivation = false;
        world.Log.Info("Loading Scene Loaded");
        var steps = requireMethods is { Length: > 0 };
        while (target.Progress < 0.9f)
        {
            // With steps, loading fills only the first 50 points and leaves the rest to them;
            // without steps it uses the full scale.
            OnProgressChangedCallback.SafeInvoke(target.Progress * (steps ? 50f : 100f));
            yield return null;
        }

        if (steps)
        {
            // Steps add their own points from 50 on: values of 20 and 30 report 50, 70, 70 and
            // 100. The values should therefore add up to 50 for the bar to end at 100.
            float progress = 50;
            foreach (var step in requireMethods!)
            {
                OnProgressChangedCallback.SafeInvoke(progress);
                // Waits for the step's routine to finish before the next begins; a step without
                // one counts as done immediately.
                if (step.Callback is not null)
                    yield return OrvoCoroutine.Instance.Coroutine(step.Callback);
                step.IsDone = true;
                progress += step.PercentageValue;
                OnProgressChangedCallback.SafeInvoke(progress);
            }
        }

        target.AllowSceneActivation = true;
        onComplete?.Invoke();
    }

    /// <summary>
    /// Lets a channel property be assigned only the instance it already holds. A compound
    /// assignment such as += therefore passes only if its operator returns the same channel, and
    /// existing subscribers cannot be lost by replacement.
    /// </summary>
    private static T Same<T>(T value, T own) where T : class =>
        ReferenceEquals(value, own) ? own : throw new InvalidOperationException("A scene channel cannot be replaced.");

    private sealed class State
    {
        public OrvoScene ActiveScene;
        public OrvoEvent<OrvoScene> OnSceneLoadStarted = new();
        public OrvoEvent<OrvoScene> OnSceneLoadCompleted = new();
        public OrvoEvent<float> OnProgressChangedCallback = new();
        public readonly Queue<OrvoScene> SceneList = new();
    }
}
