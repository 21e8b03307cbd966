// Needs this project to reference src/Ringlet.Engine.Raylib and Xunit.SkippableFact; until it does, the file is
// compiled out. Define RINGLET_RAYLIB_AUDIO_TESTS (or drop this #if) once the references are in.
#if RINGLET_RAYLIB_AUDIO_TESTS
using System.Runtime.InteropServices;
using Ringlet.Engine.Raylib;

namespace Ringlet.Engine.Tests.Audio;

/// <summary>raylib has one audio device per process, and these tests point ALSA at their own configuration.</summary>
[CollectionDefinition("raylib audio device", DisableParallelization = true)]
public sealed class RaylibAudioDeviceCollection;

/// <summary>
/// The real raylib device. ALSA reads ~/.asoundrc when a device opens, so each test gives it a HOME of its own: a
/// null sink (a device that accepts sound and plays it nowhere) or a card that does not exist.
/// </summary>
[Collection("raylib audio device")]
public sealed class RaylibAudioDeviceTests
{
    private static AudioClip Tone(string name, float seconds)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 44100f);
        return new AudioClip(name, 44100, 1, samples);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_says_so_once_and_every_call_is_harmless()
    {
        var log = new Log();
        using var device = OpenWithAlsaConfig("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n", log);

        Assert.False(device.IsReady);
        Assert.Equal(1, log.Tail.Count("audio: no sound device, running silent"));
        var clip = Tone("tock", 0.2f);
        Assert.False(device.Preload(clip));
        var voice = device.Play(clip, 1f, 1f, loop: true);
        Assert.Equal(0, voice);
        device.UpdateVoice(voice, 0.5f, 2f, false);
        device.Update(0.016f);
        device.Stop(voice);
        Assert.False(device.IsPlaying(voice));
        Assert.Equal(0, device.LoadedClipCount);
        Assert.Equal(1, log.Tail.Count("audio:"));
    }

    [SkippableFact]
    public void A_null_sink_plays_clips_uploaded_once_as_several_instances_and_keeps_loops_going()
    {
        var log = new Log();
        using var device = OpenWithAlsaConfig("pcm.!default { type null }\nctl.!default { type hw card 0 }\n", log);
        Skip.IfNot(device.IsReady, "ALSA could not open a null sink here (is libasound2 installed?)");

        var music = Tone("music", 2f);
        Assert.True(device.Preload(music));
        var voices = new[] { device.Play(music, 0.5f, 1f, true), device.Play(music, 0.5f, 1.5f, true), device.Play(music, 1f, 0.5f, true) };

        Assert.All(voices, v => Assert.NotEqual(0, v));
        Assert.Equal(3, voices.Distinct().Count());
        Assert.Equal(1, device.LoadedClipCount);
        Assert.Equal(3, device.InstanceCount(music)); // one upload, two aliases
        // The null sink keeps no time and finishes sounds almost at once; raylib does not loop, so frames must
        // start them again. Run frames until that has happened (the deadline only guards a broken device).
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (device.LoopRestarts < 3 && DateTime.UtcNow < deadline)
            device.Update(0.016f);
        Assert.True(device.LoopRestarts >= 3, "looping voices were not restarted");
        Assert.All(voices, v => Assert.True(device.IsPlaying(v)));

        device.UpdateVoice(voices[0], 0f, 2f, loop: true);
        device.Stop(voices[1]);
        Assert.False(device.IsPlaying(voices[1]));
        Assert.True(device.IsPlaying(voices[0]));
        var reused = device.Play(music, 1f, 1f, false);
        Assert.NotEqual(0, reused);
        Assert.Equal(3, device.InstanceCount(music)); // the stopped instance is taken again
        Assert.DoesNotContain(log.Tail.Messages, m => m.StartsWith("audio:", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void Instances_of_one_clip_are_capped_and_an_empty_clip_plays_nothing()
    {
        using var device = OpenWithAlsaConfig("pcm.!default { type null }\nctl.!default { type hw card 0 }\n", new Log());
        Skip.IfNot(device.IsReady, "ALSA could not open a null sink here (is libasound2 installed?)");
        var clip = Tone("coin", 0.1f);

        for (var i = 0; i < RaylibAudioDevice.MaxInstancesPerClip; i++)
            Assert.NotEqual(0, device.Play(clip, 1f, 1f, loop: true));
        Assert.Equal(0, device.Play(clip, 1f, 1f, loop: true));
        Assert.Equal(0, device.Play(new AudioClip("empty", 44100, 1, []), 1f, 1f, false));
        Assert.Equal(RaylibAudioDevice.MaxInstancesPerClip, device.InstanceCount(clip));
        Assert.Equal(1, device.LoadedClipCount);
    }

    /// <summary>Opens the device with a HOME whose .asoundrc is <paramref name="asoundrc"/>, then puts HOME back.</summary>
    private static RaylibAudioDevice OpenWithAlsaConfig(string asoundrc, Log log)
    {
        var home = Directory.CreateTempSubdirectory("ringlet-audio-home-").FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc);
        // ALSA reads the C library's environment, which Environment.SetEnvironmentVariable does not change.
        var original = Environment.GetEnvironmentVariable("HOME");
        SetEnv("HOME", home, 1);
        try
        {
            return RaylibAudioDevice.Open(log);
        }
        finally
        {
            if (original is not null)
                SetEnv("HOME", original, 1);
            Directory.Delete(home, recursive: true);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
#endif
