using System.ComponentModel;
using System.Reflection;
using Ringlet.Engine;

namespace Game.Debug;

/// <summary>
/// The options the debug panel lists, grouped by category. Categories keep the order in which their first option
/// arrived; within a category options are sorted by priority, ties keeping the order of registration.
/// </summary>
/// <remarks>
/// An option container is any object: its public instance properties of type int, float or an enumeration become
/// number and choice options, its public parameterless void methods buttons, in declaration order. The category
/// comes from <see cref="CategoryAttribute"/>, the label, step, range and priority from the Option*Attribute family.
/// </remarks>
public sealed class DebugOptionsRegistry
{
    /// <summary>The heading of options that name no category.</summary>
    public const string DefaultCategory = "Default";

    private static readonly MethodInfo EnumOptionFactory =
        typeof(DebugOptionsRegistry).GetMethod(nameof(CreateEnumOption), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly List<DebugOption> _options = new();
    private readonly List<DebugOptionCategory> _categories = new();
    private long _nextOrder;
    private bool _dirty;

    /// <summary>The registry the running world's panel shows.</summary>
    public static DebugOptionsRegistry Default => WorldSlots.Current.Get<DebugOptionsRegistry>();

    public IReadOnlyList<DebugOption> Options => _options;

    /// <summary>Grows at every change, so a view can tell when to rebuild what it caches.</summary>
    public int Version { get; private set; }

    /// <summary>The categories and their sorted options; rebuilt only after a change.</summary>
    public IReadOnlyList<DebugOptionCategory> Categories
    {
        get
        {
            if (_dirty)
                Rebuild();
            return _categories;
        }
    }

    public void Add(DebugOption option)
    {
        ArgumentNullException.ThrowIfNull(option);
        if (_options.Contains(option))
            return;
        option.Order = _nextOrder++;
        _options.Add(option);
        Changed();
    }

    public bool Remove(DebugOption option)
    {
        if (!_options.Remove(option))
            return false;
        Changed();
        return true;
    }

    /// <summary>Removes every option read from <paramref name="owner"/>; returns how many went.</summary>
    public int RemoveOwnedBy(object owner)
    {
        var removed = _options.RemoveAll(o => ReferenceEquals(o.Owner, owner));
        if (removed > 0)
            Changed();
        return removed;
    }

    public bool Contains(object owner)
    {
        foreach (var option in _options)
        {
            if (ReferenceEquals(option.Owner, owner))
                return true;
        }
        return false;
    }

    public DebugOption? Find(string category, string name)
    {
        foreach (var option in _options)
        {
            if (option.Category == category && option.Name == name)
                return option;
        }
        return null;
    }

    public DebugOption? Find(string name)
    {
        foreach (var option in _options)
        {
            if (option.Name == name)
                return option;
        }
        return null;
    }

    /// <summary>Adds the options of a container (see the remarks); a container already listed is not added twice.</summary>
    /// <returns>How many options were added.</returns>
    public int AddContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (Contains(container))
            return 0;
        var added = 0;
        foreach (var member in OptionMembers(container.GetType()))
        {
            var option = CreateOption(container, member);
            if (option is null)
                continue;
            ApplyAttributes(option, member);
            option.Owner = container;
            Add(option);
            added++;
        }
        return added;
    }

    public int RemoveContainer(object container) => RemoveOwnedBy(container);

    private void Changed()
    {
        _dirty = true;
        Version++;
    }

    private void Rebuild()
    {
        _dirty = false;
        _categories.Clear();
        foreach (var option in _options)
        {
            DebugOptionCategory? category = null;
            foreach (var c in _categories)
            {
                if (c.Name == option.Category)
                {
                    category = c;
                    break;
                }
            }
            if (category is null)
            {
                category = new DebugOptionCategory(option.Category);
                _categories.Add(category);
            }
            category.MutableOptions.Add(option);
        }
        foreach (var category in _categories)
        {
            category.MutableOptions.Sort(static (a, b) =>
            {
                var byPriority = a.SortPriority.CompareTo(b.SortPriority);
                return byPriority != 0 ? byPriority : a.Order.CompareTo(b.Order);
            });
        }
    }

    /// <summary>Public instance properties and methods, in declaration order (accessor methods sit where their property is declared).</summary>
    private static List<MemberInfo> OptionMembers(Type type)
    {
        var members = new List<(MemberInfo Member, MethodInfo Anchor)>();
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.GetIndexParameters().Length == 0 && property.GetGetMethod() is { } getter)
                members.Add((property, getter));
        }
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (method.IsSpecialName || method.DeclaringType == typeof(object) || method.IsGenericMethodDefinition)
                continue;
            if (method.ReturnType == typeof(void) && method.GetParameters().Length == 0)
                members.Add((method, method));
        }
        members.Sort(static (a, b) =>
        {
            var depth = Depth(a.Anchor.DeclaringType).CompareTo(Depth(b.Anchor.DeclaringType));
            return depth != 0 ? depth : a.Anchor.MetadataToken.CompareTo(b.Anchor.MetadataToken);
        });
        var result = new List<MemberInfo>(members.Count);
        foreach (var (member, _) in members)
            result.Add(member);
        return result;
    }

    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type?.BaseType; t is not null; t = t.BaseType)
            depth++;
        return depth;
    }

    private static DebugOption? CreateOption(object container, MemberInfo member)
    {
        var category = member.GetCustomAttribute<CategoryAttribute>()?.Category;
        if (member is MethodInfo method)
            return DebugOption.Button(category, method.Name, method.CreateDelegate<Action>(container));

        var property = (PropertyInfo)member;
        var getter = property.GetGetMethod()!;
        var setter = property.GetSetMethod();
        var type = property.PropertyType;
        if (type == typeof(int))
        {
            return DebugOption.Integer(category, property.Name, getter.CreateDelegate<Func<int>>(container),
                setter?.CreateDelegate<Action<int>>(container));
        }
        if (type == typeof(float))
        {
            return DebugOption.Float(category, property.Name, getter.CreateDelegate<Func<float>>(container),
                setter?.CreateDelegate<Action<float>>(container));
        }
        if (type.IsEnum)
            return (DebugOption)EnumOptionFactory.MakeGenericMethod(type).Invoke(null, [category, property.Name, container, getter, setter])!;
        return null;
    }

    private static DebugOption CreateEnumOption<T>(string? category, string name, object container, MethodInfo getter, MethodInfo? setter)
        where T : struct, Enum =>
        DebugOption.Choice(category, name, getter.CreateDelegate<Func<T>>(container), setter?.CreateDelegate<Action<T>>(container));

    private static void ApplyAttributes(DebugOption option, MemberInfo member)
    {
        if (member.GetCustomAttribute<OptionDisplayNameAttribute>() is { } display)
            option.Label = display.DisplayName;
        if (member.GetCustomAttribute<OptionSortAttribute>() is { } sort)
            option.SortPriority = sort.Priority;
        if (member.GetCustomAttribute<OptionIncrementAttribute>() is { } increment && increment.Increment > 0)
            option.Increment = increment.Increment;
        if (member.GetCustomAttribute<OptionNumberRangeAttribute>() is { } range)
        {
            option.Min = range.Min;
            option.Max = range.Max;
        }
    }
}
