using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// Runs an engine <see cref="Engine.World"/> in the window: feeds raylib's mouse, wheel, keys and
/// typed text into <see cref="World.Input"/> (screen pixels, origin lower-left), keeps the platform's
/// screen size and the frame pacing in step, and ticks the world. The host is the world's
/// <see cref="World.Renderer"/>: the world's render step draws the <see cref="ScenePass"/> (3D), then the
/// <see cref="Overlays"/>, then the ImGui layer, so the whole picture is drawn inside the frame.
/// <para>
/// Usage: check <see cref="DisplayCheck"/>, then
/// <code>
/// using var host = RaylibHost.Open(new WindowOptions(), new WorldOptions { DataDirectory = dir });
/// host.ScenePass = myWorldRenderer;          // may use host.Renderer3D and host.Font
/// host.Overlays.Add(myCanvasDrawer);
/// return host.Run(quitAfterSeconds: null, screenshotPath: null, Console.Out, Console.Error);
/// </code>
/// The world's sounds play through <see cref="RaylibAudioDevice"/>. Clicks and keys that ImGui wants never reach the world. GPU resources made for the window are
/// released before it closes (<see cref="RaylibWindow.Track{T}"/>).
/// </para>
/// </summary>
public sealed class RaylibHost : IWorldRenderer, IDisposable
{
    // ImGui sizes auto-fitting windows over its first frames; a shot before that shows them empty.
    private const int MinFramesBeforeShot = 3;

    private static readonly Key[] s_keys = BuildKeys();

    private readonly bool[] _mouseHeld = new bool[3];
    private Vector2? _lastMouse;
    private readonly bool[] _keyHeld = new bool[s_keys.Length];
    private readonly int[] _typed = new int[64];
    private bool _disposed;

    private ImGuiLayer? _imgui;
    // The ImGui layer of the frame being run (null when the frame has none), decided at the frame's start.
    private ImGuiLayer? _frameGui;
    // The sound device opens after the first frame (opening it can take a while on some systems, and nothing plays
    // before the game has been shown); until then the world's sounds go to its silent backend.
    private bool _audioPending;

    private RaylibHost(RaylibWindow window, GameFont font, SceneRenderer renderer, World world)
    {
        Window = window;
        Font = font;
        Renderer3D = renderer;
        World = world;
    }

    public RaylibWindow Window { get; }

    /// <summary>The game's TrueType font (raylib's own when none was found).</summary>
    public GameFont Font { get; }

    /// <summary>
    /// Dear ImGui, made when first asked for: the host asks once the world has a developer window (the editor's
    /// inspector, the debug panel), so a player's game never starts it.
    /// </summary>
    public ImGuiLayer ImGui => _imgui ??= Window.Track(new ImGuiLayer(Font.SourcePath));

    /// <summary>The lit 3D pass and its GPU mesh cache, for the world's renderer to draw with.</summary>
    public SceneRenderer Renderer3D { get; }

    public World World { get; }

    /// <summary>The 3D pass the world's render step starts with; none leaves the clear colour behind the overlays.</summary>
    public IWorldRenderer? ScenePass { get; set; }

    /// <summary>Drawn in order after the <see cref="ScenePass"/>, before ImGui.</summary>
    public List<IWindowOverlay> Overlays { get; } = [];

    /// <summary>Behind everything the frame draws.</summary>
    public Color ClearColor { get; set; } = Color.FromHex("#CFE3FA");

    public int FrameCount { get; private set; }

    /// <summary>
    /// Game seconds each frame advances, the frames drawn as fast as they come (long autoplay runs); null: each frame
    /// advances by the real time the last one took.
    /// </summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Raised once, right after the first frame is presented (for work that should not delay it).</summary>
    public event Action? FirstFrameShown;

    /// <summary>Keeps the window's placement in the preference store (none: nothing is remembered).</summary>
    public WindowPlacementKeeper? PlacementKeeper { get; set; }

    /// <summary>Where F12 saves a numbered screenshot of the shown frame (none: F12 does nothing).</summary>
    public string? ScreenshotFolder { get; set; }

    private int _screenshotNumber;
    private string? _requestedShot;

    /// <summary>Saves the next frame shown to <paramref name="path"/> (a PNG); the log says where, or why not.</summary>
    public void RequestScreenshot(string path) => _requestedShot = path;

    private void SaveRequestedScreenshot(string path)
    {
        try
        {
            Screenshot.Save(path);
            World.Log.Info("screenshot saved to " + Path.GetFullPath(path));
        }
        catch (IOException e)
        {
            World.Log.Warning("screenshot not saved: " + e.Message);
        }
    }

    private void SaveNumberedScreenshot(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, $"screenshot-{++_screenshotNumber:000}.png");
            Screenshot.Save(path);
            World.Log.Info("screenshot saved to " + path);
        }
        catch (IOException e)
        {
            World.Log.Warning("screenshot not saved: " + e.Message);
        }
    }

    /// <summary>Opens the window and creates the world. Without a display this crashes: check <see cref="DisplayCheck"/> first.</summary>
    /// <param name="logToConsole">Print the world's log lines (information to stdout, the rest to stderr).</param>
    /// <param name="audio">Play the world's sounds through raylib's device, opened after the first frame (silent, with one log line, when there is none).</param>
    public static RaylibHost Open(WindowOptions window, WorldOptions? world = null, bool logToConsole = true, bool audio = true)
    {
        var engine = new World(world);
        engine.Time.TargetFrameRate = window.TargetFrameRate;
        if (logToConsole)
        {
            engine.Log.AddSink(new ConsoleLogSink());
        }

        return Open(window, Task.FromResult(engine), audio);
    }

    /// <summary>
    /// Opens the window while <paramref name="makeWorld"/> makes the world on a worker: a world and its first scene
    /// need no window to be built, and opening the window is most of a start-up, so the two overlap. The world is
    /// current on that worker while it is made; the host touches it only once it is made (a failure there is thrown
    /// here, after the window is closed again). The world keeps the frame rate it was given.
    /// </summary>
    public static RaylibHost Open(WindowOptions window, Func<World> makeWorld, bool audio = true)
    {
        ArgumentNullException.ThrowIfNull(makeWorld);
        var making = Task.Factory.StartNew(makeWorld, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return Open(window, making, audio);
    }

    private static RaylibHost Open(WindowOptions window, Task<World> making, bool audio)
    {
        // Rasterising the font is CPU work: it overlaps the window's opening, and only the upload waits for it.
        using var fontLoad = GameFont.BeginLoad();
        var opened = RaylibWindow.Open(window);
        try
        {
            var font = opened.Track(fontLoad.Finish());
            var renderer = opened.Track(new SceneRenderer());
            var world = making.GetAwaiter().GetResult();
            world.Platform.ClipboardWriter = text => Rl.SetClipboardText(text);
            world.MakeCurrent();
            var host = new RaylibHost(opened, font, renderer, world) { _audioPending = audio };
            world.Renderer = host;
            host.SyncPlatform();
            return host;
        }
        catch
        {
            opened.Dispose();
            throw;
        }
    }

    /// <summary>Runs until the window closes or <paramref name="quitAfterSeconds"/> pass; then saves the shown frame to <paramref name="screenshotPath"/>.</summary>
    /// <returns>The process exit code: 0, or 1 when the screenshot could not be written.</returns>
    public int Run(double? quitAfterSeconds, string? screenshotPath, TextWriter output, TextWriter error)
    {
        try
        {
            return RunFrames(quitAfterSeconds, screenshotPath, output, error);
        }
        finally
        {
            // Every normal close keeps where the window was, --quit-after included.
            PlacementKeeper?.Save();
        }
    }

    private int RunFrames(double? quitAfterSeconds, string? screenshotPath, TextWriter output, TextWriter error)
    {
        var quitAfter = quitAfterSeconds ?? (screenshotPath is null ? double.PositiveInfinity : 0d);
        while (!Window.ShouldClose)
        {
            if (World.QuitRequested is { } code)
            {
                return code;
            }

            if (Window.Time < quitAfter || FrameCount < MinFramesBeforeShot)
            {
                Frame();
                continue;
            }

            if (screenshotPath is null)
            {
                break;
            }

            try
            {
                Frame(screenshotPath);
            }
            catch (IOException e)
            {
                error.WriteLine($"Ringlet: {e.Message}");
                return 1;
            }

            output.WriteLine($"screenshot saved to {Path.GetFullPath(screenshotPath)}");
            break;
        }

        return 0;
    }

    /// <summary>One frame: input, the world's tick (which draws the picture through <see cref="Render"/>), present.</summary>
    public void Frame(string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(World.Renderer, this))
        {
            throw new InvalidOperationException(
                "The window host draws the world's frame: give the 3D pass to RaylibHost.ScenePass, not World.Renderer.");
        }
        var dt = FixedFrameTime ?? Window.FrameTime;
        SyncPlatform();
        var typed = PollTyped();
        // Decided at the frame's start: a window added during the frame is drawn from the next one on. Once made,
        // ImGui runs every frame (an overlay may draw its own panels into it).
        _frameGui = World.DevGui.Count > 0 || _imgui is not null ? ImGui : null;
        _frameGui?.NewFrame(dt, _typed.AsSpan(0, typed));
        FeedInput(_typed.AsSpan(0, typed), _frameGui);

        // A 3D pass that clears the frame itself (to its camera's background) makes the host's clear a wasted
        // full-screen pass, which a software renderer pays for in full.
        Window.BeginFrame(ScenePass is WorldRenderer { ClearsBackground: true } ? null : ClearColor);
        World.Tick(dt);
        _frameGui = null;
        if (screenshotPath is not null)
        {
            Screenshot.Save(screenshotPath);
        }
        else if (_requestedShot is { } requested)
        {
            _requestedShot = null;
            SaveRequestedScreenshot(requested);
        }
        else if (ScreenshotFolder is not null && Rl.IsKeyPressed(KeyboardKey.F12))
        {
            SaveNumberedScreenshot(ScreenshotFolder);
        }

        Window.EndFrame();
        PlacementKeeper?.Update(Window.Time);
        FrameCount++;
        if (FrameCount == 1)
        {
            // Start-up is measured from the process start to this line.
            World.Log.Info("frame 1 shown");
            if (_audioPending)
            {
                _audioPending = false;
                World.Audio = Window.Track(RaylibAudioDevice.Open(World.Log));
            }
            FirstFrameShown?.Invoke();
        }
    }

    /// <summary>The world's render step: the 3D pass, the overlays, then the developer windows into this frame's ImGui.</summary>
    public void Render(World world)
    {
        ScenePass?.Render(world);
        foreach (var overlay in Overlays)
        {
            overlay.Draw(world, this);
        }

        if (_frameGui is not null)
        {
            world.DevGui.Draw(world.Log);
            _frameGui.Render();
            _frameGui = null;
        }
    }

    /// <summary>Clear and present only: the floor the frame cost is measured against.</summary>
    public void EmptyFrame()
    {
        Window.BeginFrame(ClearColor);
        Window.EndFrame();
    }

    /// <summary>An engine screen point (pixels, origin lower-left) in window coordinates (top-left origin).</summary>
    public Vector2 ToWindowPoint(Vector2 screenPoint)
    {
        var scale = PixelScale();
        return new Vector2(screenPoint.X / scale.X, (Window.RenderHeight - screenPoint.Y) / scale.Y);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Window.Dispose();
    }

    private void SyncPlatform()
    {
        var platform = World.Platform;
        platform.ScreenWidth = Window.RenderWidth;
        platform.ScreenHeight = Window.RenderHeight;
        platform.Dpi = 96f * Rl.GetWindowScaleDPI().X;
        platform.PixelsPerWindowUnit = PixelScale();
        Window.SetCursor(platform.Cursor);
        // A fixed step is drawn as fast as the machine allows, whatever rate the game asks for.
        var rate = FixedFrameTime is null ? World.Time.TargetFrameRate : 0;
        if (rate != Window.TargetFrameRate)
        {
            Window.TargetFrameRate = rate;
        }
    }

    private int PollTyped()
    {
        var count = 0;
        for (var c = Rl.GetCharPressed(); c != 0; c = Rl.GetCharPressed())
        {
            if (count < _typed.Length)
            {
                _typed[count++] = c;
            }
        }

        return count;
    }

    private void FeedInput(ReadOnlySpan<int> typed, ImGuiLayer? gui)
    {
        var input = World.Input;
        input.MousePresent = Rl.IsCursorOnScreen();
        var mouse = Rl.GetMousePosition();
        // Only a real movement moves the pointer: one the game placed itself (the autoplay bot's taps) stays where
        // it was put until the player moves the mouse.
        if (_lastMouse != mouse)
        {
            _lastMouse = mouse;
            var scale = PixelScale();
            input.ReportMousePosition(new Vector2(mouse.X * scale.X, Window.RenderHeight - mouse.Y * scale.Y));
        }

        var mouseFree = gui is null || !gui.WantCaptureMouse;
        if (mouseFree)
        {
            input.ReportScroll(Rl.GetMouseWheelMove());
        }

        for (var b = 0; b < _mouseHeld.Length; b++)
        {
            // A press ImGui takes never starts in the game; a release always ends a press the game saw.
            if (mouseFree && !_mouseHeld[b] && Rl.IsMouseButtonPressed((MouseButton)b))
            {
                _mouseHeld[b] = true;
                input.ReportMouseButton(b, true);
            }
            else if (_mouseHeld[b] && !Rl.IsMouseButtonDown((MouseButton)b))
            {
                _mouseHeld[b] = false;
                input.ReportMouseButton(b, false);
            }
        }

        var keysFree = gui is null || !gui.WantCaptureKeyboard;
        // F11 and Alt+Enter belong to the window: fullscreen and back. The Enter of Alt+Enter never reaches the game.
        var altHeld = Rl.IsKeyDown(KeyboardKey.LeftAlt) || Rl.IsKeyDown(KeyboardKey.RightAlt);
        var altEnter = altHeld && (Rl.IsKeyPressed(KeyboardKey.Enter) || Rl.IsKeyPressed(KeyboardKey.KpEnter));
        if (Rl.IsKeyPressed(KeyboardKey.F11) || altEnter)
        {
            Window.ToggleFullscreen();
        }

        for (var i = 0; i < s_keys.Length; i++)
        {
            var key = s_keys[i];
            if (altEnter && key == Key.Enter && !_keyHeld[i])
            {
                continue;
            }

            if (keysFree && !_keyHeld[i] && Rl.IsKeyPressed((KeyboardKey)key))
            {
                _keyHeld[i] = true;
                input.ReportKey(key, true);
            }
            else if (_keyHeld[i] && !Rl.IsKeyDown((KeyboardKey)key))
            {
                _keyHeld[i] = false;
                input.ReportKey(key, false);
            }
        }

        FeedGamepad(input);

        if (keysFree)
        {
            Span<char> utf16 = stackalloc char[2];
            foreach (var codepoint in typed)
            {
                if (System.Text.Rune.TryCreate(codepoint, out var rune))
                {
                    var n = rune.EncodeToUtf16(utf16);
                    for (var k = 0; k < n; k++)
                    {
                        input.ReportChar(utf16[k]);
                    }
                }
            }
        }
    }

    private static readonly (GamepadButton Engine, Raylib_cs.GamepadButton Native)[] s_padButtons =
    [
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
    ];

    private readonly bool[] _padHeld = new bool[s_padButtons.Length];

    /// <summary>The first gamepad: buttons as presses and releases, the left stick with y up (raylib's is down).</summary>
    private void FeedGamepad(InputState input)
    {
        var connected = Rl.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        for (var i = 0; i < s_padButtons.Length; i++)
        {
            var down = connected && Rl.IsGamepadButtonDown(0, s_padButtons[i].Native);
            if (down != _padHeld[i])
            {
                _padHeld[i] = down;
                input.ReportGamepadButton(s_padButtons[i].Engine, down);
            }
        }

        input.ReportGamepadStick(connected
            ? new Vector2(Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Rl.GetGamepadAxisMovement(0, GamepadAxis.LeftY))
            : Vector2.Zero);
    }

    private Vector2 PixelScale()
    {
        var w = Window.Width;
        var h = Window.Height;
        return w > 0 && h > 0 ? new Vector2((float)Window.RenderWidth / w, (float)Window.RenderHeight / h) : Vector2.One;
    }

    // The engine's key codes are GLFW's, as raylib's are.
    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                keys.Add(key);
            }
        }

        return keys.ToArray();
    }
}
