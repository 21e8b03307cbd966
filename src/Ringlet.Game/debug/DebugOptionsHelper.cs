using System.Linq.Expressions;
using System.Reflection;

namespace Game.Debug;

/// <summary>
/// Lists static members of other classes in the debug panel: a class marked <see cref="AddToDebugPanelAttribute"/>
/// becomes a category named after it, and each of its static int and float fields and properties and parameterless
/// methods marked <see cref="DebugPanelOptionAttribute"/> (public or not) becomes an option of priority 0.
/// </summary>
public static class DebugOptionsHelper
{
    private const BindingFlags StaticMembers = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Scans the game's own code into the game's panel.</summary>
    public static int InitializeOptions() => InitializeOptions(typeof(DebugOptionsHelper).Assembly, DebugOptionsRegistry.Default);

    /// <summary>
    /// Scans <paramref name="assembly"/> into <paramref name="registry"/>. A class scanned before has its old
    /// options replaced, so scanning again never lists anything twice.
    /// </summary>
    /// <returns>How many options were added.</returns>
    public static int InitializeOptions(Assembly assembly, DebugOptionsRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        ArgumentNullException.ThrowIfNull(registry);
        var added = 0;
        foreach (var type in LoadableTypes(assembly))
        {
            if (!type.IsClass || type.ContainsGenericParameters || !type.IsDefined(typeof(AddToDebugPanelAttribute), false))
                continue;
            registry.RemoveOwnedBy(type);
            added += AddClass(type, registry);
        }
        return added;
    }

    private static int AddClass(Type type, DebugOptionsRegistry registry)
    {
        var category = type.Name;
        var options = new List<DebugOption>();
        foreach (var field in InDeclarationOrder(type.GetFields(StaticMembers)))
        {
            if (field.IsDefined(typeof(DebugPanelOptionAttribute), false) && FieldOption(category, field) is { } option)
                options.Add(option);
        }
        foreach (var property in InDeclarationOrder(type.GetProperties(StaticMembers)))
        {
            if (property.IsDefined(typeof(DebugPanelOptionAttribute), false) && PropertyOption(category, property) is { } option)
                options.Add(option);
        }
        foreach (var method in InDeclarationOrder(type.GetMethods(StaticMembers)))
        {
            if (!method.IsDefined(typeof(DebugPanelOptionAttribute), false) || method.IsSpecialName ||
                method.IsGenericMethodDefinition || method.GetParameters().Length != 0)
            {
                continue;
            }
            options.Add(DebugOption.Button(category, method.Name, MethodCall(method)));
        }

        foreach (var option in options)
        {
            option.SortPriority = 0;
            option.Owner = type;
            registry.Add(option);
        }
        return options.Count;
    }

    private static T[] InDeclarationOrder<T>(T[] members) where T : MemberInfo
    {
        Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return members;
    }

    private static DebugOption? FieldOption(string category, FieldInfo field)
    {
        if (field.FieldType == typeof(int))
            return DebugOption.Integer(category, field.Name, FieldGetter<int>(field), FieldSetter<int>(field));
        if (field.FieldType == typeof(float))
            return DebugOption.Float(category, field.Name, FieldGetter<float>(field), FieldSetter<float>(field));
        return null;
    }

    private static DebugOption? PropertyOption(string category, PropertyInfo property)
    {
        if (property.GetIndexParameters().Length != 0 || property.GetGetMethod(true) is not { } getter)
            return null;
        var setter = property.GetSetMethod(true);
        if (property.PropertyType == typeof(int))
            return DebugOption.Integer(category, property.Name, getter.CreateDelegate<Func<int>>(), setter?.CreateDelegate<Action<int>>());
        if (property.PropertyType == typeof(float))
            return DebugOption.Float(category, property.Name, getter.CreateDelegate<Func<float>>(), setter?.CreateDelegate<Action<float>>());
        return null;
    }

    private static Func<T> FieldGetter<T>(FieldInfo field)
    {
        if (field.IsLiteral)
        {
            var constant = (T)field.GetRawConstantValue()!;
            return () => constant;
        }
        return Expression.Lambda<Func<T>>(Expression.Field(null, field)).Compile();
    }

    /// <summary>None for constants and read-only fields: they are shown, not written.</summary>
    private static Action<T>? FieldSetter<T>(FieldInfo field)
    {
        if (field.IsLiteral || field.IsInitOnly)
            return null;
        var value = Expression.Parameter(typeof(T), "value");
        return Expression.Lambda<Action<T>>(Expression.Assign(Expression.Field(null, field), value), value).Compile();
    }

    private static Action MethodCall(MethodInfo method)
    {
        if (method.ReturnType == typeof(void))
            return method.CreateDelegate<Action>();
        // A result nobody reads: call the method and drop what it returns.
        return Expression.Lambda<Action>(Expression.Block(typeof(void), Expression.Call(method))).Compile();
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t is not null)!;
        }
    }

    /// <summary>Marks a class whose static options belong in the debug panel.</summary>
    [AttributeUsage(AttributeTargets.Class, Inherited = false)]
    public sealed class AddToDebugPanelAttribute : Attribute;

    /// <summary>Marks a static field, property or method of an <see cref="AddToDebugPanelAttribute"/> class as an option.</summary>
    [AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = false)]
    public sealed class DebugPanelOptionAttribute : Attribute;
}
