namespace Ringlet.Engine.UI;

/// <summary>
/// A developer window drawn with Dear ImGui (the level editor's inspector, the debug panel). The window host
/// calls <see cref="OnDevGui"/> once a frame inside its ImGui frame; without a window it is never called, so
/// ImGui is only ever touched from here.
/// </summary>
public interface IDevGui
{
    void OnDevGui();
}
