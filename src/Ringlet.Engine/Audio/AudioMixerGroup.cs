namespace Ringlet.Engine.Audio;

/// <summary>
/// An output group of a mixer. Its volume follows one exposed parameter of its mixer (or stays at 0 dB when it
/// follows none), and a group routed into a parent is also scaled by the parent's gain.
/// </summary>
public sealed class AudioMixerGroup : IAsset
{
    public AudioMixerGroup(string name, AudioMixer mixer, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(mixer);
        if (volumeParameter is not null && !mixer.HasParameter(volumeParameter))
        {
            throw new ArgumentException(
                $"Mixer \"{mixer.Name}\" exposes no parameter \"{volumeParameter}\" for group \"{name}\".", nameof(volumeParameter));
        }

        Name = name;
        Mixer = mixer;
        VolumeParameter = volumeParameter;
        Parent = parent;
    }

    public string Name { get; }

    public AudioMixer Mixer { get; }

    /// <summary>The exposed parameter this group's fader follows, or null for a fixed 0 dB.</summary>
    public string? VolumeParameter { get; }

    /// <summary>The group this one is routed into, or null for a top-level group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>This group's own level in decibels (0 when it follows no parameter).</summary>
    public float VolumeDb => VolumeParameter is not null && Mixer.GetFloat(VolumeParameter, out var dB) ? dB : 0f;

    /// <summary>The linear gain a source routed here gets: this group's level times every parent's.</summary>
    public float Gain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group is not null && gain > 0f; group = group.Parent)
                gain *= AudioMixer.DecibelsToLinear(group.VolumeDb);
            return gain;
        }
    }

    public override string ToString() => Name;
}
