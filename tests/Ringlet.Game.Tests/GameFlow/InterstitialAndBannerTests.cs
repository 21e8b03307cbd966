using Helpers;
using Helpers.Ads;
using Helpers.Audio;
using Helpers.User;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The interstitial rule at the level starts of the real game scene, and the banner requested before the ads are ready.</summary>
public class InterstitialAndBannerTests
{
    private const int FramesPerSecond = 64;

    private sealed class Session : IDisposable
    {
        public readonly FakeTesselSdk Sdk = new();
        public readonly List<AdResult> InterResults = new();
        public readonly List<AdResult> RewardedResults = new();
        public readonly BootedGame Game;

        /// <param name="useSdk">Puts the device provider over a fake SDK in place of the desktop simulation.</param>
        public Session(int level, bool useSdk = true)
        {
            Game = BootedGame.Playing(g =>
            {
                BootedGame.WriteProgress(g.Directory, new UserProgress { Level = level, UserId = "player" });
                if (useSdk)
                    g.Ads.ProviderFactory = () => new TesselProvider(Sdk);
                g.Ads.OnInterstitialResult += (result, _) => InterResults.Add(result);
                g.Ads.OnRewardedResult += (result, _) => RewardedResults.Add(result);
            });
            Assert.Equal(level, Game.LevelManager.CurrentLevelData!.Level);
        }

        /// <summary>The music and effects levels of the mixer, in decibels.</summary>
        public (float Music, float Effects) Volumes()
        {
            var audio = Game.Project.Resolve<AudioManager>();
            audio.BackgroundMixer!.Mixer.GetFloat(AudioManager.MusicVolumeParameter, out var music);
            audio.EffectsMixer!.Mixer.GetFloat(AudioManager.EffectsVolumeParameter, out var effects);
            return (music, effects);
        }

        public void Restart(string reason, bool showInterstitial) => Game.LevelManager.RestartLevel(reason, showInterstitial);

        public void Dispose() => Game.Dispose();
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void From_level_three_on_a_level_start_shows_the_simulated_interstitial_once_the_interval_allows(int level, bool offered)
    {
        using var s = new Session(level, useSdk: false);
        // The first start comes sooner than the interval after the ads started: level 3 asks and is refused.
        Assert.Equal(offered ? [AdResult.TimerFail] : [], s.InterResults);

        s.Game.Host.StepSeconds(31);
        s.Restart("ice_lock", true);
        s.Game.Host.Step();
        Assert.Equal(offered, s.Game.EditorAds!.IsShowingInterstitial);
        if (!offered)
        {
            Assert.Empty(s.InterResults);
            Assert.Equal(0, s.Game.LogCount("CanShowInterstitial"));
            return;
        }
        Assert.False(s.Game.World.Ui.Gui.HasButton("Skip"));
        Assert.Equal((-80f, -80f), s.Volumes()); // all sound is off while the advert plays
        s.Game.ClickAdvert("Complete");
        Assert.Equal([AdResult.TimerFail, AdResult.Completed], s.InterResults);
        Assert.Equal((0f, 0f), s.Volumes());
        Assert.False(s.Game.EditorAds.IsShowingInterstitial);
        Assert.Equal(3, s.Game.LevelManager.CurrentLevelData!.Level);
    }

    [Theory]
    [InlineData("reset_level", false, 0)]
    [InlineData("ice_lock", true, 1)]
    [InlineData("out_of_moves", true, 1)]
    public void Only_a_level_reset_skips_the_interstitial_and_the_start_after_it_is_eligible_again(string reason, bool show, int shown)
    {
        using var s = new Session(3);
        s.Game.Host.StepSeconds(31);
        var asked = s.InterResults.Count;

        s.Restart(reason, show);
        Assert.Equal(shown, s.Sdk.InterstitialShows);
        Assert.Equal(asked, s.InterResults.Count); // shown, not closed: no result yet; skipped: nothing asked
        Assert.Equal(3, s.Game.LevelManager.CurrentLevelData!.Level);

        // Never closed, so the interval did not restart: the next eligible start shows one again.
        s.Restart("ice_lock", true);
        Assert.Equal(shown + 1, s.Sdk.InterstitialShows);
    }

    [Theory]
    [InlineData(0, AdResult.DisplayFailed)]
    [InlineData(1, AdResult.Skipped)]
    [InlineData(2, AdResult.Completed)]
    public void Every_rewarded_outcome_restarts_the_interval_and_exactly_the_threshold_is_not_enough(int sdkResult, AdResult outcome)
    {
        using var s = new Session(3);
        s.Game.Host.StepSeconds(31);
        s.Game.Ads.ShowRewardedAd(new RewardedRequest("fail_view", "break_ice"));
        s.Sdk.FinishRewarded(sdkResult);
        Assert.Equal([outcome], s.RewardedResults);

        // Frames of 1/64 s keep the clock exact: this start comes exactly 30 s after the outcome.
        s.Game.Host.Step(30 * FramesPerSecond);
        s.Restart("ice_lock", true);
        Assert.Equal(AdResult.TimerFail, s.InterResults[^1]);
        Assert.Equal(0, s.Sdk.InterstitialShows);

        s.Game.Host.Step();
        s.Restart("ice_lock", true);
        Assert.Equal(1, s.Sdk.InterstitialShows);
    }

    [Fact]
    public void An_interstitial_that_is_not_ready_is_refused_and_a_closed_one_restarts_the_interval()
    {
        using var s = new Session(3);
        s.Sdk.InterstitialReady = false;
        s.Game.Host.StepSeconds(31);
        var started = new List<InterstitialRequest>();
        s.Game.Ads.OnInterstitialStarted += started.Add;

        s.Restart("ice_lock", true);
        Assert.Equal(AdResult.TimerFail, s.InterResults[^1]);
        Assert.Equal(0, s.Sdk.InterstitialShows);

        s.Sdk.InterstitialReady = true;
        s.Restart("out_of_moves", true);
        Assert.Equal(1, s.Sdk.InterstitialShows);
        Assert.Equal("level_complete", Assert.Single(started).Source);
        s.Sdk.CloseInterstitial();
        Assert.Equal(AdResult.Completed, s.InterResults[^1]);

        s.Game.Host.Step();
        s.Restart("ice_lock", true);
        Assert.Equal(AdResult.TimerFail, s.InterResults[^1]);
        Assert.Equal(1, s.Sdk.InterstitialShows);
    }

    [Fact]
    public void Banner_requests_before_the_ads_are_ready_all_run_once_they_are_over_one_white_strip()
    {
        using var s = new Session(1);
        var world = s.Game.World;
        // The game scene's level manager has asked once already; ask again while the SDK is still starting.
        s.Game.Ads.ShowBanner();
        Assert.Equal(0, s.Sdk.BannerLoads);
        Assert.Empty(world.FindObjectsOfType<BannerCanvas>(includeInactive: true));

        s.Sdk.RaiseInitialized();
        s.Sdk.RaiseInitialized(); // an SDK that reports twice must not replay anything
        Assert.Equal(2, s.Sdk.BannerLoads);
        var backing = Assert.Single(world.FindObjectsOfType<BannerCanvas>(includeInactive: true));
        s.Game.Host.Step();
        var canvas = backing.GameObject.GetComponent<Canvas>()!;
        var strip = (RectTransform)backing.Transform.Find("WhiteBg")!;
        Assert.Equal(1, canvas.SortingOrder);
        Assert.Equal(SafeAreaUtil.BottomAreaHeightIncBanner / canvas.ScaleFactor, strip.OffsetMax.Y, 3);
        Assert.Equal(0, strip.OffsetMin.Y);

        s.Game.Ads.ShowBanner();
        s.Game.Ads.HideBanner();
        Assert.Equal((3, 1), (s.Sdk.BannerLoads, s.Sdk.BannerHides));
        Assert.Single(world.FindObjectsOfType<BannerCanvas>(includeInactive: true));
        Assert.False(backing.GameObject.ActiveSelf);
    }
}
