namespace Ringlet.Engine.UI;

// The immediate-mode GUI pass: every enabled IImmediateGui on an active object of a loaded scene, once a frame.
public sealed partial class UiSystem
{
    // Enabled immediate-GUI components, in the order they were enabled; kept by the lifecycle so the pass never
    // walks the scene graph.
    private readonly List<IImmediateGui> _guis = new();

    internal void RegisterGui(IImmediateGui gui)
    {
        if (!_guis.Contains(gui))
            _guis.Add(gui);
    }

    internal void UnregisterGui(IImmediateGui gui) => _guis.Remove(gui);

    /// <summary>Runs the immediate-mode GUI pass; the world calls it once a frame, after the late updates and the audio.</summary>
    internal void RunImmediateGui()
    {
        Gui.BeginPass();
        try
        {
            for (var i = 0; i < _guis.Count; i++)
            {
                var gui = _guis[i];
                if (gui is Component { IsActiveAndEnabled: false })
                    continue;
                try
                {
                    gui.OnGui(Gui);
                }
                catch (Exception e) when (!_world.RethrowExceptions)
                {
                    _world.Log.Error($"{gui.GetType().FullName}.OnGui failed: {e}");
                }
            }
        }
        finally
        {
            Gui.EndPass();
        }
    }
}
