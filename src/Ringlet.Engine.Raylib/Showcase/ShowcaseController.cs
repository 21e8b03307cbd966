using System.Numerics;

namespace Ringlet.Engine.Raylib;

/// <summary>
/// The showcase's logic as an engine component: the clock of its hand-made animations and the
/// button, driven by the world's input (so a click travels raylib → host → world → here).
/// </summary>
public sealed class ShowcaseController : Component
{
    public const string ClickLogLine = "showcase: button clicked";

    /// <summary>Logged for every press the world receives (presses ImGui takes never arrive).</summary>
    public const string PressLogLine = "showcase: pointer down";

    private bool _announced;

    /// <summary>Converts the world's pointer to window coordinates; set when the scene is installed.</summary>
    public RaylibHost? Host { get; set; }

    public PressButton Button { get; } = new();

    /// <summary>Seconds the showcase has run.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Seconds since the last click (large before the first).</summary>
    public float SinceClick { get; private set; } = float.MaxValue;

    public bool ButtonOn { get; private set; }

    public int ClickCount { get; private set; }

    public bool Spin { get; set; } = true;

    public float BobSpeed { get; set; } = 1f;

    protected internal override void Update()
    {
        var dt = World.Time.DeltaTime;
        Elapsed += dt;
        SinceClick = SinceClick == float.MaxValue ? SinceClick : SinceClick + dt;
        if (Host is null)
        {
            return;
        }

        Button.Bounds = ShowcaseScene.ButtonRect(Host.Window.Size);
        if (!_announced)
        {
            _announced = true;
            var b = Button.Bounds;
            World.Log.Info($"showcase: button at {b.X:0},{b.Y:0} {b.Width:0}x{b.Height:0}");
        }

        if (World.Input.GetMouseButtonDown(0))
        {
            World.Log.Info(PressLogLine);
        }

        var pointer = Host.ToWindowPoint(World.Input.MousePosition);
        if (Button.Update(pointer, World.Input.GetMouseButton(0)))
        {
            ButtonOn = !ButtonOn;
            SinceClick = 0f;
            ClickCount++;
            World.Log.Info(ClickLogLine);
        }
    }
}
