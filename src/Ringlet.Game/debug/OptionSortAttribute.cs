namespace Game.Debug;

/// <summary>Where an option stands within its category: lower priorities come first.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Field)]
public class OptionSortAttribute(int priority) : Attribute
{
    public int Priority { get; } = priority;
}
