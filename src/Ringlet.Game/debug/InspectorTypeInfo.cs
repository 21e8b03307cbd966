using System.Collections.Concurrent;
using System.Reflection;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The members the object inspector lists for a type, found once per type: public instance fields, then public
/// readable properties, base classes first, each in declaration order. What every component has
/// (<see cref="Component"/>'s own members) is left out: the inspector shows those itself; so is the engine world,
/// which every object points to.
/// </summary>
public sealed class InspectorTypeInfo
{
    private static readonly ConcurrentDictionary<Type, InspectorTypeInfo> Cache = new();

    private InspectorTypeInfo(Type type)
    {
        Type = type;
        DisplayName = type.Name;
        Members = FindMembers(type);
    }

    public Type Type { get; }

    /// <summary>The type's short name, as headings show it.</summary>
    public string DisplayName { get; }

    public IReadOnlyList<InspectorMember> Members { get; }

    public static InspectorTypeInfo For(Type type) => Cache.GetOrAdd(type, static t => new InspectorTypeInfo(t));

    public InspectorMember? Find(string name)
    {
        foreach (var member in Members)
        {
            if (member.Name == name)
                return member;
        }
        return null;
    }

    private static InspectorMember[] FindMembers(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            chain.Insert(0, t);

        var members = new List<InspectorMember>();
        const BindingFlags declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        foreach (var t in chain)
        {
            var fields = t.GetFields(declared);
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var field in fields)
            {
                if (field.FieldType != typeof(World) && InspectorMember.Create(field) is { } member)
                    members.Add(member);
            }
        }
        foreach (var t in chain)
        {
            var properties = t.GetProperties(declared);
            Array.Sort(properties, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var property in properties)
            {
                // An override is listed once, where the property was first declared.
                if (property.GetGetMethod() is { } getter && getter.GetBaseDefinition().DeclaringType != t)
                    continue;
                if (property.PropertyType != typeof(World) && InspectorMember.Create(property) is { } member)
                    members.Add(member);
            }
        }
        return members.ToArray();
    }
}
