using System.Numerics;
using Ringlet.Engine;

namespace Game.Tutorial;

/// <summary>
/// Moves a picture round a circle by itself, on unscaled time: the joystick's knob, or the finger that draws
/// circles in the tutorial.
/// </summary>
public sealed class CircleMotion : Component
{
    [SerializeField] internal RectTransform _moving = null!;
    [SerializeField] internal float _radius = 70f;
    [SerializeField] internal float _turnsPerSecond = 0.6f;
    private float _phase;

    protected override void OnEnable() => _phase = 0f;

    protected override void Update()
    {
        _phase += World.Time.UnscaledDeltaTime * _turnsPerSecond * MathF.Tau;
        if (_phase > MathF.Tau)
            _phase -= MathF.Tau;
        _moving.AnchoredPosition = new Vector2(MathF.Cos(_phase), MathF.Sin(_phase)) * _radius;
    }
}
