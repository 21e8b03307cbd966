namespace Ringlet.Engine.Objects;

/// <summary>A private field that is part of an object's authored state and is copied when the object is cloned.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}
