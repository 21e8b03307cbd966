namespace Ringlet.Engine.Animation;

/// <summary>
/// Holds a controller and named parameters (bool, float, int, trigger) by id. The animator plays no
/// clips itself: the game's pose components read the parameters and pose their objects. A parameter
/// that was never set reads as false or 0. Reads and writes by id allocate nothing once a parameter exists.
/// </summary>
public sealed class Animator : Component
{
    [SerializeField] private RuntimeAnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    private readonly Dictionary<int, Parameter> _parameters = new();

    /// <summary>The id of a parameter name: the same name always gives the same id (CRC-32 of its UTF-16 text).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var crc = 0xFFFFFFFFu;
        foreach (var c in name)
        {
            crc = Step(crc, (byte)c);
            crc = Step(crc, (byte)(c >> 8));
        }
        return unchecked((int)~crc);

        static uint Step(uint crc, byte b)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            return crc;
        }
    }

    /// <summary>The controller; an override controller may be installed over the original at any time.</summary>
    public RuntimeAnimatorController? RuntimeAnimatorController
    {
        get => _controller;
        set => _controller = value;
    }

    /// <summary>Playback speed for pose components that animate over time.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public int ParameterCount => _parameters.Count;

    public bool HasParameter(int id) => _parameters.ContainsKey(id);

    public AnimatorControllerParameterType? GetParameterType(int id) =>
        _parameters.TryGetValue(id, out var p) ? p.Type : null;

    public void SetBool(int id, bool value) => Set(id, AnimatorControllerParameterType.Bool, value ? 1 : 0);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public bool GetBool(int id) => Get(id) != 0;
    public bool GetBool(string name) => GetBool(StringToHash(name));

    public void SetFloat(int id, float value) => Set(id, AnimatorControllerParameterType.Float, value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => (float)Get(id);
    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public void SetInteger(int id, int value) => Set(id, AnimatorControllerParameterType.Int, value);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public int GetInteger(int id) => (int)Get(id);
    public int GetInteger(string name) => GetInteger(StringToHash(name));

    /// <summary>Raises a trigger; it stays raised until a pose component consumes it or it is reset.</summary>
    public void SetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 1);
    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 0);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    /// <summary>True once per raise: reports whether the trigger was raised and lowers it.</summary>
    public bool ConsumeTrigger(int id)
    {
        if (!_parameters.TryGetValue(id, out var p) || p.Type != AnimatorControllerParameterType.Trigger || p.Value == 0)
            return false;
        _parameters[id] = p with { Value = 0 };
        return true;
    }

    private void Set(int id, AnimatorControllerParameterType type, double value) => _parameters[id] = new Parameter(type, value);

    private double Get(int id) => _parameters.TryGetValue(id, out var p) ? p.Value : 0;

    private readonly record struct Parameter(AnimatorControllerParameterType Type, double Value);
}
