namespace Game.Debug;

/// <summary>The step of a number option's minus and plus buttons.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public class OptionIncrementAttribute(double increment) : Attribute
{
    public double Increment { get; } = increment;
}
