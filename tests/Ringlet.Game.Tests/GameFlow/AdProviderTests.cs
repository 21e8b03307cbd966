/*
 * Tests two advert providers through the events they raise. The simulated one draws its overlay as
 * immediate-mode GUI commands, so the test shows an advert, steps a frame, reads the commands,
 * clicks a button and steps again before checking the outcome. The device provider is wrapped
 * around a fake SDK: it is initialised first, then the fake raises results and the test compares
 * what subscribers received with what the SDK was asked to do.
 */
using Helpers;
using Helpers.Ads;
using Helpers.Config;
using Ringlet.Engine;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The desktop simulation's overlay and the device provider over a fake publisher SDK.</summary>
public class AdProviderTests
{
    /// <summary>
    /// The expected font sizes follow the smaller of width / 1080 and height / 1920, rounded down.
    /// At 720 x 1280 the scale is 2/3, so 64 becomes 42.67 and then 42; at 1600 x 900 the height
    /// limits it to 0.46875, which turns 82 into 38.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 82, 64)]
    [InlineData(720, 1280, 54, 42)]
    [InlineData(1600, 900, 38, 30)] // landscape: scaled on the limiting side, like the canvases
    [InlineData(800, 600, 25, 20)]
    public void The_simulated_advert_scales_like_the_canvases_keeps_its_buttons_above_the_banner_and_only_a_rewarded_one_can_be_skipped(
        int width, int height, int labelFont, int buttonFont)
    {
        var host = new HeadlessHost(width, height);
        var ads = (EditorAds)EditorAds.Create();
        var results = new List<string>();
        ads.OnInterstitialClosed += r => results.Add("inter " + r);
        ads.OnRewardedResult += r => results.Add("rewarded " + r);
        var gui = host.World.Ui.Gui;
        host.Step();

        ads.ShowInterstitialAd("level_complete");
        // The overlay appears among the commands only once a frame has run after the show call.
        host.Step();
        Assert.Contains(gui.Commands, c => c.Kind == GuiCommandKind.Box && c.Rect == new Rect(0, 0, width, height));
        var label = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Label);
        Assert.Equal(("Interstitial", labelFont), (label.Text, label.FontSize));
        // Matching on the kind alone also proves that an interstitial offers no skip button.
        var complete = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Button);
        Assert.Equal(("Complete", EditorAds.CompleteButtonName, buttonFont), (complete.Text, complete.Name, complete.FontSize));
        AssertAboveTheBanner(complete.Rect, width, height);
        Assert.True(gui.Click("Complete"));
        // The outcome is checked after another frame, once the click has been handled.
        host.Step();
        Assert.Equal(["inter Completed"], results);
        Assert.False(ads.IsShowingInterstitial);

        ads.ShowRewardedAd("fail_view");
        host.Step();
        Assert.Equal("Rewarded", Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Label).Text);
        var skip = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == "Skip");
        var completeAgain = Assert.Single(gui.Commands, c => c.Kind == GuiCommandKind.Button && c.Text == "Complete");
        Assert.Equal((EditorAds.SkipButtonName, buttonFont), (skip.Name, skip.FontSize));
        AssertAboveTheBanner(skip.Rect, width, height);
        // GUI coordinates grow downwards, so skip ending before complete begins means it sits
        // higher, with a gap between them.
        Assert.True(skip.Rect.YMax < completeAgain.Rect.Y, $"skip {skip.Rect} must sit above complete {completeAgain.Rect}, apart");
        Assert.True(gui.Click("Skip"));
        host.Step();
        // The list is not cleared between the two adverts, so this also shows that the
        // interstitial reported just once.
        Assert.Equal(["inter Completed", "rewarded Skipped"], results);
        Assert.False(ads.IsShowingRewarded);
    }

    private static void AssertAboveTheBanner(Rect button, int width, int height)
    {
        // The banner's height is measured up from the bottom edge while GUI y runs down from the
        // top, hence the subtraction; a button may touch this line but not cross it.
        var bannerTop = height - SafeAreaUtil.BottomAreaHeightIncBanner;
        Assert.True(button.X >= 0 && button.XMax <= width && button.Y >= 0 && button.YMax <= bannerTop,
            $"{button} must lie inside {width} x {height} above the banner at {bannerTop}");
    }

    /// <summary>
    /// A null expectation stands for a value outside 0 to 2, for which no event may be raised at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(0, AdResult.DisplayFailed)]
    [InlineData(1, AdResult.Skipped)]
    [InlineData(2, AdResult.Completed)]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void The_sdks_rewarded_results_map_to_outcomes_and_unknown_values_to_nothing(int sdkResult, AdResult? expected)
    {
        var sdk = new FakeTesselSdk();
        var provider = new TesselProvider(sdk);
        provider.OnInitialize(null!, "player", EnvironmentType.Production);
        var results = new List<AdResult>();
        provider.OnRewardedResult += results.Add;

        sdk.FinishRewarded(sdkResult);
        // Turns the nullable expectation into a list of one or no results, so a missing, wrong or
        // repeated event fails alike.
        Assert.Equal(expected is { } r ? new[] { r } : Array.Empty<AdResult>(), results);
    }

    /// <summary>
    /// Only production gets the real ad units; development and local both get the development ones.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentType.Production)]
    [InlineData(EnvironmentType.Development)]
    [InlineData(EnvironmentType.Local)]
    public void Starting_hands_the_sdk_the_environments_ad_units_and_reports_readiness_once(EnvironmentType environment)
    {
        var sdk = new FakeTesselSdk();
        var provider = new TesselProvider(sdk);
        var ready = 0;
        provider.OnSdkInitialized += () => ready++;

        provider.OnInitialize(null!, "player", environment);
        var production = environment == EnvironmentType.Production;
        Assert.Equal(1, sdk.Initializations);
        // Taking the value throws if the SDK was never started, which fails the test here.
        var started = sdk.Started!.Value;
        Assert.Equal(production ? Constants.TesselRewardedAdUnitIds : TesselProvider.DevelopmentRewardedIds, started.Rewarded);
        Assert.Equal(production ? Constants.TesselBannerAdUnitIds : TesselProvider.DevelopmentBannerIds, started.Banner);
        Assert.Equal(production ? Constants.TesselInterstitialAdUnitIds : TesselProvider.DevelopmentInterstitialIds, started.Interstitial);
        Assert.False(started.Logging);
        Assert.Same(sdk.Manager, provider.Manager);

        sdk.RaiseInitialized();
        // The SDK may announce itself more than once, but subscribers must hear of it a single
        // time.
        sdk.RaiseInitialized("again");
        Assert.Equal(1, ready);
    }

    /// <summary>
    /// A start event depends on availability, the call to the SDK does not. With no advert the
    /// caller gets no start and learns of the failure from the SDK's result, here 0 for a failed
    /// display.
    /// </summary>
    [Fact]
    public void Shows_announce_a_start_only_when_the_sdk_has_an_advert_and_always_ask_the_sdk()
    {
        var sdk = new FakeTesselSdk { RewardedAvailable = false, InterstitialReady = false };
        var provider = new TesselProvider(sdk);
        provider.OnInitialize(null!, "player", EnvironmentType.Production);
        var events = new List<string>();
        provider.OnRewardedStarted += () => events.Add("rewarded started");
        provider.OnInterstitialStarted += () => events.Add("inter started");
        provider.OnRewardedResult += r => events.Add("rewarded " + r);
        provider.OnInterstitialClosed += r => events.Add("inter " + r);

        provider.ShowRewardedAd("fail_view");
        provider.ShowInterstitialAd("level_complete");
        sdk.FinishRewarded(0);
        Assert.Equal(["rewarded DisplayFailed"], events);
        // Both shows reached the SDK even though it had nothing to present.
        Assert.Equal((1, 1), (sdk.RewardedShows, sdk.InterstitialShows));

        sdk.RewardedAvailable = sdk.InterstitialReady = true;
        events.Clear();
        provider.ShowRewardedAd("fail_view");
        provider.ShowInterstitialAd("level_complete");
        sdk.CloseInterstitial();
        // The rewarded advert has started but was not finished, so it has no result here; closing
        // the interstitial counts as completed.
        Assert.Equal(["rewarded started", "inter started", "inter Completed"], events);
    }
}
