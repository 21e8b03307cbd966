using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>
/// One entry of the sound list: which sound, its clip (or where to load it), its volume and output group; then how a
/// frequent sound varies from play to play: further takes played in turn with the clip, and a pitch and level that
/// move a little each time.
/// </summary>
[Serializable]
public sealed class SerializableAudioType
{
    public AudioType AudioType;
    public AudioClip? AudioClip;
    public string Guid = "";
    public string ResourcesPath = "";
    public bool LoadFromResources;
    public float Volume = 1f;
    public AudioMixerGroup? MixerGroup;

    /// <summary>Further takes of a clip given directly, played in turn after <see cref="AudioClip"/>.</summary>
    public List<AudioClip> Variants = new();

    /// <summary>Each play's pitch moves by up to this fraction either way (0: exact).</summary>
    public float PitchVariation;

    /// <summary>Each play's level moves by up to this many decibels either way (0: exact).</summary>
    public float VolumeVariationDb;

    [NonSerialized] private int _nextTake;

    /// <summary>The clip for the next play: <see cref="AudioClip"/> and the <see cref="Variants"/> in turn.</summary>
    internal AudioClip? NextClip()
    {
        if (Variants.Count == 0)
            return AudioClip;
        var take = _nextTake;
        _nextTake = (take + 1) % (Variants.Count + 1);
        return take == 0 ? AudioClip : Variants[take - 1];
    }
}
