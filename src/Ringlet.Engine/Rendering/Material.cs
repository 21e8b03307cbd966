namespace Ringlet.Engine.Rendering;

/// <summary>
/// A shader plus its colour and float properties. Renderers share materials by reference: changing
/// one changes every object drawn with it. Reads and writes by id allocate nothing.
/// </summary>
public sealed class Material : IAsset
{
    private int[] _colorIds = new int[4];
    private Color[] _colors = new Color[4];
    private int _colorCount;
    private int[] _floatIds = new int[4];
    private float[] _floats = new float[4];
    private int _floatCount;
    private Shader _shader;

    public Material(Shader shader, string name = "Material")
    {
        ArgumentNullException.ThrowIfNull(shader);
        _shader = shader;
        Name = name;
        AddDefaults(shader);
    }

    /// <summary>A copy with its own properties, as a template's material duplicated for one object.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _shader = source._shader;
        Name = source.Name;
        _colorIds = (int[])source._colorIds.Clone();
        _colors = (Color[])source._colors.Clone();
        _colorCount = source._colorCount;
        _floatIds = (int[])source._floatIds.Clone();
        _floats = (float[])source._floats.Clone();
        _floatCount = source._floatCount;
    }

    public string Name { get; set; }

    /// <summary>Counts changes to the shader or a property (writing the value it already has is none): whoever kept
    /// a picture drawn with this material can tell whether it still shows it.</summary>
    public int Version { get; private set; }

    /// <summary>Changing the shader keeps the properties already set and adds the new shader's defaults.</summary>
    public Shader Shader
    {
        get => _shader;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _shader))
                return;
            _shader = value;
            AddDefaults(value);
            Version++;
        }
    }

    /// <summary>The main colour, "_BaseColor".</summary>
    public Color Color
    {
        get => GetColor(Shader.BaseColorId);
        set => SetColor(Shader.BaseColorId, value);
    }

    public bool HasProperty(int id) => IndexOf(_colorIds, _colorCount, id) >= 0 || IndexOf(_floatIds, _floatCount, id) >= 0;

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>The colour, or transparent black when the property was never set.</summary>
    public Color GetColor(int id)
    {
        var i = IndexOf(_colorIds, _colorCount, id);
        return i >= 0 ? _colors[i] : Color.Clear;
    }

    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));

    public void SetColor(int id, Color value)
    {
        var i = IndexOf(_colorIds, _colorCount, id);
        if (i < 0)
        {
            i = Append(ref _colorIds, ref _colors, ref _colorCount, id);
        }
        else if (_colors[i] == value)
        {
            return;
        }

        _colors[i] = value;
        Version++;
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    /// <summary>The value, or 0 when the property was never set.</summary>
    public float GetFloat(int id)
    {
        var i = IndexOf(_floatIds, _floatCount, id);
        return i >= 0 ? _floats[i] : 0f;
    }

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public void SetFloat(int id, float value)
    {
        var i = IndexOf(_floatIds, _floatCount, id);
        if (i < 0)
        {
            i = Append(ref _floatIds, ref _floats, ref _floatCount, id);
        }
        else if (_floats[i].Equals(value))
        {
            return;
        }

        _floats[i] = value;
        Version++;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);

    public override string ToString() => $"{Name} ({_shader.Name})";

    private void AddDefaults(Shader shader)
    {
        switch (shader.Kind)
        {
            case ShaderKind.LitOpaque:
            case ShaderKind.LitTransparent:
                SetColorIfMissing(Shader.BaseColorId, Color.White);
                SetFloatIfMissing(Shader.SmoothnessId, 0.5f);
                SetFloatIfMissing(Shader.RimStrengthId, 0.35f);
                break;
            case ShaderKind.Unlit:
                SetColorIfMissing(Shader.BaseColorId, Color.White);
                break;
            case ShaderKind.SkyGradient:
                SetColorIfMissing(Shader.PoleColorId, new Color(0.20f, 0.42f, 0.86f));
                SetColorIfMissing(Shader.HorizonColorId, new Color(0.84f, 0.92f, 1f));
                break;
        }
    }

    private void SetColorIfMissing(int id, Color value)
    {
        if (IndexOf(_colorIds, _colorCount, id) < 0)
        {
            SetColor(id, value);
        }
    }

    private void SetFloatIfMissing(int id, float value)
    {
        if (IndexOf(_floatIds, _floatCount, id) < 0)
        {
            SetFloat(id, value);
        }
    }

    // A handful of properties per material: a linear scan beats hashing.
    private static int IndexOf(int[] ids, int count, int id)
    {
        for (var i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static int Append<T>(ref int[] ids, ref T[] values, ref int count, int id)
    {
        if (count == ids.Length)
        {
            Array.Resize(ref ids, count * 2);
            Array.Resize(ref values, count * 2);
        }

        ids[count] = id;
        return count++;
    }
}
