namespace Ringlet.Engine.Raylib;

/// <summary>A rectangle of the desktop in the window system's coordinates (origin top-left, y down).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    public override string ToString() => $"{Width}x{Height}+{X}+{Y}";
}
