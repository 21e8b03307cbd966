using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The one native window of the process (raylib keeps a single global window). GPU resources
/// registered with <see cref="Track{T}"/> are released, newest first, before the window closes:
/// unloading a texture after CloseWindow crashes.
/// <para>
/// Usage: <c>if (DisplayCheck.MissingDisplayMessage() is { } m) { print m; exit DisplayCheck.ExitCode; }</c>,
/// then <c>using var window = RaylibWindow.Open(new WindowOptions());</c>, track GPU resources,
/// and loop <c>while (!window.ShouldClose) { window.BeginFrame(clear); ...; window.EndFrame(); }</c>.
/// <see cref="RaylibHost"/> does this for an engine world.
/// </para>
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private static bool s_open;
    private readonly List<IDisposable> _resources = [];
    private int _targetFrameRate;
    private bool _disposed;
    private bool _fullscreenPending;
    private MouseCursor _cursor;

    private RaylibWindow(WindowOptions options)
    {
        Options = options;
    }

    public WindowOptions Options { get; }

    /// <summary>Window size in screen coordinates (what the mouse reports).</summary>
    public int Width => Rl.GetScreenWidth();

    public int Height => Rl.GetScreenHeight();

    /// <summary>Framebuffer size in pixels (larger than the window on a high-density display).</summary>
    public int RenderWidth => Rl.GetRenderWidth();

    public int RenderHeight => Rl.GetRenderHeight();

    public Vector2 Size => new(Width, Height);

    /// <summary>Seconds since the window opened, from the native clock.</summary>
    public double Time => Rl.GetTime();

    /// <summary>Duration of the last frame in seconds.</summary>
    public float FrameTime => Rl.GetFrameTime();

    /// <summary>True once the user closed the window (or pressed Escape).</summary>
    public bool ShouldClose => Rl.WindowShouldClose();

    /// <summary>0 or less runs uncapped.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            _targetFrameRate = Math.Max(0, value);
            Rl.SetTargetFPS(_targetFrameRate);
        }
    }

    /// <summary>
    /// Opens the window. Call <see cref="DisplayCheck.MissingDisplayMessage()"/> first: without a
    /// display raylib crashes here.
    /// </summary>
    public static RaylibWindow Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (s_open)
        {
            throw new InvalidOperationException("a window is already open in this process");
        }

        if (options.Width <= 0 || options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), $"window size {options.Width} x {options.Height} is not positive");
        }

        Rl.SetTraceLogLevel(options.VerboseNativeLog ? TraceLogLevel.Info : TraceLogLevel.Warning);
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.HighDpi)
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        if (options.StartHidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Rl.SetConfigFlags(flags);
        Rl.InitWindow(options.Width, options.Height, options.Title);
        if (!Rl.IsWindowReady())
        {
            throw new InvalidOperationException("the window could not be opened (no usable OpenGL 3.3 context)");
        }

        s_open = true;
        Rl.SetExitKey(KeyboardKey.Null);
        if (options.Resizable)
        {
            Rl.SetWindowMinSize(Math.Max(1, options.MinWidth), Math.Max(1, options.MinHeight));
        }

        if (options.Icon is { } icon)
        {
            SetIcon(icon);
        }

        var window = new RaylibWindow(options) { TargetFrameRate = options.TargetFrameRate };
        return window;
    }

    /// <summary>Releases <paramref name="resource"/> when the window closes, before the GL context goes.</summary>
    public T Track<T>(T resource)
        where T : IDisposable
    {
        _resources.Add(resource);
        return resource;
    }

    /// <summary>Starts a frame, cleared to <paramref name="clearColor"/> unless it is null (the frame's first pass clears it).</summary>
    public void BeginFrame(Color? clearColor)
    {
        Rl.BeginDrawing();
        if (clearColor is { } color)
            Rl.ClearBackground(color.ToRaylib());
    }

    /// <summary>Presents the frame and waits for the target frame rate.</summary>
    public void EndFrame() => Rl.EndDrawing();

    public void SetSize(int width, int height) => Rl.SetWindowSize(width, height);

    /// <summary>The window's top-left corner on the desktop (window-system coordinates).</summary>
    public (int X, int Y) Position
    {
        get
        {
            var p = Rl.GetWindowPosition();
            return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
        }
    }

    /// <summary>True while the window fills its monitor without borders.</summary>
    public bool IsFullscreen => Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsMinimized => Rl.IsWindowMinimized();

    /// <summary>The monitors' rectangles on the desktop, in the window system's order.</summary>
    public IReadOnlyList<ScreenRect> Monitors()
    {
        var count = Rl.GetMonitorCount();
        var monitors = new List<ScreenRect>(Math.Max(0, count));
        for (var i = 0; i < count; i++)
        {
            var p = Rl.GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)p.X, (int)p.Y, Rl.GetMonitorWidth(i), Rl.GetMonitorHeight(i)));
        }

        return monitors;
    }

    public int CurrentMonitor => Rl.GetCurrentMonitor();

    /// <summary>Sizes and places the window (window-system coordinates); a fullscreen placement fills its monitor once shown.</summary>
    public void Place(WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        if (IsFullscreen)
        {
            ToggleFullscreen();
        }

        Rl.SetWindowSize(placement.Width, placement.Height);
        if (placement is { X: { } x, Y: { } y })
        {
            Rl.SetWindowPosition(x, y);
        }

        _fullscreenPending = placement.Fullscreen;
    }

    /// <summary>Shows a window opened with <see cref="WindowOptions.StartHidden"/>, fullscreen if its placement said so.</summary>
    public void Show()
    {
        if (Rl.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Rl.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        if (_fullscreenPending && !IsFullscreen)
        {
            ToggleFullscreen();
        }

        _fullscreenPending = false;
        // Let the window system's answers (the new framebuffer size) arrive before the first frame is drawn.
        Rl.PollInputEvents();
    }

    /// <summary>Borderless fullscreen at the monitor's resolution, or back to the window it was.</summary>
    public void ToggleFullscreen() => Rl.ToggleBorderlessWindowed();

    /// <summary>The pointer's shape while it is over the window.</summary>
    public void SetCursor(MouseCursor cursor)
    {
        if (cursor == _cursor)
        {
            return;
        }

        _cursor = cursor;
        Rl.SetMouseCursor(cursor == MouseCursor.PointingHand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
    }

    private static unsafe void SetIcon(Texture icon)
    {
        var bytes = icon.Pixels.Length;
        var data = Rl.MemAlloc((uint)bytes);
        try
        {
            new ReadOnlySpan<byte>(icon.Pixels).CopyTo(new Span<byte>(data, bytes));
            Rl.SetWindowIcon(new Raylib_cs.Image
            {
                Data = data,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
        finally
        {
            Rl.MemFree(data);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _resources.Count - 1; i >= 0; i--)
        {
            _resources[i].Dispose();
        }

        _resources.Clear();
        Rl.CloseWindow();
        s_open = false;
    }
}
