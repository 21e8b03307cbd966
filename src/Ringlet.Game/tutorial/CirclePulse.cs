using System.Numerics;
using Ringlet.Engine;

namespace Game.Tutorial;

/// <summary>
/// The ring under the tutorial's fingertip, driven by its animator's triggers: "one" sends out a single ripple,
/// "idle" holds a steady glow while the finger stays down. Runs on unscaled time.
/// </summary>
public sealed class CirclePulse : Component
{
    private const float PulseDuration = 0.5f;

    [SerializeField] internal Animator _animator = null!;
    [SerializeField] internal Image _image = null!;
    [SerializeField] internal float _alpha = 0.85f;
    private float _pulseTime = -1f;
    private bool _holding;

    protected override void OnEnable()
    {
        _pulseTime = -1f;
        _holding = false;
        Apply(0f, 1f);
    }

    protected override void Update()
    {
        if (_animator.ConsumeTrigger(TutorialManager.One))
        {
            _holding = false;
            _pulseTime = 0f;
        }
        if (_animator.ConsumeTrigger(TutorialManager.Idle))
        {
            _holding = true;
            _pulseTime = -1f;
        }

        if (_holding)
        {
            // A slow breath while the finger is held down.
            var breath = 0.5f + 0.5f * MathF.Sin(World.Time.UnscaledTime * 5f);
            Apply(_alpha * (0.55f + 0.25f * breath), 0.9f + 0.08f * breath);
            return;
        }
        if (_pulseTime < 0f)
        {
            Apply(0f, 1f);
            return;
        }

        _pulseTime += World.Time.UnscaledDeltaTime;
        var t = Math.Clamp(_pulseTime / PulseDuration, 0f, 1f);
        var eased = 1f - (1f - t) * (1f - t);
        Apply(_alpha * (1f - t), 0.45f + 0.9f * eased);
        if (t >= 1f)
            _pulseTime = -1f;
    }

    private void Apply(float alpha, float scale)
    {
        if (_image.Color.A != alpha)
            _image.Color = _image.Color with { A = alpha };
        var s = new Vector3(scale, scale, 1f);
        if (Transform.LocalScale != s)
            Transform.LocalScale = s;
    }
}
