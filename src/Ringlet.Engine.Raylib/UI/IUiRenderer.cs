namespace Ringlet.Engine.Raylib;

/// <summary>Draws a world's canvases and immediate-mode GUI; the window host calls it each frame after the 3D pass.</summary>
public interface IUiRenderer : IDisposable
{
    /// <summary>Draws inside BeginDrawing/EndDrawing, outside any 3D mode.</summary>
    void Draw(World world);
}
