namespace Ringlet.Engine.Particles;

/// <summary>A value picked at random between two bounds (equal bounds give a constant).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float constant) : this(constant, constant)
    {
    }

    /// <summary>The value a fraction <paramref name="t"/> (0..1) of the way from Min to Max.</summary>
    public float Evaluate(float t) => Min + (Max - Min) * t;

    public static implicit operator FloatRange(float constant) => new(constant);
}
