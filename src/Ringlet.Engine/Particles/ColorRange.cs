namespace Ringlet.Engine.Particles;

/// <summary>A colour picked at random between two colours (one blend for all channels).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public ColorRange(Color constant) : this(constant, constant)
    {
    }

    public Color Evaluate(float t) => Color.Lerp(Min, Max, t);

    public static implicit operator ColorRange(Color constant) => new(constant);
}
