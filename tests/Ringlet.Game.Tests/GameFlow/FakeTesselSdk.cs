/*
 * Stands in for the ad SDK behind ITesselSdk without showing anything: calls from the game are
 * counted or recorded, and readiness is read from fields the test may change at any time. Outcomes
 * come just when the test raises them, so an ad stays open between its show call and the matching
 * callback.
 */
using Helpers.Ads;

namespace Ringlet.Game.Tests.GameFlow;

/// <summary>The publisher's ad SDK as the test drives it: readiness, what it was asked, and its callbacks on demand.</summary>
internal sealed class FakeTesselSdk : ITesselSdk
{
    public readonly object Manager = new();
    public bool InterstitialReady = true;
    public bool RewardedAvailable = true;
    public int Initializations;
    public int BannerLoads;
    public int BannerHides;
    public int InterstitialShows;
    public int RewardedShows;
    /// <summary>
    /// Null until Initialize runs, then the id lists and logging flag of its latest call.
    /// </summary>
    public (IReadOnlyList<string> Rewarded, IReadOnlyList<string> Banner, IReadOnlyList<string> Interstitial, bool Logging)? Started;

    public event Action<string>? Initialized;
    public event Action<int>? RewardedAdResult;
    public event Action? InterstitialAdClosed;

    public object Initialize(IReadOnlyList<string> rewardedIds, IReadOnlyList<string> bannerIds, IReadOnlyList<string> interstitialIds,
        bool loggingEnabled)
    {
        Initializations++;
        Started = (rewardedIds, bannerIds, interstitialIds, loggingEnabled);
        return Manager;
    }

    public bool IsInterstitialReady() => InterstitialReady;
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => RewardedShows++;
    public void ShowInterstitial() => InterstitialShows++;
    public void LoadBanner() => BannerLoads++;
    public void HideBanner() => BannerHides++;

    /// <summary>
    /// Initialize does not raise this itself, which lets a test act while the SDK is still
    /// starting. With no subscriber the call does nothing.
    /// </summary>
    public void RaiseInitialized(string message = "ready") => Initialized?.Invoke(message);
    /// <summary>
    /// The result goes to the subscribers unchanged, whether or not a rewarded ad was shown before.
    /// </summary>
    public void FinishRewarded(int result) => RewardedAdResult?.Invoke(result);
    public void CloseInterstitial() => InterstitialAdClosed?.Invoke();
}
