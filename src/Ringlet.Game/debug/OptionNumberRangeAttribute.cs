namespace Game.Debug;

/// <summary>The smallest and largest value a number option accepts; values outside are clamped.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public class OptionNumberRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = Math.Min(min, max);
    public double Max { get; } = Math.Max(min, max);
}
