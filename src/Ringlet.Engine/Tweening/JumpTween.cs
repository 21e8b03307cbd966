using System.Numerics;

namespace Ringlet.Engine.Tweening;

/// <summary>
/// Moves a position to <see cref="ValueTween{T}.EndValue"/> in <see cref="Jumps"/> arcs that rise
/// <see cref="JumpPower"/> above the straight path along +Y; it ends exactly on the end point.
/// </summary>
public sealed class JumpTween : ValueTween<Vector3>
{
    internal JumpTween(TweenManager manager)
        : base(manager)
    {
    }

    internal JumpTween Init(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float jumpPower, int jumps, float duration, bool snapping)
    {
        Setup(getter, setter, endValue, duration);
        JumpPower = float.IsFinite(jumpPower) ? jumpPower : 0f;
        Jumps = Math.Max(1, jumps);
        Snapping = snapping;
        return this;
    }

    public float JumpPower { get; private set; }

    public int Jumps { get; private set; }

    /// <summary>Whether positions are rounded to whole units.</summary>
    public bool Snapping { get; private set; }

    private protected override Vector3 Evaluate(Vector3 start, float t)
    {
        if (t == 0f)
            return start;
        if (t == 1f)
            return EndValue;
        var value = TweenMath.Lerp(start, EndValue, t);
        // Each jump is a parabola over its share of the progress; an overshooting ease dips below the path
        // near the landing, like a landing that gives a little.
        var x = t * Jumps;
        var jump = Math.Clamp((int)MathF.Floor(x), 0, Jumps - 1);
        var f = x - jump;
        value.Y += JumpPower * 4f * f * (1f - f);
        return Snapping ? TweenMath.Round(value) : value;
    }
}
