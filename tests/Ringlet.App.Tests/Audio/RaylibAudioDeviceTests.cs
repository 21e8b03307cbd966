using System.Diagnostics;
using System.Runtime.InteropServices;
using Ringlet.Engine;
using Ringlet.Engine.Raylib;

namespace Ringlet.App.Tests.Audio;

/// <summary>raylib has one audio device per process, and these tests point ALSA at their own configuration.</summary>
[CollectionDefinition("raylib audio device", DisableParallelization = true)]
public sealed class RaylibAudioDeviceCollection;

/// <summary>
/// The real raylib device. ALSA reads ~/.asoundrc when a device opens, so each test gives it a HOME of its own: a
/// null sink (a device that takes sound and plays it nowhere, as fast as it is asked) or a card that does not exist.
/// </summary>
[Collection("raylib audio device")]
public sealed class RaylibAudioDeviceTests
{
    private const string NullSink = "pcm.!default { type null }\nctl.!default { type hw card 0 }\n";

    private static AudioClip Tone(string name, float seconds, float amplitude = 0.5f, float frequency = 200f)
    {
        var samples = new float[(int)(44100 * seconds)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * frequency * i / 44100f);
        return new AudioClip(name, 44100, 1, samples);
    }

    [Fact]
    public void Without_a_sound_device_the_game_runs_silent_says_so_once_and_every_call_is_harmless()
    {
        var log = new Log();
        using (var device = OpenWithAlsaConfig("pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n", log))
        {
            Assert.False(device.IsReady);
            Assert.Equal(1, log.Tail.Count(RaylibAudioDevice.SilentMessage));
            var clip = Tone("tock", 0.2f);
            var voice = device.Play(clip, 1f, 1f, loop: true);
            Assert.Equal(0, voice);
            device.UpdateVoice(voice, 0.5f, 2f, false);
            device.Update(0.016f);
            device.Stop(voice);
            Assert.False(device.IsPlaying(voice));
            Assert.Null(device.Limiter);
            Assert.Equal(1, log.Tail.Count("audio:"));
        }
        // Closed properly: the next start opens again.
        using var again = OpenWithAlsaConfig("pcm.!default { type hw card 99 }\n", new Log());
        Assert.False(again.IsReady);
    }

    [SkippableFact]
    public void A_null_sink_pulls_the_mix_through_the_stream_and_the_limiter_sees_exactly_what_the_mixer_made()
    {
        var log = new Log();
        using var device = OpenWithAlsaConfig(NullSink, log);
        Skip.IfNot(device.IsReady, "ALSA could not open a null sink here (is libasound2 installed?)");

        // A mono tone in the centre comes out at 0.707 of its level a side. At 2.83 it is twice the −1 dBFS ceiling
        // there, so the limiter takes off 6 dB exactly, unless raylib's own pan stage changed the level on the way.
        var ceiling = device.Limiter!.Ceiling;
        var music = Tone("music", 0.5f, amplitude: 2f * ceiling / MixingAudioBackend.CentreGain);
        var loop = device.Play(music, 1f, 1f, loop: true);
        var shot = device.Play(Tone("tock", 0.05f, 0.001f), 1f, 1f, loop: false);
        Assert.NotEqual(0, loop);
        Assert.NotEqual(0, shot);

        // The null sink keeps no time: it takes frames as fast as the mixer makes them. Wait for a few loop
        // lengths of them (the deadline only guards a broken device).
        var clock = Stopwatch.StartNew();
        while ((device.MixedFrames < 4 * RaylibAudioDevice.StreamSampleRate / 2 || device.IsPlaying(shot)) && clock.Elapsed.TotalSeconds < 10)
        {
            device.Update(0.016f);
            Thread.Sleep(5);
        }

        Assert.True(device.MixedFrames >= 4 * RaylibAudioDevice.StreamSampleRate / 2, "the audio thread did not pull the mix");
        Assert.True(device.LimitedFrames > 0, "the mixed-audio processor never ran");
        Assert.False(device.IsPlaying(shot)); // the one-shot played out on the audio thread and the game heard of it
        Assert.True(device.IsPlaying(loop));
        Assert.InRange(device.Limiter.MaxReductionDb, -6.12f, -5.92f);
        Assert.Equal(0, device.Limiter.ClampedSamples);
        Assert.DoesNotContain(log.Tail.Messages, m => m.StartsWith("audio:", StringComparison.Ordinal));

        device.Stop(loop);
        Assert.False(device.IsPlaying(loop));

        // A second device in the same process runs silent and leaves the first alone.
        using (var second = RaylibAudioDevice.Open(log))
        {
            Assert.False(second.IsReady);
            Assert.Equal(1, log.Tail.Count(RaylibAudioDevice.AlreadyOpenMessage));
        }
        Assert.True(device.IsReady);
        Assert.NotEqual(0, device.Play(music, 1f, 1f, loop: false));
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
