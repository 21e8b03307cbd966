using System.Numerics;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>
/// The desktop's vibration made visible: every pulse of the haptics layer nudges the main camera by a short
/// offset across the view, scaled by the pulse's strength, that swings once and dies away. The haptics layer sends
/// no pulse while the player's vibration switch is off, so then the camera never moves. The camera goes back
/// exactly to where it rests; anything else that places the camera (a camera blend) is respected and the offset
/// rides on top of it.
/// </summary>
public sealed class CameraNudge : Component
{
    /// <summary>The scale of a full-strength nudge in world units: it peaks about 10 pixels away in the game's window.</summary>
    public const float Reach = 0.2f;

    /// <summary>How long a nudge lasts, in seconds of game time.</summary>
    public const float Seconds = 0.18f;

    // Screen directions the nudges take in turn (mostly downwards, like a press), so pulses in a row read as a
    // tremble and not as one frozen offset.
    private static readonly Vector2[] Directions =
    [
        Vector2.Normalize(new Vector2(0.35f, -1f)),
        Vector2.Normalize(new Vector2(-0.45f, -1f)),
        Vector2.Normalize(new Vector2(0.1f, -1f)),
    ];

    private readonly Action<HapticTypes, float> _onPulse;
    private DesktopHaptics? _haptics;
    private bool _nudging;
    private float _strength;
    private float _elapsed;
    private int _nextDirection;
    private Vector2 _direction;
    private Vector3 _rest;
    private Vector3 _leftAt;

    public CameraNudge() => _onPulse = OnPulse;

    /// <summary>True while a nudge is playing.</summary>
    public bool IsNudging => _nudging;

    /// <summary>Where the camera is when no nudge plays.</summary>
    public Vector3 RestPosition => _nudging ? _rest : Transform.LocalPosition;

    protected override void Start()
    {
        // On the desktop the haptics device is the one that announces its pulses; another device has its own motor.
        _haptics = HapticsLibrary.Device as DesktopHaptics;
        if (_haptics is not null)
            _haptics.Pulse += _onPulse;
    }

    protected override void OnDestroy()
    {
        if (_haptics is not null)
            _haptics.Pulse -= _onPulse;
        _haptics = null;
    }

    private void OnPulse(HapticTypes kind, float strength)
    {
        if (!(strength > 0f) || IsDestroyed)
            return;
        strength = MathF.Min(strength, 1f);
        if (!_nudging)
        {
            _rest = Transform.LocalPosition;
            _leftAt = _rest;
            _nudging = true;
            _strength = strength;
        }
        else
        {
            // A pulse during a nudge starts it again, at least as strong as what is left of the last one.
            _strength = MathF.Max(strength, _strength * Fade(_elapsed));
        }
        _elapsed = 0f;
        _direction = Directions[_nextDirection];
        _nextDirection = (_nextDirection + 1) % Directions.Length;
    }

    protected override void LateUpdate()
    {
        if (!_nudging)
            return;
        var position = Transform.LocalPosition;
        // Something else placed the camera since the last frame: that is its new resting place.
        if (position != _leftAt)
            _rest = position - Offset(_elapsed);

        _elapsed += World.Time.DeltaTime;
        if (_elapsed >= Seconds)
        {
            _nudging = false;
            Transform.LocalPosition = _rest;
            return;
        }
        _leftAt = _rest + Offset(_elapsed);
        Transform.LocalPosition = _leftAt;
    }

    /// <summary>The offset <paramref name="t"/> seconds into the nudge: out, a small swing back, and rest.</summary>
    private Vector3 Offset(float t)
    {
        if (t >= Seconds)
            return Vector3.Zero;
        var swing = MathF.Sin(MathF.Tau * 0.75f * t / Seconds) * Fade(t) * _strength * Reach;
        var rotation = Transform.LocalRotation;
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        return (right * _direction.X + up * _direction.Y) * swing;
    }

    private static float Fade(float t)
    {
        var left = 1f - Math.Clamp(t / Seconds, 0f, 1f);
        return left * left;
    }
}
