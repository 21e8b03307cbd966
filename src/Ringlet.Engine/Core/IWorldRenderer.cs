namespace Ringlet.Engine.Core;

/// <summary>Draws a world's frame; the desktop backend provides one, the headless host none.</summary>
public interface IWorldRenderer
{
    void Render(World world);
}
