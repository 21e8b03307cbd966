namespace Ringlet.Engine;

// The immediate-mode GUI pass: every enabled IImmediateGui on an active object of a loaded scene, once a frame.
public sealed partial class UiSystem
{
    private readonly List<Scene> _otherScenes = new();
    private bool _trackingScenes;

    /// <summary>Runs the immediate-mode GUI pass; the world calls it once a frame after the updates.</summary>
    internal void RunImmediateGui()
    {
        TrackScenes();
        Gui.BeginPass();
        try
        {
            var scenes = _world.Scenes;
            var active = scenes.ActiveScene;
            var surviving = scenes.SurviveLoadsScene;
            VisitScene(active);
            for (var i = _otherScenes.Count - 1; i >= 0; i--)
            {
                var s = _otherScenes[i];
                if (!s.IsLoaded)
                    _otherScenes.RemoveAt(i);
            }

            for (var i = 0; i < _otherScenes.Count; i++)
            {
                var s = _otherScenes[i];
                if (!ReferenceEquals(s, active) && !ReferenceEquals(s, surviving))
                    VisitScene(s);
            }

            if (!ReferenceEquals(surviving, active))
                VisitScene(surviving);
        }
        finally
        {
            Gui.EndPass();
        }
    }

    // Additive scenes are only known through the load event (the active and survive-loads scenes are always asked).
    private void TrackScenes()
    {
        if (_trackingScenes)
            return;
        _trackingScenes = true;
        _world.Scenes.SceneLoaded += scene =>
        {
            if (!_otherScenes.Contains(scene))
                _otherScenes.Add(scene);
        };
    }

    private void VisitScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            VisitGui(roots[i]);
    }

    private void VisitGui(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is IImmediateGui gui && components[i].IsActiveAndEnabled)
            {
                try
                {
                    gui.OnGui(Gui);
                }
                catch (Exception e) when (!_world.RethrowExceptions)
                {
                    _world.Log.Error($"{components[i].GetType().FullName}.OnGui on '{components[i].Name}' failed: {e}");
                }
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            VisitGui(t.GetChild(i).GameObject);
    }
}
