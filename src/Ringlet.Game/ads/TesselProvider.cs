/*
 * Adapts the ad SDK's calls and integer callbacks to the provider events and AdResult values the
 * game works with. OnInitialize has to come first: it picks the ad unit ids for the environment,
 * starts the SDK and subscribes to its result callbacks. After that the show and banner methods
 * forward to the SDK, and outcomes return through the private callbacks. Readiness is asked of the
 * SDK on each call, not cached here.
 */
using Helpers.Config;

namespace Helpers.Ads;

/// <summary>The device provider: drives the publisher's ad SDK and maps its callbacks to provider events.</summary>
public sealed class TesselProvider(ITesselSdk sdk) : IAdProvider
{
    // The publisher's shared test units, used by every build that is not a production build.
    public static readonly IReadOnlyList<string> DevelopmentRewardedIds = new[] { "0f1e2d3c4b5a69788796a5b4c3d2e1f0" };
    public static readonly IReadOnlyList<string> DevelopmentBannerIds = new[] { "1e2d3c4b5a69788796a5b4c3d2e1f00f" };
    public static readonly IReadOnlyList<string> DevelopmentInterstitialIds = new[] { "2d3c4b5a69788796a5b4c3d2e1f00f1e" };

    private object? _tesselManager;

    public event Action? OnSdkInitialized;
    public event Action? OnInterstitialStarted;
    public event Action<AdResult>? OnInterstitialClosed;
    public event Action? OnRewardedStarted;
    public event Action<AdResult>? OnRewardedResult;

    /// <summary>The SDK's manager object, kept after initialisation.</summary>
    public object? Manager => _tesselManager;

    public void OnInitialize(AdManager adManager, string userId, EnvironmentType environmentType)
    {
        // Subscribed before Initialize, so a callback raised during that call still arrives.
        sdk.Initialized += OnSdkInitializedEvent;
        var production = environmentType == EnvironmentType.Production;
        var rewarded = production ? Constants.TesselRewardedAdUnitIds : DevelopmentRewardedIds;
        var banner = production ? Constants.TesselBannerAdUnitIds : DevelopmentBannerIds;
        var inter = production ? Constants.TesselInterstitialAdUnitIds : DevelopmentInterstitialIds;
        _tesselManager = sdk.Initialize(rewarded, banner, inter, loggingEnabled: false);
        SetEventHandlers();
    }

    private void SetEventHandlers()
    {
        sdk.RewardedAdResult += RewardedAdResultCallback;
        sdk.InterstitialAdClosed += OnInterstitialAdClosedEvent;
    }

    private void OnSdkInitializedEvent(string message)
    {
        OnSdkInitialized?.Invoke();
        // Unsubscribes after the first callback, so one initialisation is announced once.
        sdk.Initialized -= OnSdkInitializedEvent;
    }

    public bool IsInterstitialReady() => sdk.IsInterstitialReady();
    public bool IsRewardedReady() => sdk.IsRewardedVideoAvailable();

    public void LoadInterstitialAd()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ShowRewardedAd(string placement)
    {
        // The started event goes out before the SDK is asked to show, so its handlers have run by
        // then; with no video available it is not raised.
        if (sdk.IsRewardedVideoAvailable())
            OnRewardedStarted?.Invoke();
        sdk.ShowRewardedVideo();
    }

    public void ShowInterstitialAd(string placement)
    {
        if (sdk.IsInterstitialReady())
            OnInterstitialStarted?.Invoke();
        sdk.ShowInterstitial();
    }

    public void ShowBanner() => sdk.LoadBanner();
    public void HideBanner() => sdk.HideBanner();

    private void RewardedAdResultCallback(int result)
    {
        // Codes outside 0 to 2 become null and raise nothing: 2 reports Completed, while 7 would
        // be dropped.
        AdResult? mapped = result switch
        {
            0 => AdResult.DisplayFailed,
            1 => AdResult.Skipped,
            2 => AdResult.Completed,
            _ => null,
        };
        if (mapped is { } r)
            OnRewardedResult?.Invoke(r);
    }

    /// <summary>
    /// The close callback carries no outcome, so every close is reported as Completed.
    /// </summary>
    private void OnInterstitialAdClosedEvent() => OnInterstitialClosed?.Invoke(AdResult.Completed);
}
