namespace Ringlet.Engine.Injection;

/// <summary>Marks an injection method: the container calls it with resolved parameters.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute
{
}
