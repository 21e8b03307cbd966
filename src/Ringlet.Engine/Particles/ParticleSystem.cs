using System.Numerics;

namespace Ringlet.Engine.Particles;

/// <summary>
/// Emits, moves and retires particles, drawn by the backend as camera-facing quads. Advanced once a
/// frame in the late update, after the tweens, so a trail sees where its emitter ended up. Particles
/// live in a pool that grows up to <see cref="ParticleMainModule.MaxParticles"/> and is then reused.
/// Random choices come from <see cref="Random"/> (the world's generator unless one is given).
/// </summary>
public sealed class ParticleSystem : Component
{
    private const int InitialPoolSize = 16;

    [SerializeField] private ParticleMainModule _main = new();
    [SerializeField] private ParticleEmissionModule _emission = new();
    [SerializeField] private ParticleShapeModule _shape = new();
    [SerializeField] private ParticleColorOverLifetimeModule _colorOverLifetime = new();
    [SerializeField] private ParticleSizeOverLifetimeModule _sizeOverLifetime = new();
    [SerializeField] private Material? _material;
    [SerializeField] private ParticleRenderShape _renderShape = ParticleRenderShape.Disc;

    private Particle[] _particles = [];
    private int _count;
    private int[] _burstsFired = [];
    private RandomSource? _random;
    private bool _playing;
    private bool _emitting;
    private bool _autoPlayPending;
    private float _delayLeft;
    private float _cycleTime;
    private float _timeRemainder;
    private float _distanceRemainder;
    private Vector3 _lastEmitterPosition;

    public ParticleMainModule Main => _main;
    public ParticleEmissionModule Emission => _emission;
    public ParticleShapeModule Shape => _shape;
    public ParticleColorOverLifetimeModule ColorOverLifetime => _colorOverLifetime;
    public ParticleSizeOverLifetimeModule SizeOverLifetime => _sizeOverLifetime;

    /// <summary>Tints every particle (its base colour multiplies the particle colour); none draws them as they are.</summary>
    public Material? Material
    {
        get => _material;
        set => _material = value;
    }

    public ParticleRenderShape RenderShape
    {
        get => _renderShape;
        set => _renderShape = value;
    }

    /// <summary>The generator for this system's random choices; null uses the world's shared one.</summary>
    public RandomSource? Random
    {
        get => _random;
        set => _random = value;
    }

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a one-cycle system has emitted everything and its particles have died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still giving birth to particles (the start delay counts as emitting).</summary>
    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles, in no particular order.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Playing, or particles still alive, here or (with children) below.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0)
            return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Starts emitting from the beginning of a cycle; a system already playing goes on as it was.</summary>
    public void Play(bool withChildren = true)
    {
        _autoPlayPending = false;
        PlaySelf();
        if (withChildren)
            ForEachChildSystem(Transform, ChildAction.Play);
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> removes them at once.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _autoPlayPending = false;
        StopSelf(clear);
        if (withChildren)
            ForEachChildSystem(Transform, clear ? ChildAction.StopAndClear : ChildAction.Stop);
    }

    /// <summary>Removes every live particle; playing goes on.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            ForEachChildSystem(Transform, ChildAction.Clear);
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        for (var i = 0; i < count; i++)
            EmitOne(origin);
    }

    protected internal override void OnEnable()
    {
        World.Rendering.Add(this);

        // The first time waits for Start, so a system added and set up in code plays with its settings.
        if (HasStarted)
        {
            if (_main.PlayOnAwake)
                PlaySelf();
        }
        else
        {
            _autoPlayPending = true;
        }
    }

    protected internal override void Start()
    {
        if (_autoPlayPending && _main.PlayOnAwake)
            PlaySelf();
        _autoPlayPending = false;
    }

    protected internal override void OnDisable()
    {
        World.Rendering.Remove(this);
        StopSelf(clear: true);
    }

    protected internal override void LateUpdate() => Advance(World.Time.DeltaTime);

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Advance(float dt)
    {
        // Most systems sit idle (a ring's merge and ice effects): they cost nothing until played.
        if (!_playing && _count == 0)
            return;
        if (dt < 0 || float.IsNaN(dt))
            dt = 0;
        UpdateParticles(dt);
        var position = Transform.Position;
        if (_emitting)
            RunEmission(dt, position);
        _lastEmitterPosition = position;
        if (_playing && !_emitting && _count == 0)
            _playing = false;
    }

    private void PlaySelf()
    {
        if (_playing && _emitting)
            return;
        _playing = true;
        _emitting = true;
        _delayLeft = MathF.Max(0, _main.StartDelay);
        _cycleTime = 0;
        _timeRemainder = 0;
        _distanceRemainder = 0;
        _lastEmitterPosition = Transform.Position;
        ResetBursts();
    }

    private void StopSelf(bool clear)
    {
        _playing = false;
        _emitting = false;
        if (clear)
            _count = 0;
    }

    private void ResetBursts()
    {
        var bursts = _emission.Bursts;
        if (_burstsFired.Length != bursts.Length)
            _burstsFired = new int[bursts.Length];
        else
            Array.Clear(_burstsFired);
    }

    private void UpdateParticles(float dt)
    {
        if (_count == 0)
            return;
        var gravity = World.Physics.Gravity * _main.GravityModifier;
        if (_main.SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector3.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var fade = _colorOverLifetime.Enabled;
        var shrink = _sizeOverLifetime.Enabled;

        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in: order does not matter and nothing moves but one particle.
                p = _particles[--_count];
                continue;
            }

            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.RotationSpeed * dt;
            var t = p.NormalizedAge;
            p.Color = fade ? Multiply(p.StartColor, _colorOverLifetime.Evaluate(t)) : p.StartColor;
            p.Size = shrink ? p.StartSize * _sizeOverLifetime.Evaluate(t) : p.StartSize;
            i++;
        }
    }

    private void RunEmission(float dt, Vector3 position)
    {
        var remaining = dt;
        if (_delayLeft > 0)
        {
            var wait = MathF.Min(_delayLeft, remaining);
            _delayLeft -= wait;
            remaining -= wait;
            if (_delayLeft > 0)
                return;
        }

        var from = _lastEmitterPosition;
        var duration = _main.Duration;
        var elapsed = 0f;
        var bursts = _emission.Bursts;
        if (_burstsFired.Length != bursts.Length)
            ResetBursts();

        // Cycle by cycle, so a frame that crosses the end of a looping cycle fires the next cycle's bursts.
        while (remaining > 0)
        {
            var step = MathF.Min(remaining, duration - _cycleTime);
            var end = _cycleTime + step;
            if (_emission.Enabled)
            {
                FireBursts(bursts, end, Vector3.Lerp(from, position, dt > 0 ? (elapsed + step) / dt : 1f));
                _timeRemainder += _emission.RateOverTime * step;
                var n = (int)_timeRemainder;
                _timeRemainder -= n;
                for (var k = 0; k < n; k++)
                {
                    var along = dt > 0 ? (elapsed + step * (k + 1f) / n) / dt : 1f;
                    EmitOne(Vector3.Lerp(from, position, along));
                }
            }

            _cycleTime = end;
            elapsed += step;
            remaining -= step;
            if (_cycleTime >= duration - 1e-6f)
            {
                if (!_main.Looping)
                {
                    _emitting = false;
                    break;
                }
                _cycleTime = 0;
                Array.Clear(_burstsFired);
            }
        }

        if (_emission.Enabled && _emission.RateOverDistance > 0)
        {
            var moved = Vector3.Distance(from, position);
            _distanceRemainder += moved * _emission.RateOverDistance;
            var n = (int)_distanceRemainder;
            _distanceRemainder -= n;
            for (var k = 0; k < n; k++)
                EmitOne(Vector3.Lerp(from, position, (k + 1f) / n));
        }
    }

    /// <summary>Fires every burst repeat due before <paramref name="cycleEnd"/> that has not fired in this cycle.</summary>
    private void FireBursts(ParticleBurst[] bursts, float cycleEnd, Vector3 origin)
    {
        for (var b = 0; b < bursts.Length; b++)
        {
            var burst = bursts[b];
            var interval = MathF.Max(burst.Interval, 1e-4f);
            while ((burst.Cycles <= 0 || _burstsFired[b] < burst.Cycles) && burst.Time + _burstsFired[b] * interval < cycleEnd)
            {
                _burstsFired[b]++;
                var count = burst.MaxCount > burst.MinCount ? Rng.Range(burst.MinCount, burst.MaxCount + 1) : burst.MinCount;
                for (var k = 0; k < count; k++)
                    EmitOne(origin);
            }
        }
    }

    private RandomSource Rng => _random ?? World.Random;

    private void EmitOne(Vector3 worldOrigin)
    {
        if (_count >= _main.MaxParticles)
            return;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(_main.MaxParticles, Math.Max(InitialPoolSize, _particles.Length * 2)));

        var rng = Rng;
        SampleShape(rng, out var localPosition, out var localDirection);
        var speed = _main.StartSpeed.Evaluate(rng.Value);
        Vector3 position, velocity;
        if (_main.SimulationSpace == ParticleSimulationSpace.World)
        {
            position = worldOrigin + Vector3.TransformNormal(localPosition, Transform.LocalToWorldMatrix);
            velocity = Transform.TransformDirection(localDirection) * speed;
        }
        else
        {
            position = localPosition;
            velocity = localDirection * speed;
        }

        var size = _main.StartSize.Evaluate(rng.Value);
        var color = _main.StartColor.Evaluate(rng.Value);
        var lifetime = _main.StartLifetime.Evaluate(rng.Value);
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Lifetime = MathF.Max(lifetime, 1e-4f),
            StartSize = size,
            Size = _sizeOverLifetime.Enabled ? size * _sizeOverLifetime.Evaluate(0) : size,
            StartColor = color,
            Color = _colorOverLifetime.Enabled ? Multiply(color, _colorOverLifetime.Evaluate(0)) : color,
            Rotation = _main.StartRotation.Evaluate(rng.Value),
            RotationSpeed = _main.RotationSpeed.Evaluate(rng.Value),
        };
    }

    private void SampleShape(RandomSource rng, out Vector3 position, out Vector3 direction)
    {
        if (!_shape.Enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }

        var radius = _shape.Radius;
        var inner = 1f - _shape.RadiusThickness;
        switch (_shape.ShapeType)
        {
            case ParticleShapeType.Sphere:
            {
                direction = RandomDirection(rng);
                // Uniform in the shell's volume: the cube root spreads points evenly by radius.
                var r = radius * MathF.Cbrt(inner * inner * inner + (1 - inner * inner * inner) * rng.Value);
                position = direction * r;
                break;
            }
            case ParticleShapeType.Circle:
            {
                var angle = rng.Value * MathF.Tau;
                var r = radius * MathF.Sqrt(inner * inner + (1 - inner * inner) * rng.Value);
                direction = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                position = direction * r;
                break;
            }
            default:
            {
                var angle = rng.Value * MathF.Tau;
                var fraction = MathF.Sqrt(inner * inner + (1 - inner * inner) * rng.Value);
                var radial = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0);
                position = radial * (radius * fraction);
                // The rim leaves at the full cone angle, the centre straight along +Z.
                var spread = MathF.Tan(_shape.Angle * MathUtil.Deg2Rad) * fraction;
                direction = Vector3.Normalize(radial * spread + Vector3.UnitZ);
                break;
            }
        }
    }

    private static Vector3 RandomDirection(RandomSource rng)
    {
        var z = rng.Value * 2f - 1f;
        var angle = rng.Value * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem { IsDestroyed: false } system && system.IsAlive(false))
                    return true;
            }
            if (AnyChildAlive(child))
                return true;
        }
        return false;
    }

    private static void ForEachChildSystem(Transform parent, ChildAction action)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is not ParticleSystem { IsDestroyed: false } system)
                    continue;
                switch (action)
                {
                    case ChildAction.Play: system.PlaySelf(); break;
                    case ChildAction.Stop: system.StopSelf(false); break;
                    case ChildAction.StopAndClear: system.StopSelf(true); break;
                    case ChildAction.Clear: system._count = 0; break;
                }
            }
            ForEachChildSystem(child, action);
        }
    }

    private enum ChildAction
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }
}
