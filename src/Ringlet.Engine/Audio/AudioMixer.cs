namespace Ringlet.Engine.Audio;

/// <summary>
/// A mixer with named, exposed volume parameters in decibels. Groups read them to get their gain; the game
/// only ever moves them between a maximum level and silence.
/// </summary>
public sealed class AudioMixer : IAsset
{
    /// <summary>The level that means "no sound at all".</summary>
    public const float SilenceDb = -80f;

    /// <summary>The loudest a parameter may be set (a mixer fader's usual top).</summary>
    public const float MaxDb = 20f;

    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Makes a parameter settable by name, starting at <paramref name="initialDb"/>.</summary>
    public void ExposeParameter(string name, float initialDb = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _parameters[name] = Clamp(initialDb);
    }

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    /// <summary>
    /// Sets an exposed parameter; levels are kept within [−80, +20] dB. Returns false (and changes nothing) when
    /// the mixer exposes no parameter of that name.
    /// </summary>
    public bool SetFloat(string name, float dB)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (float.IsNaN(dB))
            throw new ArgumentException($"The level of \"{name}\" must be a number of decibels, not NaN.", nameof(dB));
        if (!_parameters.ContainsKey(name))
            return false;
        _parameters[name] = Clamp(dB);
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0 dB) when the mixer exposes no parameter of that name.</summary>
    public bool GetFloat(string name, out float dB)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _parameters.TryGetValue(name, out dB);
    }

    /// <summary>Decibels to a linear amplitude factor; −80 dB or below is exactly 0.</summary>
    public static float DecibelsToLinear(float dB) => dB <= SilenceDb ? 0f : MathF.Pow(10f, dB / 20f);

    /// <summary>A linear amplitude factor to decibels; 0 (or anything at or under −80 dB) gives −80.</summary>
    public static float LinearToDecibels(float linear) =>
        linear <= 0f ? SilenceDb : MathF.Max(SilenceDb, 20f * MathF.Log10(linear));

    private static float Clamp(float dB) => Math.Clamp(dB, SilenceDb, MaxDb);

    public override string ToString() => Name;
}
