using Helpers.Config;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// The desktop stand-in for an ad back end: always ready; a shown advertisement is a full-screen overlay whose
/// buttons complete (or, for a rewarded one, skip) it; the banner is an empty box where it would be.
/// </summary>
public sealed class EditorAds : Component, IAdProvider, IImmediateGui
{
    private bool _inter;
    private bool _rewarded;
    private bool _banner;

    /// <summary>The names scripts and the keyboard know the overlay's buttons by.</summary>
    public const string CompleteButtonName = "ad.complete";
    public const string SkipButtonName = "ad.skip";

    public event Action? OnSdkInitialized;
    public event Action? OnInterstitialStarted;
    public event Action<AdResult>? OnInterstitialClosed;
    public event Action? OnRewardedStarted;
    public event Action<AdResult>? OnRewardedResult;

    public bool IsShowingInterstitial => _inter;
    public bool IsShowingRewarded => _rewarded;
    public bool IsShowingBanner => _banner;

    /// <summary>Makes the simulation on its own object, kept across scene loads.</summary>
    public static IAdProvider Create() => new GameObject("EditorAds").AddComponent<EditorAds>();

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
    }

    public void OnInitialize(AdManager adManager, string userId, EnvironmentType environmentType) =>
        this.InvokeWithDelay(0.2f, () => OnSdkInitialized?.Invoke());

    public bool IsInterstitialReady() => true;
    public bool IsRewardedReady() => true;

    public void LoadInterstitialAd()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ShowInterstitialAd(string placement)
    {
        _inter = true;
        OnInterstitialStarted?.Invoke();
    }

    public void ShowRewardedAd(string placement)
    {
        _rewarded = true;
        OnRewardedStarted?.Invoke();
    }

    public void ShowBanner() => _banner = true;
    public void HideBanner() => _banner = false;

    protected override void Update()
    {
        if ((_inter || _rewarded) && EventSystem.Current is { } events)
            events.SetSelectedGameObject(GameObject);
    }

    public void OnGui(ImmediateGui gui)
    {
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        if (_banner)
            gui.Box(new Rect(0, h - SafeAreaUtil.BottomAreaHeightIncBanner, w, SafeAreaUtil.BannerHeight));
        if (!_inter && !_rewarded)
            return;

        // Laid out like the canvases: reference units of the 1080 × 1920 column, scaled on the limiting side, the
        // buttons stacked up from the top of the banner.
        var s = MathF.Min(w / 1080f, h / 1920f);
        var above = h - SafeAreaUtil.BottomAreaHeightIncBanner;
        gui.Box(new Rect(0, 0, w, h));
        gui.Label(new Rect(0, 0.25f * h, w, 140 * s), _inter ? "Interstitial" : "Rewarded", (int)(82 * s), Color.White,
            TextAnchor.MiddleCenter);
        var buttonFont = (int)(64 * s);
        var size = new System.Numerics.Vector2(MathF.Min(0.9f * w, 640 * s), 140 * s);
        var complete = new Rect((w - size.X) / 2, above - 120 * s - size.Y, size.X, size.Y);
        if (gui.Button(complete, "Complete", buttonFont, CompleteButtonName))
        {
            if (_inter)
                OnInterstitialClosed?.Invoke(AdResult.Completed);
            else
                OnRewardedResult?.Invoke(AdResult.Completed);
            Close();
        }
        else if (_rewarded && gui.Button(new Rect(complete.X, complete.Y - 60 * s - size.Y, size.X, size.Y), "Skip", buttonFont, SkipButtonName))
        {
            OnRewardedResult?.Invoke(AdResult.Skipped);
            _rewarded = false;
            Release();
        }
    }

    private void Close()
    {
        _inter = false;
        _rewarded = false;
        Release();
    }

    // The overlay held the UI's selection so the game's buttons ignored clicks; give it back.
    private void Release()
    {
        if (EventSystem.Current is { } events && events.CurrentSelected == GameObject)
            events.SetSelectedGameObject(null);
    }
}
