namespace Game.Debug;

/// <summary>The label the debug panel shows for an option in place of its member name.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Method | AttributeTargets.Field)]
public class OptionDisplayNameAttribute(string displayName) : Attribute
{
    public string DisplayName { get; } = displayName;
}
