namespace Ringlet.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ringlet";
    public bool Resizable { get; init; } = true;

    /// <summary>The smallest size the window can be dragged to, so a layout is never crushed.</summary>
    public int MinWidth { get; init; } = 360;
    public int MinHeight { get; init; } = 480;

    /// <summary>Follow the monitor's content scale: a larger, sharper framebuffer on a high-density display.</summary>
    public bool HighDpi { get; init; } = true;

    /// <summary>
    /// Open the window unseen, so it can be sized and placed on its monitor (<see cref="RaylibWindow.Place"/>)
    /// before it is first shown (<see cref="RaylibWindow.Show"/>).
    /// </summary>
    public bool StartHidden { get; init; }

    /// <summary>The window's icon (RGBA, rows from the top); none keeps the system's.</summary>
    public Texture? Icon { get; init; }

    /// <summary>4x multisampling; llvmpipe supports it (see the frame benchmark for its cost).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Frames per second to pace at; 0 or less runs uncapped.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Let raylib print its informational log lines.</summary>
    public bool VerboseNativeLog { get; init; }
}
