using System.Diagnostics;
using System.Globalization;
using Helpers.Ads;
using Helpers.Audio;
using Helpers.Settings;
using Ringlet.Engine;

namespace Ringlet.Bench;

/// <summary>
/// The sound path the desktop runs: the cost of mixing the busiest moment of play (the music, every effect of the game
/// at once with three staggered ice breaks, through the master limiter) on the audio thread, and the bytes allocated
/// per sound played through the sound service and per idle frame with the music playing, on the mixer the device uses.
/// </summary>
public static class AudioBench
{
    /// <summary>The share of the audio thread's time the mix may take: a tenth of real time.</summary>
    public const double MixShareTarget = 0.1;

    public static int Run(TextWriter output)
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        var settings = new SettingsManager();
        settings.Initialize();
        var sounds = new GameObject("Audio").AddComponent<AudioManager>();
        sounds.OnInject(settings, new AdManager(new GameObject("InternetConnection").AddComponent<Helpers.Config.InternetConnection>()));
        AudioContent.Configure(sounds);
        var clips = sounds.AllAudioTypes.Where(e => e.AudioType != AudioType.Music).Select(e => e.AudioClip!).ToArray();
        var music = sounds.AllAudioTypes.Single(e => e.AudioType == AudioType.Music).AudioClip!;

        var (blockUs, share) = MixCost(music, clips);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"mix of the music and every effect at once (three ice breaks staggered), through the limiter: {blockUs:0.0} us per 512-frame " +
            $"block (10.7 ms of sound), {share * 100:0.00} % of real time; target <= {MixShareTarget * 100:0} %: {(share <= MixShareTarget ? "PASS" : "FAIL")}"));

        var mixer = new MixingAudioBackend();
        host.World.Audio = mixer;
        var (perSound, idle) = Allocations(host, sounds, mixer);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocations on the device's mixer: {perSound:0.0} B per sound played through the sound service, {idle:0.0} B per idle frame with the " +
            $"music playing (target 0: {(perSound == 0 && idle == 0 ? "PASS" : "FAIL")})"));
        return 0;
    }

    private static (double BlockUs, double Share) MixCost(AudioClip music, AudioClip[] effects)
    {
        var mixer = new MixingAudioBackend();
        var limiter = new PeakLimiter(mixer.SampleRate);
        var block = new float[2 * 512];
        const int blocks = 6000; // a minute of sound
        var ice = effects.First(c => c.Name == "ice_break");
        mixer.Play(music, 0.5f, 1f, loop: true);
        var clock = new Stopwatch();
        for (var b = 0; b < blocks; b++)
        {
            if (b % 100 == 0)
            {
                // Every second: every effect, and three ice breaks in the same frame.
                foreach (var clip in effects)
                    mixer.Play(clip, 0.8f, 1f, loop: false);
                mixer.Play(ice, 0.8f, 1f, false);
                mixer.Play(ice, 0.8f, 1f, false);
                mixer.Update(1 / 60f);
            }
            clock.Start();
            mixer.Render(block);
            limiter.Process(block);
            clock.Stop();
        }
        var perBlock = clock.Elapsed.TotalMilliseconds * 1000 / blocks;
        return (perBlock, perBlock / 1000 / (512.0 * 1000 / mixer.SampleRate));
    }

    private static (double PerSound, double IdlePerFrame) Allocations(HeadlessHost host, AudioManager sounds, MixingAudioBackend mixer)
    {
        var types = new[] { AudioType.RingLift, AudioType.RingLand, AudioType.Merge, AudioType.IceBreak, AudioType.ButtonClick, AudioType.Coin };
        var block = new float[2 * 800];
        void Round(int i)
        {
            sounds.Play(types[i % types.Length], pitch: 1f + i % 3 * 0.05f);
            host.Step();
            mixer.Render(block); // the audio thread's side, so voices end and sources are taken again
        }
        sounds.Play(AudioType.Music, loop: true);
        for (var i = 0; i < 600; i++)
            Round(i);

        const int plays = 3000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < plays; i++)
            Round(i);
        var perSound = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)plays;

        const int idleFrames = 1200;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < idleFrames; f++)
        {
            host.Step();
            mixer.Render(block);
        }
        return (perSound, (GC.GetAllocatedBytesForCurrentThread() - before) / (double)idleFrames);
    }
}
