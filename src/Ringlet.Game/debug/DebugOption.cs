namespace Game.Debug;

/// <summary>
/// One entry of the debug panel: a button, an integer, a float or a choice, with the delegates that read and
/// write what it stands for. An option without a setter is shown but cannot be changed.
/// </summary>
public sealed class DebugOption
{
    private readonly Action? _press;
    private readonly Func<int>? _getInt;
    private readonly Action<int>? _setInt;
    private readonly Func<float>? _getFloat;
    private readonly Action<float>? _setFloat;
    private readonly string[] _choices = [];
    private string? _imGuiLabel;

    private DebugOption(string? category, string name, DebugOptionKind kind)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Category = string.IsNullOrEmpty(category) ? DebugOptionsRegistry.DefaultCategory : category;
        Name = name;
        Label = name;
        Kind = kind;
    }

    private DebugOption(string? category, string name, Action press) : this(category, name, DebugOptionKind.Button) =>
        _press = press ?? throw new ArgumentNullException(nameof(press));

    private DebugOption(string? category, string name, DebugOptionKind kind, Func<int> get, Action<int>? set, string[] choices)
        : this(category, name, kind)
    {
        _getInt = get ?? throw new ArgumentNullException(nameof(get));
        _setInt = set;
        _choices = choices;
    }

    private DebugOption(string? category, string name, Func<float> get, Action<float>? set) : this(category, name, DebugOptionKind.Float)
    {
        _getFloat = get ?? throw new ArgumentNullException(nameof(get));
        _setFloat = set;
    }

    public static DebugOption Button(string? category, string name, Action press) => new(category, name, press);

    public static DebugOption Integer(string? category, string name, Func<int> get, Action<int>? set) =>
        new(category, name, DebugOptionKind.Integer, get, set, []);

    public static DebugOption Float(string? category, string name, Func<float> get, Action<float>? set) => new(category, name, get, set);

    /// <summary>A choice among named entries; <paramref name="get"/> and <paramref name="set"/> speak in entry indices.</summary>
    public static DebugOption Choice(string? category, string name, string[] choices, Func<int> get, Action<int>? set)
    {
        ArgumentNullException.ThrowIfNull(choices);
        return new DebugOption(category, name, DebugOptionKind.Choice, get, set, (string[])choices.Clone());
    }

    /// <summary>A choice among the members of an enumeration, in declaration order.</summary>
    public static DebugOption Choice<T>(string? category, string name, Func<T> get, Action<T>? set) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(get);
        var values = Enum.GetValues<T>();
        Action<int>? setIndex = null;
        if (set is not null)
        {
            setIndex = index =>
            {
                if ((uint)index < (uint)values.Length)
                    set(values[index]);
            };
        }
        return new DebugOption(category, name, DebugOptionKind.Choice, () => Array.IndexOf(values, get()), setIndex, Enum.GetNames<T>());
    }

    public string Category { get; }
    public string Name { get; }
    public DebugOptionKind Kind { get; }

    /// <summary>What the panel shows; the member name unless a display name was given.</summary>
    public string Label
    {
        get;
        set
        {
            field = string.IsNullOrEmpty(value) ? Name : value;
            _imGuiLabel = null;
        }
    }

    /// <summary>Lower comes first within the category; equal priorities keep the order of registration.</summary>
    public int SortPriority { get; set; }

    /// <summary>The step of the number field's buttons.</summary>
    public double Increment { get; set; } = 1;

    public double? Min { get; set; }
    public double? Max { get; set; }

    /// <summary>The object (or type) the option was read from, so its options can be removed together.</summary>
    public object? Owner { get; set; }

    /// <summary>Registration order, the tie-breaker of the sort.</summary>
    internal long Order { get; set; }

    public bool IsReadOnly => Kind switch
    {
        DebugOptionKind.Button => false,
        DebugOptionKind.Float => _setFloat is null,
        _ => _setInt is null,
    };

    public IReadOnlyList<string> Choices => _choices;

    internal string[] ChoiceArray => _choices;

    /// <summary>The label with a hidden part that keeps ImGui's widget identifiers unique across categories.</summary>
    internal string ImGuiLabel => _imGuiLabel ??= Label + "##" + Category + "/" + Name;

    public void Press()
    {
        RequireKind(DebugOptionKind.Button);
        _press!();
    }

    /// <summary>The value of an integer option, or the selected index of a choice (-1 when none matches).</summary>
    public int GetInt()
    {
        if (Kind is not (DebugOptionKind.Integer or DebugOptionKind.Choice))
            throw new InvalidOperationException($"Option '{Name}' is a {Kind} option, not an integer or a choice.");
        return _getInt!();
    }

    /// <summary>Writes an integer (clamped to the range) or selects a choice by index; read-only options ignore it.</summary>
    public void SetInt(int value)
    {
        if (Kind is not (DebugOptionKind.Integer or DebugOptionKind.Choice))
            throw new InvalidOperationException($"Option '{Name}' is a {Kind} option, not an integer or a choice.");
        if (_setInt is null)
            return;
        if (Kind == DebugOptionKind.Choice)
        {
            if ((uint)value < (uint)_choices.Length)
                _setInt(value);
            return;
        }
        _setInt(ClampInt(value));
    }

    public float GetFloat()
    {
        RequireKind(DebugOptionKind.Float);
        return _getFloat!();
    }

    /// <summary>Writes a float clamped to the range; not-a-number and read-only options are ignored.</summary>
    public void SetFloat(float value)
    {
        RequireKind(DebugOptionKind.Float);
        if (_setFloat is null || float.IsNaN(value))
            return;
        if (Min is { } min && value < min)
            value = (float)min;
        if (Max is { } max && value > max)
            value = (float)max;
        _setFloat(value);
    }

    private int ClampInt(int value)
    {
        if (Min is { } min && value < min)
            value = (int)Math.Ceiling(Math.Max(min, int.MinValue));
        if (Max is { } max && value > max)
            value = (int)Math.Floor(Math.Min(max, int.MaxValue));
        return value;
    }

    private void RequireKind(DebugOptionKind kind)
    {
        if (Kind != kind)
            throw new InvalidOperationException($"Option '{Name}' is a {Kind} option, not a {kind} option.");
    }

    public override string ToString() => $"{Category}/{Name} ({Kind})";
}
