namespace Ringlet.Engine;

/// <summary>Canvases, the UI event system and the immediate-mode GUI hook.</summary>
public sealed partial class UiSystem
{
    private readonly World _world;

    internal UiSystem(World world) => _world = world;

    /// <summary>True when this frame's pointer is over (or captured by) a UI element that blocks the scene.</summary>
    public bool PointerOverUi { get; internal set; }

    /// <summary>Pointer enter, exit, click and drag dispatch for this frame.</summary>
    internal void DispatchPointer() => DispatchPointerEvents();

    partial void DispatchPointerEvents();
}
