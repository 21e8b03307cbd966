using System.Collections;
using Game.Content;
using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>Sets up the game's mixer (effects and music groups) and its sound list from the synthesized sounds.</summary>
public static class AudioContent
{
    /// <summary>The music's volume in the sound list (the mix sheet's).</summary>
    public const float MusicVolume = SoundMix.MusicVolume;

    // The clips are immutable and take a few hundred milliseconds to synthesize: made once per process, on a worker.
    private static readonly Lazy<Task<Dictionary<AudioType, AudioClip[]>>> Clips =
        new(() => Task.Run(GameSounds.CreateAll));

    /// <summary>The synthesis of every sound, started if it was not yet.</summary>
    internal static Task Synthesis => Clips.Value;

    /// <summary>True once every sound has been synthesized.</summary>
    public static bool Ready => Clips.Value.IsCompletedSuccessfully;

    /// <summary>Starts synthesizing the sounds on a worker thread now (a headless run, which has no window to open).</summary>
    public static void PreloadInBackground() => _ = Clips.Value;

    /// <summary>
    /// Sets up the mixer and the sound list. With <paramref name="waitForClips"/> false the list is filled in by the
    /// process-wide runner once the sounds are ready (a sound asked for before then plays nothing).
    /// </summary>
    public static void Configure(AudioManager manager, bool waitForClips = true)
    {
        var mixer = new AudioMixer("Master");
        mixer.ExposeParameter(AudioManager.EffectsVolumeParameter, 0f);
        mixer.ExposeParameter(AudioManager.MusicVolumeParameter, 0f);
        manager.Mixer = new AudioMixerGroup("Master", mixer);
        manager.EffectsMixer = new AudioMixerGroup("Effects", mixer, AudioManager.EffectsVolumeParameter, manager.Mixer);
        manager.BackgroundMixer = new AudioMixerGroup("Music", mixer, AudioManager.MusicVolumeParameter, manager.Mixer);

        if (waitForClips || Clips.IsValueCreated && Clips.Value.IsCompleted)
            Fill(manager, Clips.Value.GetAwaiter().GetResult());
        else
            OrvoCoroutine.Instance.Coroutine(FillWhenReady(manager));
    }

    private static IEnumerator FillWhenReady(AudioManager manager)
    {
        // Unless they were started earlier, the sounds are made from the second frame on: the synthesis would
        // otherwise compete with the window's opening and the first frame for the processor.
        if (!Clips.IsValueCreated)
            yield return null;
        var task = Clips.Value;
        yield return task;
        if (task.IsCompletedSuccessfully && !manager.IsDestroyed)
            Fill(manager, task.Result);
        else if (task.Exception is { } e)
            World.Current?.Log.Error("The game's sounds could not be made: " + e.GetBaseException().Message);
    }

    /// <summary>Every sound but the music goes through the effects group, so the effects switch and the
    /// advertisements' silence cover it.</summary>
    private static void Fill(AudioManager manager, Dictionary<AudioType, AudioClip[]> clips)
    {
        manager.AllAudioTypes.Clear();
        foreach (var (type, takes) in clips)
        {
            manager.AllAudioTypes.Add(new SerializableAudioType
            {
                AudioType = type,
                AudioClip = takes[0],
                Variants = takes[1..].ToList(),
                Volume = SoundMix.Volume(type),
                PitchVariation = SoundMix.PitchVariation(type),
                VolumeVariationDb = SoundMix.VolumeVariationDb(type),
                MixerGroup = type == AudioType.Music ? manager.BackgroundMixer : manager.EffectsMixer,
            });
        }
    }
}
