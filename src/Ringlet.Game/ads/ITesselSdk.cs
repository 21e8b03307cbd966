namespace Helpers.Ads;

/// <summary>
/// The publisher's ad SDK as the device provider needs it: initialisation with ad-unit lists, readiness,
/// show calls, the banner, and two result callbacks. Any back end offering these will do.
/// </summary>
public interface ITesselSdk
{
    /// <summary>Raised (with a message) when the SDK has initialised; some SDKs raise it more than once.</summary>
    event Action<string>? Initialized;

    /// <summary>The SDK's rewarded result: 0 failed, 1 skipped, 2 finished.</summary>
    event Action<int>? RewardedAdResult;

    event Action? InterstitialAdClosed;

    object Initialize(IReadOnlyList<string> rewardedIds, IReadOnlyList<string> bannerIds, IReadOnlyList<string> interstitialIds,
        bool loggingEnabled);

    bool IsInterstitialReady();
    bool IsRewardedVideoAvailable();
    void ShowRewardedVideo();
    void ShowInterstitial();
    void LoadBanner();
    void HideBanner();
}
