using System.Numerics;

namespace Ringlet.Engine.Hosts;

/// <summary>
/// Runs a world without a window: a fixed step on a virtual screen, a manual clock, and scripted pointer
/// and key input. Every game test runs on it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly ManualClock _clock = new();

    public HeadlessHost(int width = 1080, int height = 1920, float frameTime = 1f / 60f, string? dataDirectory = null,
        bool rethrowExceptions = true, bool returnFreedMemory = false)
    {
        FrameTime = frameTime;
        // Each host gets a data directory of its own (created on first write), so parallel tests never share files.
        dataDirectory ??= Path.Combine(Path.GetTempPath(), "ringlet-test-" + Guid.NewGuid().ToString("N")[..12]);
        World = new World(new WorldOptions { Clock = _clock, DataDirectory = dataDirectory, ReturnFreedMemory = returnFreedMemory });
        World.Platform.ScreenWidth = width;
        World.Platform.ScreenHeight = height;
        World.RethrowExceptions = rethrowExceptions;
        World.Platform.UrlOpener = url =>
        {
            OpenedUrls.Add(url);
            return true;
        };
        World.Platform.ReachabilityCheck = () => NetworkReachable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        World.MakeCurrent();
    }

    public World World { get; }
    public float FrameTime { get; set; }

    /// <summary>What the fake network check answers.</summary>
    public bool NetworkReachable { get; set; }

    /// <summary>Addresses the game asked to open.</summary>
    public List<string> OpenedUrls { get; } = new();

    public MemoryLogSink LogTail => World.Log.Tail;

    /// <summary>Runs frames of <see cref="FrameTime"/>; the real clock moves with game time.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _clock.Advance(FrameTime);
            World.Tick(FrameTime);
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(double seconds)
    {
        var until = World.Time.TimeAsDouble + seconds - 1e-9;
        while (World.Time.TimeAsDouble < until)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var until = World.Time.TimeAsDouble + maxSeconds;
        while (!condition())
        {
            if (World.Time.TimeAsDouble >= until)
                return false;
            Step();
        }
        return true;
    }

    public void MoveMouse(Vector2 screenPosition) => World.Input.ReportMousePosition(screenPosition);

    /// <summary>Presses and releases the left button at a screen point (origin lower-left), one frame apart.</summary>
    public void Tap(Vector2 screenPosition)
    {
        MoveMouse(screenPosition);
        World.Input.ReportMouseButton(0, true);
        Step();
        World.Input.ReportMouseButton(0, false);
        Step();
    }

    public void PressKey(Key key)
    {
        World.Input.ReportKey(key, true);
        Step();
        World.Input.ReportKey(key, false);
        Step();
    }

    /// <summary>A fake gamepad: connects it if needed, presses and releases a button one frame apart.</summary>
    public void PressGamepadButton(GamepadButton button)
    {
        World.Input.GamepadConnected = true;
        World.Input.ReportGamepadButton(button, true);
        Step();
        World.Input.ReportGamepadButton(button, false);
        Step();
    }

    /// <summary>Holds the fake gamepad's left stick at <paramref name="stick"/> for <paramref name="frames"/> frames, then lets it go.</summary>
    public void PushGamepadStick(Vector2 stick, int frames = 1)
    {
        World.Input.GamepadConnected = true;
        World.Input.ReportGamepadStick(stick);
        Step(frames);
        World.Input.ReportGamepadStick(Vector2.Zero);
        Step();
    }

    /// <summary>Resizes the virtual screen, as a window's resize would between two frames.</summary>
    public void Resize(int width, int height)
    {
        World.Platform.ScreenWidth = width;
        World.Platform.ScreenHeight = height;
    }
}
