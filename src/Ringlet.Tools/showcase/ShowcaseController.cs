using System.Numerics;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.Tools.Showcase;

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

    /// <summary>Turn slowly on their fingers while <see cref="Spin"/> is on.</summary>
    public Transform[] SpinningRings { get; set; } = [];

    /// <summary>Bobs above the middle finger, tilted and turning.</summary>
    public Transform? LiftedRing { get; set; }

    public Transform? GlassRing { get; set; }

    /// <summary>Curls and straightens through its first blend shape.</summary>
    public SkinnedMeshRenderer? CurlingFinger { get; set; }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        Elapsed += dt;
        SinceClick = SinceClick == float.MaxValue ? SinceClick : SinceClick + dt;
        Animate();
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

    // The hand-made tweens: a ping-pong on a sine ease drives the lifted ring, the glass ring and the curl.
    private void Animate()
    {
        var time = Elapsed;
        var spin = Spin ? time * 0.6f : 0f;
        for (var i = 0; i < SpinningRings.Length; i++)
        {
            SpinningRings[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spin + i * 0.7f);
        }

        var eased = EaseInOutSine(PingPong(time * 0.5f * BobSpeed));
        if (LiftedRing is { } lifted)
        {
            lifted.Position = new Vector3(0f, 3.05f + 0.45f * eased, 0f);
            lifted.Rotation = Quaternion.CreateFromYawPitchRoll(time * 1.4f, 0.35f, 0f);
        }

        if (GlassRing is { } glass)
        {
            glass.Position = new Vector3(1.05f, 3.5f - 0.25f * eased, 0.2f);
            glass.Rotation = Quaternion.CreateFromYawPitchRoll(-time, 0f, 0.5f);
        }

        CurlingFinger?.SetBlendShapeWeight(0, 100f * EaseInOutSine(PingPong(time * 0.4f)));
    }

    private static float PingPong(float t)
    {
        var m = t % 2f;
        return m < 1f ? m : 2f - m;
    }

    private static float EaseInOutSine(float t) => 0.5f - 0.5f * MathF.Cos(MathF.PI * t);
}
