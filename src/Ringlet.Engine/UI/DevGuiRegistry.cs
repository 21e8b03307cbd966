namespace Ringlet.Engine.UI;

/// <summary>The developer windows of a world, in registration order. Components add themselves while enabled.</summary>
public sealed class DevGuiRegistry
{
    private readonly List<IDevGui> _panels = new();

    public int Count => _panels.Count;

    public void Add(IDevGui panel)
    {
        if (!_panels.Contains(panel))
            _panels.Add(panel);
    }

    public void Remove(IDevGui panel) => _panels.Remove(panel);

    /// <summary>Draws every registered window (the host calls this inside its ImGui frame).</summary>
    public void Draw(Log log)
    {
        for (var i = 0; i < _panels.Count; i++)
        {
            try
            {
                _panels[i].OnDevGui();
            }
            catch (Exception e)
            {
                log.Error($"Developer window {_panels[i].GetType().FullName} failed: {e.Message}");
            }
        }
    }
}
