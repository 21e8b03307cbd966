using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>One entry of the sound list: which sound, its clip (or where to load it), its volume and output group.</summary>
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
}
