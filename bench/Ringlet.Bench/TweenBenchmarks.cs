/*
 * Measures the time and allocation of one tween update: the setup loads a manager with looping
 * tweens, and each benchmark call advances that same manager by one sixtieth of a second, so tween
 * state carries over from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>One frame of 100 running tweens of every kind; the allocation column should read 0 (shown as "-").</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const float Dt = 1f / 60f;
    private TweenManager _tweens = null!;
    private float _value;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private int _callbacks;

    [GlobalSetup]
    public void Setup()
    {
        _tweens = new TweenManager(new RandomSource(1));
        Action count = () => _callbacks++;
        // Each pass adds five tweens, so 20 passes give the 100; the tweens inside a sequence come
        // on top of that.
        for (var i = 0; i < 20; i++)
        {
            _tweens.To(() => _value, v => _value = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnUpdate(count);
            _tweens.Punch(() => _position, v => _position = v, Vector3.One, 0.3f, 1, 1f).SetLoops(-1);
            _tweens.Shake(() => _position, v => _position = v, 0.4f, new Vector3(0.1f), 20).SetLoops(-1);
            _tweens.RotateAdd(() => _rotation, q => _rotation = q, Vector3.UnitX, 360f, 0.3f).SetLoops(-1);
            _tweens.Sequence()
                .Append(_tweens.To(() => _position, v => _position = v, Vector3.One, 0.15f))
                .AppendCallback(count)
                .AppendInterval(0.3f)
                .Append(_tweens.Jump(() => _position, v => _position = v, Vector3.Zero, 1.1f, 1, 0.3f))
                .SetLoops(-1)
                .SetUpdate(unscaled: true);
        }
        // Whatever the first five updates cost falls here, outside the measured method.
        for (var i = 0; i < 5; i++) _tweens.Update(Dt, Dt);
    }

    [Benchmark]
    public void UpdateOneFrame() => _tweens.Update(Dt, Dt);
}
