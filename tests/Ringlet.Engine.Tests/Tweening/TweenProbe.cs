using System.Numerics;
using Ringlet.Engine;

namespace Ringlet.Engine.Tests.Tweening;

/// <summary>A plain object with the value kinds tweens animate, plus a log of callbacks with the time they ran.</summary>
internal sealed class TweenProbe
{
    public float Value;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Color Color = Color.White;

    public readonly List<(string Name, float Time)> Log = new();

    /// <summary>Seconds of game time stepped so far by <see cref="Run"/>.</summary>
    public float Now;

    public Action Note(string name) => () => Log.Add((name, Now));

    public List<string> Names() => Log.Select(e => e.Name).ToList();

    public float TimeOf(string name) => Log.Single(e => e.Name == name).Time;

    public FloatTween Float(TweenManager tweens, float end, float duration) =>
        tweens.To(() => Value, v => Value = v, end, duration);

    public Vector3Tween Move(TweenManager tweens, Vector3 end, float duration) =>
        tweens.To(() => Position, v => Position = v, end, duration);

    /// <summary>Steps the manager in frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(TweenManager tweens, float seconds, float dt, Action? afterFrame = null)
    {
        var frames = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < frames; i++)
        {
            Now += dt;
            tweens.Update(dt, dt);
            afterFrame?.Invoke();
        }
    }
}
