/*
 * Turns a reflected field or property into a pair of compiled delegates that read and write it on
 * whichever object is passed in. Create rejects members it cannot handle, classifies the value
 * type with KindOf and has Getter and Setter build expression trees; enumerations and vector-like
 * types get a further wrapper that converts to an index or a Vector4. The delegates are stored
 * untyped, and Kind records their real signature, so the accessors check Kind before they cast. An
 * instance keeps no target, so one can serve all objects of the declaring type.
 */
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Color = Ringlet.Engine.Mathematics.Color;

namespace Game.Debug;

/// <summary>
/// One public field or property as the object inspector reads and writes it, through delegates compiled once per
/// type (no reflection and no boxing on the editable paths). Vector-like values (vectors, rotations, colours)
/// travel as a <see cref="System.Numerics.Vector4"/>; choices as the index of an enumeration member.
/// </summary>
public sealed class InspectorMember
{
    /// <summary>
    /// A Func from object to the type that Kind implies: int for Integer and Choice, float, bool or
    /// string for those kinds, Vector4 for the vector-like ones and object for Other. Create and
    /// the public accessors must agree on this, or the cast in Get fails.
    /// </summary>
    private readonly Delegate _get;
    /// <summary>
    /// An Action taking the target and the same value type as the getter returns; null marks the
    /// member as read-only.
    /// </summary>
    private readonly Delegate? _set;

    private InspectorMember(MemberInfo member, Type valueType, InspectorValueKind kind, Delegate get, Delegate? set, string[]? choices)
    {
        Member = member;
        Name = member.Name;
        ValueType = valueType;
        Kind = kind;
        _get = get;
        _set = set;
        ChoiceNames = choices ?? [];
        HiddenLabel = "##" + member.Name;
    }

    public MemberInfo Member { get; }
    public string Name { get; }
    public Type ValueType { get; }
    public InspectorValueKind Kind { get; }

    /// <summary>False for read-only members and for every <see cref="InspectorValueKind.Other"/> value.</summary>
    public bool CanWrite => _set is not null;

    /// <summary>The members of the enumeration of a choice, in declaration order.</summary>
    public IReadOnlyList<string> ChoiceNames { get; }

    /// <summary>
    /// The cast holds because the constructor stores a string array, an empty one for members that
    /// are not choices. Callers receive the shared array itself and must not change it.
    /// </summary>
    internal string[] ChoiceArray => (string[])ChoiceNames;

    /// <summary>An ImGui label that shows nothing and names the widget.</summary>
    internal string HiddenLabel { get; }

    public int GetInt(object target) => Get<int>(target, InspectorValueKind.Integer);
    /// <summary>
    /// A double member is narrowed to float here and widened again by SetFloat, so a stored 0.1
    /// that is read and written back becomes about 0.100000001.
    /// </summary>
    public float GetFloat(object target) => Get<float>(target, InspectorValueKind.Float);
    public bool GetBool(object target) => Get<bool>(target, InspectorValueKind.Boolean);
    public string? GetText(object target) => Get<string?>(target, InspectorValueKind.Text);

    /// <summary>The index of the current value among <see cref="ChoiceNames"/>, or -1 for a value with no name.</summary>
    public int GetChoice(object target) => Get<int>(target, InspectorValueKind.Choice);

    /// <summary>A vector, rotation (x, y, z, w) or colour (r, g, b, a), unused components zero.</summary>
    public Vector4 GetVector(object target)
    {
        // Several kinds share the Vector4 delegate, so the check is for the whole group and Get,
        // which compares with a single kind, cannot be used.
        if (!IsVectorLike(Kind))
            throw WrongKind("a vector");
        return ((Func<object, Vector4>)_get)(target);
    }

    /// <summary>The value as the inspector prints it: "null" for none.</summary>
    public string GetDisplayText(object target) => Kind switch
    {
        InspectorValueKind.Choice => GetChoice(target) is var index && index >= 0 ? ChoiceNames[index] : "?",
        InspectorValueKind.Integer => GetInt(target).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InspectorValueKind.Float => GetFloat(target).ToString(System.Globalization.CultureInfo.InvariantCulture),
        InspectorValueKind.Boolean => GetBool(target) ? "true" : "false",
        InspectorValueKind.Text => GetText(target) ?? "null",
        InspectorValueKind.Other => OtherText(((Func<object, object?>)_get)(target)),
        _ => GetVector(target).ToString(),
    };

    /// <summary>A collection by its type and size (its own text is only its type's name); anything else by its text.</summary>
    private static string OtherText(object? value) => value switch
    {
        null => "null",
        string text => text,
        System.Collections.ICollection collection => FriendlyName(value.GetType()) + " [" + collection.Count + "]",
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Recursion spells out nested type arguments: a List of int is named "List`1" by the runtime
    /// and becomes "List&lt;Int32&gt;", which OtherText prints as "List&lt;Int32&gt; [3]" when it
    /// holds three items.
    /// </summary>
    private static string FriendlyName(Type type)
    {
        if (!type.IsGenericType)
            return type.Name;
        var name = type.Name;
        var tick = name.IndexOf('`');
        // A generic type nested in another can have no tick in its own name, as with the
        // Enumerator of List; its name is then used whole.
        return (tick >= 0 ? name[..tick] : name) + "<" + string.Join(", ", type.GetGenericArguments().Select(FriendlyName)) + ">";
    }

    public bool SetInt(object target, int value) => Set(target, value, InspectorValueKind.Integer);
    /// <summary>
    /// NaN is refused before the kind is looked at; infinities are passed on to the member.
    /// </summary>
    public bool SetFloat(object target, float value) => !float.IsNaN(value) && Set(target, value, InspectorValueKind.Float);
    public bool SetBool(object target, bool value) => Set(target, value, InspectorValueKind.Boolean);
    public bool SetText(object target, string? value) => Set(target, value, InspectorValueKind.Text);

    /// <summary>Selects an enumeration member by index; an index outside the list is refused.</summary>
    public bool SetChoice(object target, int index) =>
        (uint)index < (uint)ChoiceNames.Count && Set(target, index, InspectorValueKind.Choice);

    /// <summary>Writes a vector-like value; a rotation is normalised (a zero one becomes the identity).</summary>
    public bool SetVector(object target, Vector4 value)
    {
        if (!IsVectorLike(Kind))
            throw WrongKind("a vector");
        // All four components are tested, even those the member's type lacks: a Vector2 edit with
        // NaN in Z is refused too.
        if (_set is null || float.IsNaN(value.X) || float.IsNaN(value.Y) || float.IsNaN(value.Z) || float.IsNaN(value.W))
            return false;
        ((Action<object, Vector4>)_set)(target, value);
        return true;
    }

    /// <summary>How the inspector handles a value of <paramref name="type"/>.</summary>
    public static InspectorValueKind KindOf(Type type)
    {
        if (type == typeof(int))
            return InspectorValueKind.Integer;
        // Both types travel as float; Getter and Setter add the conversion for double.
        if (type == typeof(float) || type == typeof(double))
            return InspectorValueKind.Float;
        if (type == typeof(bool))
            return InspectorValueKind.Boolean;
        if (type == typeof(string))
            return InspectorValueKind.Text;
        // Flags enumerations are left out because a combined value such as 1 | 2 = 3 may match no
        // single name; they fall through to Other and are only displayed.
        if (type.IsEnum && !type.IsDefined(typeof(FlagsAttribute), false))
            return InspectorValueKind.Choice;
        if (type == typeof(Vector2))
            return InspectorValueKind.Vector2;
        if (type == typeof(Vector3))
            return InspectorValueKind.Vector3;
        if (type == typeof(Vector4))
            return InspectorValueKind.Vector4;
        if (type == typeof(Quaternion))
            return InspectorValueKind.Quaternion;
        if (type == typeof(Color))
            return InspectorValueKind.Color;
        return InspectorValueKind.Other;
    }

    /// <summary>Reads a public instance field or property of a class; null for members the inspector cannot read.</summary>
    public static InspectorMember? Create(MemberInfo member)
    {
        Type valueType;
        bool writable;
        switch (member)
        {
            case FieldInfo field when !field.IsStatic:
                valueType = field.FieldType;
                writable = !field.IsInitOnly && !field.IsLiteral;
                break;
            // Only public accessors count, so a property with a private setter is readable but not
            // writable. Indexers are excluded because reading one needs arguments.
            case PropertyInfo property when property.GetGetMethod() is { IsStatic: false } && property.GetIndexParameters().Length == 0:
                valueType = property.PropertyType;
                writable = property.GetSetMethod() is not null;
                break;
            default:
                return null;
        }
        // The delegates cast the target from object, and for a struct that yields a copy, so a
        // write would be lost. By-ref, pointer and ref struct values cannot be boxed or used as
        // the delegates' type argument.
        if (member.DeclaringType is not { IsValueType: false } || valueType.IsByRef || valueType.IsPointer || valueType.IsByRefLike)
            return null;

        var kind = KindOf(valueType);
        switch (kind)
        {
            case InspectorValueKind.Integer:
                return Typed<int>(member, valueType, kind, writable);
            case InspectorValueKind.Float:
                return Typed<float>(member, valueType, kind, writable);
            case InspectorValueKind.Boolean:
                return Typed<bool>(member, valueType, kind, writable);
            case InspectorValueKind.Text:
                return Typed<string?>(member, valueType, kind, writable);
            case InspectorValueKind.Choice:
                return EnumChoice(member, valueType, writable);
            // No setter is built even when the member itself is writable, which is what keeps
            // CanWrite false for this kind.
            case InspectorValueKind.Other:
                return new InspectorMember(member, valueType, kind, Getter<object?>(member), null, null);
            default:
                return VectorLike(member, valueType, kind, writable);
        }
    }

    private static InspectorMember Typed<T>(MemberInfo member, Type valueType, InspectorValueKind kind, bool writable) =>
        new(member, valueType, kind, Getter<T>(member), writable ? Setter<T>(member) : null, null);

    private static InspectorMember EnumChoice(MemberInfo member, Type enumType, bool writable)
    {
        // Names and values both come sorted by unsigned value, so the same position in each
        // belongs to the same member. With High = 20 declared before Low = 10, index 0 is Low and
        // index 1 is High.
        var names = Enum.GetNames(enumType);
        var rawValues = Enum.GetValuesAsUnderlyingType(enumType);
        var values = new long[rawValues.Length];
        for (var i = 0; i < values.Length; i++)
            values[i] = Convert.ToInt64(rawValues.GetValue(i), System.Globalization.CultureInfo.InvariantCulture);
        var get = Getter<long>(member);
        // A value without a name gives -1, which GetDisplayText prints as "?". When two names
        // share a value, the first of them is reported.
        Func<object, int> getIndex = target => Array.IndexOf(values, get(target));
        Action<object, int>? setIndex = null;
        if (writable)
        {
            var set = Setter<long>(member);
            // The index is not checked here; SetChoice has already refused anything outside the
            // list.
            setIndex = (target, index) => set(target, values[index]);
        }
        return new InspectorMember(member, enumType, InspectorValueKind.Choice, getIndex, setIndex, names);
    }

    private static InspectorMember VectorLike(MemberInfo member, Type valueType, InspectorValueKind kind, bool writable)
    {
        Delegate get;
        // Stays null for a read-only member, so SetVector returns false.
        Delegate? set = null;
        switch (kind)
        {
            case InspectorValueKind.Vector2:
            {
                var g = Getter<Vector2>(member);
                get = (Func<object, Vector4>)(t => { var v = g(t); return new Vector4(v.X, v.Y, 0, 0); });
                if (writable)
                {
                    var s = Setter<Vector2>(member);
                    set = (Action<object, Vector4>)((t, v) => s(t, new Vector2(v.X, v.Y)));
                }
                break;
            }
            case InspectorValueKind.Vector3:
            {
                var g = Getter<Vector3>(member);
                get = (Func<object, Vector4>)(t => new Vector4(g(t), 0));
                if (writable)
                {
                    var s = Setter<Vector3>(member);
                    set = (Action<object, Vector4>)((t, v) => s(t, new Vector3(v.X, v.Y, v.Z)));
                }
                break;
            }
            case InspectorValueKind.Vector4:
                // The member's own type already matches the delegate's, so no wrapper is needed.
                get = Getter<Vector4>(member);
                set = writable ? Setter<Vector4>(member) : null;
                break;
            case InspectorValueKind.Quaternion:
            {
                var g = Getter<Quaternion>(member);
                get = (Func<object, Vector4>)(t => { var q = g(t); return new Vector4(q.X, q.Y, q.Z, q.W); });
                if (writable)
                {
                    var s = Setter<Quaternion>(member);
                    // Normalising happens on the way in, so an edit of one component rescales the
                    // others: (0, 0, 3, 4) is stored as (0, 0, 0.6, 0.8).
                    set = (Action<object, Vector4>)((t, v) => s(t, Normalised(v)));
                }
                break;
            }
            // Color is the one kind left. Another vector-like kind needs its own case here as well
            // as an entry in KindOf and IsVectorLike.
            default:
            {
                var g = Getter<Color>(member);
                get = (Func<object, Vector4>)(t => g(t).ToVector4());
                if (writable)
                {
                    var s = Setter<Color>(member);
                    set = (Action<object, Vector4>)((t, v) => s(t, new Color(v.X, v.Y, v.Z, v.W)));
                }
                break;
            }
        }
        return new InspectorMember(member, valueType, kind, get, set, null);
    }

    /// <summary>A rotation must stay of unit length, or every child it turns is skewed and scaled.</summary>
    private static Quaternion Normalised(Vector4 v)
    {
        var length = v.Length();
        // Near-zero lengths would make the division meaningless, and components around 1e30
        // overflow the squared sum to infinity; both give the identity.
        return length > 1e-6f && float.IsFinite(length) ? new Quaternion(v.X / length, v.Y / length, v.Z / length, v.W / length) : Quaternion.Identity;
    }

    /// <summary>
    /// Compiles the equivalent of target =&gt; (T)((DeclaringType)target).Member. Compiling is
    /// costly beside a call, so the result is meant to be kept. A target of another class fails in
    /// the cast.
    /// </summary>
    private static Func<object, T> Getter<T>(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        Expression access = Access(Expression.Convert(target, member.DeclaringType!), member);
        // Needed for double to float, enumeration to long, and values read as object; an
        // expression tree does not insert such conversions itself.
        if (access.Type != typeof(T))
            access = Expression.Convert(access, typeof(T));
        return Expression.Lambda<Func<object, T>>(access, target).Compile();
    }

    private static Action<object, T> Setter<T>(MemberInfo member)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(T), "value");
        var access = Access(Expression.Convert(target, member.DeclaringType!), member);
        // The reverse of the getter's conversion: float to double, or long to the enumeration
        // type.
        Expression assigned = access.Type == typeof(T) ? value : Expression.Convert(value, access.Type);
        return Expression.Lambda<Action<object, T>>(Expression.Assign(access, assigned), target, value).Compile();
    }

    private static MemberExpression Access(Expression target, MemberInfo member) =>
        member is FieldInfo field ? Expression.Field(target, field) : Expression.Property(target, (PropertyInfo)member);

    private T Get<T>(object target, InspectorValueKind kind)
    {
        if (Kind != kind)
            throw WrongKind(kind.ToString());
        return ((Func<object, T>)_get)(target);
    }

    /// <summary>
    /// A wrong kind throws even on a read-only member, while false means only that there is no
    /// setter. True says the setter ran, not that the property kept the value; whatever the setter
    /// throws reaches the caller.
    /// </summary>
    private bool Set<T>(object target, T value, InspectorValueKind kind)
    {
        if (Kind != kind)
            throw WrongKind(kind.ToString());
        if (_set is null)
            return false;
        ((Action<object, T>)_set)(target, value);
        return true;
    }

    /// <summary>
    /// Must list the same kinds that Create hands to VectorLike, since this check is what guards
    /// the Vector4 casts.
    /// </summary>
    private static bool IsVectorLike(InspectorValueKind kind) =>
        kind is InspectorValueKind.Vector2 or InspectorValueKind.Vector3 or InspectorValueKind.Vector4 or InspectorValueKind.Quaternion
            or InspectorValueKind.Color;

    private InvalidOperationException WrongKind(string asked) =>
        new($"'{Name}' is a {Kind} value, not {asked}.");

    public override string ToString() => $"{Name} ({Kind})";
}
