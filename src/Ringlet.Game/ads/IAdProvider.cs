using Helpers.Config;

namespace Helpers.Ads;

/// <summary>An advertising back end as the ad manager drives it. Its events are plain callbacks.</summary>
public interface IAdProvider
{
    event Action? OnSdkInitialized;
    event Action? OnInterstitialStarted;
    event Action<AdResult>? OnInterstitialClosed;
    event Action? OnRewardedStarted;
    event Action<AdResult>? OnRewardedResult;

    void OnInitialize(AdManager adManager, string userId, EnvironmentType environmentType);
    bool IsInterstitialReady();
    bool IsRewardedReady();
    void LoadInterstitialAd();
    void LoadRewardedAd();
    void ShowRewardedAd(string placement);
    void ShowInterstitialAd(string placement);
    void ShowBanner();
    void HideBanner();
}
