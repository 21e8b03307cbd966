using Game.Level;
using Game.Managers;
using Game.Ring;
using Game.UI;
using Game.Views;
using Helpers.Audio;
using Helpers.Settings;
using Helpers.User;
using Ringlet.Engine;
using Ringlet.Game.Tests.GameFlow;
using Xunit.Abstractions;

namespace Ringlet.Game.Tests.Audio;

/// <summary>
/// The sound of the real program on the headless host: its scenes, sound list and cues, with the mix rendered on the
/// game clock through the desktop's mixer and limiter, or the plays listed frame by frame.
/// </summary>
public class GameAudioTests(ITestOutputHelper output)
{
    private const double Ceiling = -1.0;

    private static BootedGame PlayingLevel(int level, IAudioBackend audio, LevelContentData? record = null)
    {
        // The sounds are made on a worker in real time; the stepped clock would outrun it.
        Assert.True(AudioContent.Synthesis.Wait(TimeSpan.FromSeconds(60)), "the sounds were not made");
        return BootedGame.Playing(g =>
        {
            g.World.Audio = audio;
            if (level > 1)
                BootedGame.WriteProgress(g.Directory, new UserProgress { Level = level, UserId = "player" });
        }, levelOverride: record);
    }

    /// <summary>A level with three iced rings, one under a plain ring on each of three fingers.</summary>
    private static LevelContentData ThreeIces() => new()
    {
        Level = 2,
        IncludedMechanics = [MechanicType.MergeMechanic],
        MechanicContents =
        [
            new MergeMechanicContent
            {
                NumberOfMoves = 20,
                RingData =
                [
                    new RingData(3, 0, FingerType.Index0, RingSpeciality.iced), new RingData(0, 1, FingerType.Index0),
                    new RingData(2, 0, FingerType.Middle1, RingSpeciality.iced), new RingData(0, 1, FingerType.Middle1),
                    new RingData(1, 0, FingerType.Ring2, RingSpeciality.iced), new RingData(4, 1, FingerType.Ring2),
                    new RingData(5, 0, FingerType.Pinky3),
                ],
                ClosedFingers = [],
            },
        ],
    };

    private static AudioManager Sounds => AudioManager.Instance ?? throw new InvalidOperationException("No sound service.");

    /// <summary>Steps until the music has started and faded in.</summary>
    private static void WaitForMusic(BootedGame game)
    {
        Assert.True(game.Host.StepUntil(() => Sounds.IsPlaying(AudioType.Music), 20), "the music did not start");
        game.Host.StepSeconds(2.2);
    }

    [Fact]
    public void Three_ices_breaking_at_once_over_the_music_never_go_above_minus_1_dBFS()
    {
        // Three iced rings; "Break the ice" breaks them all in one frame.
        var audio = new OfflineAudioBackend(maxSeconds: 30);
        using var game = PlayingLevel(2, audio, ThreeIces());
        WaitForMusic(game);
        var iced = game.Rings.Fingers.SelectMany(f => f.GetRings()).Count(r => r.RingSpeciality == RingSpeciality.iced);
        Assert.Equal(3, iced);
        audio.ClearRecording();
        audio.Limiter!.ResetMeter();

        game.Rings.BrokeIce();
        Assert.Equal(3, Sounds.Pool.Count(i => i.IsActive && i.AudioType == AudioType.IceBreak));
        game.Host.StepSeconds(1.5);

        var mix = audio.Recording;
        var peak = LoudnessMeter.SamplePeakDb(mix);
        output.WriteLine($"three ice breaks and the music: {audio.Limiter.MaxInputDb:0.0} dBFS into the limiter, {peak:0.00} dBFS out " +
                         $"(true peak {LoudnessMeter.TruePeakDb(mix):0.00} dBTP), at most {-audio.Limiter.MaxReductionDb:0.0} dB of limiting, " +
                         $"momentary max {LoudnessMeter.MomentaryMax(mix):0.0} LUFS");
        Assert.True(mix.Length >= 2 * 48000, "the mix was not rendered");
        Assert.True(peak <= Ceiling, $"the mix reaches {peak:0.00} dBFS");
        Assert.True(peak > -12, "the ice breaks were not heard");

        // Worse than play ever gets: every sound of the game started in one frame over the music, twice over.
        audio.ClearRecording();
        audio.Limiter.ResetMeter();
        for (var round = 0; round < 2; round++)
        {
            foreach (var entry in Sounds.AllAudioTypes.Where(e => e.AudioType != AudioType.Music))
                Sounds.Play(entry.AudioType);
        }
        game.Host.StepSeconds(2);
        mix = audio.Recording;
        peak = LoudnessMeter.SamplePeakDb(mix);
        output.WriteLine($"every sound at once, twice, and the music: {audio.Limiter.MaxInputDb:0.0} dBFS into the limiter, {peak:0.00} dBFS out " +
                         $"(true peak {LoudnessMeter.TruePeakDb(mix):0.00} dBTP), at most {-audio.Limiter.MaxReductionDb:0.0} dB of limiting");
        Assert.True(peak <= Ceiling, $"the mix reaches {peak:0.00} dBFS");
    }

    [Fact]
    public void Two_passes_of_the_music_through_the_stream_sound_exactly_like_the_music_written_out_twice()
    {
        _ = new HeadlessHost();
        var entry = new SoundList().Entry(AudioType.Music);
        var music = entry.AudioClip!;
        var thrice = new AudioClip("music three times", music.SampleRate, 1, [.. music.ToSamples(), .. music.ToSamples(), .. music.ToSamples()]);

        // The loop in frames of every length (a 250 ms stall included); the reference is the music written out three
        // times and played straight through.
        var looped = new OfflineAudioBackend(limit: false, maxSeconds: 70);
        looped.Play(music, entry.Volume, 1f, loop: true);
        var random = new Random(3);
        var elapsed = 0.0;
        while (elapsed < 2 * music.Length + 0.5)
        {
            var dt = random.Next(10) == 0 ? 0.25f : random.Next(2) == 0 ? 1 / 60f : 1 / 24f;
            looped.Update(dt);
            elapsed += dt;
        }
        var straight = new OfflineAudioBackend(limit: false, maxSeconds: 70);
        straight.Play(thrice, entry.Volume, 1f, loop: false);
        straight.Advance(elapsed);

        var a = looped.Recording.ToArray();
        var b = straight.Recording.ToArray();
        Assert.Equal(b.Length, a.Length);
        var worst = 0.0;
        // From the third frame on: the loop's very first frames already read across the seam backwards.
        for (var i = 4; i < a.Length; i++)
            worst = Math.Max(worst, Math.Abs(a[i] - b[i]));
        // The seam's own step against the music's usual step from sample to sample (left channel).
        var seam = (int)Math.Round(music.Length * 48000);
        var steps = new List<double>();
        for (var i = 1; i < a.Length / 2; i++)
            steps.Add(Math.Abs(a[2 * i] - a[2 * i - 2]));
        var median = steps.Order().ElementAt(steps.Count / 2);
        var atSeam = Enumerable.Range(seam - 2, 5).Max(i => steps[i - 1]);
        output.WriteLine($"music seam: largest difference from the unlooped music {worst:E1}; step at the seam {atSeam / median:0.0}x the median step");
        Assert.True(worst < 1e-5, $"the loop differs from the music by {worst} (a gap or a step at the seam)");
        Assert.True(atSeam < 5 * median, "a step at the seam");
    }

    [Fact]
    public void Every_effect_goes_through_the_effects_group_and_muting_it_fades_them_out_and_leaves_the_music()
    {
        var host = new HeadlessHost(frameTime: 1f / 64f);
        var audio = new OfflineAudioBackend(maxSeconds: 20);
        host.World.Audio = audio;
        var list = new SoundList();
        var effects = list.Manager.AllAudioTypes.Where(e => e.AudioType != AudioType.Music).ToList();
        Assert.Equal(10, effects.Count);
        Assert.All(effects, e => Assert.Same(list.Manager.EffectsMixer, e.MixerGroup));

        // Every effect at once (the cap lets eight sound), then the effects switch goes off.
        foreach (var e in effects)
            list.Manager.Play(e.AudioType);
        host.Step(2);
        audio.ClearRecording();
        list.Settings.SoundStateChanged(false);
        host.Step(8);
        var faded = Left(audio.Recording);
        Assert.True(Rms(faded, 0, 0.005) > 0.2 * Rms(faded, 0, 0.001) && Rms(faded, 0, 0.005) > 1e-3, "cut off instead of faded");
        Assert.True(Rms(faded, 0.01, 0.015) > 0, "silent within 10 ms: not a 20-50 ms ramp");
        Assert.All(faded.Skip((int)(0.05 * 48000)), x => Assert.Equal(0f, x));
        Assert.True(list.Manager.IsPlaying(AudioType.LevelWon)); // muted, not stopped

        // The music plays on through its own group; an advertisement silences it too, and its end brings it back.
        audio.ClearRecording();
        list.Manager.Play(AudioType.Music, loop: true);
        host.Step(8);
        Assert.True(Rms(Left(audio.Recording), 0.06, 0.1) > 1e-3, "the music is muted with the effects");
        list.Ads.OnInterstitialStarted.SafeInvoke(new Helpers.Ads.InterstitialRequest("test"));
        audio.ClearRecording();
        host.Step(8);
        Assert.All(Left(audio.Recording).Skip((int)(0.05 * 48000)), x => Assert.Equal(0f, x));
        list.Ads.OnInterstitialResult.SafeInvoke(Helpers.Ads.AdResult.Completed, new Helpers.Ads.InterstitialRequest("test"));
        audio.ClearRecording();
        host.Step(8);
        var back = Left(audio.Recording);
        Assert.True(Rms(back, 0.06, 0.1) > 1e-3, "the music did not come back");
        Assert.True(Rms(back, 0, 0.003) < Rms(back, 0.06, 0.1), "the music jumped back instead of fading in");
    }

    [Fact]
    public void Buttons_click_the_claim_sparkles_with_its_animation_and_the_coins_ring_when_they_fly()
    {
        var audio = new HeadlessAudioBackend();
        using var game = PlayingLevel(1, audio);
        var heard = new List<(double At, string Clip)>();
        void Step()
        {
            var before = audio.Played.Count;
            game.Host.Step();
            for (var i = before; i < audio.Played.Count; i++)
                heard.Add((game.World.Time.TimeAsDouble, audio.Played[i].Name));
        }
        void Listen(double seconds)
        {
            var until = game.World.Time.TimeAsDouble + seconds;
            while (game.World.Time.TimeAsDouble < until)
                Step();
        }

        var view = game.SuccessView;
        var won = double.NaN;
        game.States.OnStateChanged += state =>
        {
            if (state == GameState.SuccessView)
                won = game.World.Time.TimeAsDouble;
        };
        audio.ClearHistory();
        game.PlayLevelByTaps();
        Assert.Equal(GameState.SuccessView, game.States.CurrentState);
        Listen(3.2); // until "No thanks" is offered
        var played = audio.Played.Select(c => c.Name).ToList();
        Assert.Equal("level_won", played.Last(n => n != "button_click"));
        Assert.DoesNotContain("coin", played); // the reward was credited at the win, but no coin flies yet

        // The tap on "No thanks" (the click path a pointer or a key runs) starts the claim animation.
        var tapped = game.World.Time.TimeAsDouble;
        audio.ClearHistory();
        view._noThanksButton!.Click();
        Assert.Equal(["button_click", "claim"], audio.Played.Select(c => c.Name));
        Listen(2.2);

        var coin = heard.Single(h => h.Clip == "coin").At;
        var animation = game.World.FindObjectOfType<ClaimAnimation>(includeInactive: true)!;
        Assert.InRange(coin - tapped, animation._moneyAppearDuration + animation._intermediateDuration - 0.01,
            animation._moneyAppearDuration + animation._intermediateDuration + BootedGame.FrameTime + 0.01);
        Assert.True(coin - won >= 0.9, "the coins ring over the start of the fanfare");
        var group = Sounds.EffectsMixer;
        Assert.All(Sounds.Pool.Where(i => i.AudioType is AudioType.ButtonClick or AudioType.Claim or AudioType.Coin),
            i => Assert.Same(group, i.AudioSource.OutputAudioMixerGroup));
    }

    [Fact]
    public void Every_button_press_clicks_and_a_button_that_cannot_act_stays_quiet()
    {
        var audio = new HeadlessAudioBackend();
        using var game = PlayingLevel(1, audio);
        var buttons = game.World.FindObjectsOfType<Helpers.UI.ButtonBase>().Where(b => b.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(buttons);

        var clicks = 0;
        foreach (var button in buttons.Take(3))
        {
            game.World.Ui.EventSystem.SetSelectedGameObject(null);
            var enabled = button.Enable;
            audio.ClearHistory();
            button.Click();
            var clicked = audio.Played.Count(c => c.Name == "button_click");
            Assert.Equal(enabled ? 1 : 0, clicked);
            clicks += clicked;
        }
        Assert.True(clicks > 0);

        var off = buttons[0];
        off.Enable = false;
        game.World.Ui.EventSystem.SetSelectedGameObject(null);
        audio.ClearHistory();
        off.Click();
        Assert.DoesNotContain(audio.Played, c => c.Name == "button_click");
    }

    private static float[] Left(ReadOnlySpan<float> stereo)
    {
        var x = new float[stereo.Length / 2];
        for (var i = 0; i < x.Length; i++)
            x[i] = stereo[2 * i];
        return x;
    }

    private static double Rms(float[] x, double from, double to)
    {
        var a = (int)(from * 48000);
        var b = Math.Min(x.Length, (int)(to * 48000));
        double sum = 0;
        for (var i = a; i < b; i++)
            sum += x[i] * (double)x[i];
        return b > a ? Math.Sqrt(sum / (b - a)) : 0;
    }
}

/// <summary>The game's sound list on a sound service of its own, with the settings and advertisements it listens to.</summary>
internal sealed class SoundList
{
    public readonly SettingsManager Settings = new();
    public readonly Helpers.Ads.AdManager Ads = new(new GameObject("InternetConnection").AddComponent<Helpers.Config.InternetConnection>());
    public readonly AudioManager Manager;

    /// <summary>Made in the current world (a test's host).</summary>
    public SoundList()
    {
        Settings.Initialize();
        Manager = new GameObject("Audio").AddComponent<AudioManager>();
        Manager.OnInject(Settings, Ads);
        AudioContent.Configure(Manager);
    }

    public SerializableAudioType Entry(AudioType type) => Manager.AllAudioTypes.Single(e => e.AudioType == type);
}
