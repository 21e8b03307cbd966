using Game.Content;
using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>Sets up the game's mixer (effects and music groups) and its sound list from the synthesized sounds.</summary>
public static class AudioContent
{
    /// <summary>The music sits under the effects; the synthesized clips all peak at the same level.</summary>
    public const float MusicVolume = 0.45f;

    // The clips are immutable and take a few hundred milliseconds to synthesize: make them once per process.
    private static readonly Lazy<Dictionary<AudioType, AudioClip>> Clips = new(GameSounds.CreateAll);

    /// <summary>Starts synthesizing the sounds on a worker thread, so the first frame does not wait for them.</summary>
    public static void PreloadInBackground() => _ = Task.Run(() => Clips.Value);

    public static void Configure(AudioManager manager)
    {
        var mixer = new AudioMixer("Master");
        mixer.ExposeParameter(AudioManager.EffectsVolumeParameter, 0f);
        mixer.ExposeParameter(AudioManager.MusicVolumeParameter, 0f);
        manager.Mixer = new AudioMixerGroup("Master", mixer);
        manager.EffectsMixer = new AudioMixerGroup("Effects", mixer, AudioManager.EffectsVolumeParameter, manager.Mixer);
        manager.BackgroundMixer = new AudioMixerGroup("Music", mixer, AudioManager.MusicVolumeParameter, manager.Mixer);

        manager.AllAudioTypes.Clear();
        foreach (var (type, clip) in Clips.Value)
        {
            var music = type == AudioType.Music;
            manager.AllAudioTypes.Add(new SerializableAudioType
            {
                AudioType = type,
                AudioClip = clip,
                Volume = music ? MusicVolume : 1f,
                MixerGroup = music ? manager.BackgroundMixer : manager.EffectsMixer,
            });
        }
    }
}
