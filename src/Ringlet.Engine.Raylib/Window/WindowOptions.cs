namespace Ringlet.Engine.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Ringlet";
    public bool Resizable { get; init; } = true;

    /// <summary>4x multisampling; llvmpipe supports it (see the frame benchmark for its cost).</summary>
    public bool Msaa { get; init; } = true;

    /// <summary>Frames per second to pace at; 0 or less runs uncapped.</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Let raylib print its informational log lines.</summary>
    public bool VerboseNativeLog { get; init; }
}
