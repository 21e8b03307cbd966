using Helpers.Analytics;
using Helpers.Config;
using Helpers.InGameNotification;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// The one service through which the game shows advertisements: the interval rule for interstitials, the
/// request being served, start and outcome announcements, and the banner with its white backing strip.
/// </summary>
public sealed class AdManager
{
    public OrvoEvent<AdFormat> OnAdRequestSent = new();
    public OrvoEvent<AdFormat> OnAdRequestFailed = new();
    public OrvoEvent<RewardedRequest> OnRewardedStarted = new();
    public OrvoEvent<AdResult, RewardedRequest> OnRewardedResult = new();
    public OrvoEvent<InterstitialRequest> OnInterstitialStarted = new();
    public OrvoEvent<AdResult, InterstitialRequest> OnInterstitialResult = new();

    // Kept as the composition root hands it over; the network test asks the engine's reachability instead.
    private readonly InternetConnection _internetConnection;
    private InfoText _infoText = null!;
    // None until Initialize: every provider call before then is a no-op.
    private IAdProvider? _adProvider;
    private InterstitialRequest? _currentInterRequest;
    private RewardedRequest? _currentRewardedRequest;
    private GameObject? _bannerCanvas;
    private float _interThreshold;
    private float _lastInterTime;
    private bool _sdkInitialized;
    private List<Action>? _sdkInitCallback;

    public AdManager(InternetConnection internetConnection)
    {
        _internetConnection = internetConnection;
        WorldSlots.Current.Set(this);
    }

    /// <summary>The information text tells the player when a rewarded offer has no advertisement to show.</summary>
    [Inject]
    public void OnInject(InfoText infoText) => _infoText = infoText;

    /// <summary>The manager constructed last in the running world.</summary>
    public static AdManager? Instance => World.Current?.Slots.Find<AdManager>();

    /// <summary>Makes the provider at <see cref="Initialize"/>; the desktop default is the on-screen simulation.</summary>
    public Func<IAdProvider> ProviderFactory { get; set; } = EditorAds.Create;

    public IAdProvider? Provider => _adProvider;

    /// <summary>
    /// True once the player owns "No Ads" (see <see cref="NoAdsStore"/>): interstitials are refused and the banner is
    /// hidden for good. Rewarded advertisements still play when the player asks for one.
    /// </summary>
    public bool AdsRemoved { get; private set; }

    /// <summary>Stops the interstitials and the banner for the rest of the run.</summary>
    public void RemoveAds()
    {
        if (AdsRemoved)
            return;
        AdsRemoved = true;
        _sdkInitCallback?.RemoveAll(call => call == (Action)ShowBanner);
        HideBanner();
    }

    private static float Now => (float)(World.Current?.Time.RealtimeSinceStartup ?? 0);

    public void Initialize(string userId, ConfigData configData, EnvironmentType environmentType)
    {
        _adProvider = ProviderFactory();
        _adProvider.OnInitialize(this, userId, environmentType);
        _adProvider.OnSdkInitialized += () =>
        {
            var deferred = _sdkInitCallback;
            _sdkInitialized = true;
            if (deferred is not null)
            {
                foreach (var call in deferred.ToArray())
                    call();
            }
            _sdkInitCallback = null;
        };
        _interThreshold = configData.InterTimer;
        _lastInterTime = Now;
        SetCallbacks();
    }

    private void SetCallbacks()
    {
        _adProvider!.OnInterstitialStarted += OnInterstitialStartedEvent;
        _adProvider.OnInterstitialClosed += OnInterstitialClosedEvent;
        _adProvider.OnRewardedStarted += OnRewardedStartedEvent;
        _adProvider.OnRewardedResult += OnRewardedResultEvent;
    }

    private bool CanShowInterstitial()
    {
        var elapsed = Now - _lastInterTime;
        LogManager.Log(this, "CanShowInterstitial - {0}".Format(elapsed));
        return elapsed > _interThreshold && IsInterstitialReady();
    }

    private bool IsInterstitialReady() => _adProvider?.IsInterstitialReady() ?? false;

    public void ShowInterstitialAd(InterstitialRequest request)
    {
        if (AdsRemoved || !CanShowInterstitial())
        {
            OnInterstitialClosedEvent(AdResult.TimerFail);
            return;
        }
        _currentInterRequest = request;
        _adProvider!.ShowInterstitialAd(request.Source);
    }

    public void LoadInterstitialAd() => Load(AdFormat.Interstitial, p => p.LoadInterstitialAd());

    public bool IsRewardedReady() => _adProvider?.IsRewardedReady() ?? false;

    public void ShowRewardedAd(RewardedRequest request)
    {
        _currentRewardedRequest = request;
        _adProvider?.ShowRewardedAd(request.Source);
    }

    /// <summary>
    /// Makes a screen's rewarded offer: when no rewarded advertisement is ready, the information text says "Video
    /// can't be loaded at this time." and false comes back, the screen's offer staying open. Otherwise the offer's
    /// showing step runs, its one-shot result handler is subscribed (it hears this showing's outcome only), and the
    /// advertisement shows with a new request naming the offer's source and reward.
    /// </summary>
    public bool Offer(RewardedOffer offer)
    {
        if (!IsRewardedReady())
        {
            _infoText.Show(InfoText.Type.NoRewarded);
            return false;
        }
        offer.Showing?.Invoke();
        OnRewardedResult.InvokeOnce += offer.Result;
        ShowRewardedAd(new RewardedRequest(offer.Source, offer.RewardType));
        return true;
    }

    public void LoadRewardedAd() => Load(AdFormat.Rewarded, p => p.LoadRewardedAd());

    public void ShowBanner()
    {
        if (AdsRemoved)
            return;
        if (!_sdkInitialized)
        {
            (_sdkInitCallback ??= new List<Action>()).Add(ShowBanner);
            return;
        }
        _bannerCanvas ??= BannerCanvas.Create();
        _bannerCanvas.SetActive(true);
        _adProvider?.ShowBanner();
    }

    public void HideBanner()
    {
        _bannerCanvas?.SetActive(false);
        _adProvider?.HideBanner();
    }

    /// <summary>The white strip under the banner, once created.</summary>
    public GameObject? BannerBacking => _bannerCanvas;

    private void Load(AdFormat format, Action<IAdProvider> load)
    {
        if (World.Current?.Platform.InternetReachability is null or NetworkReachability.NotReachable)
        {
            OnAdRequestFailed.SafeInvoke(format);
            return;
        }
        OnAdRequestSent.SafeInvoke(format);
        if (_adProvider is not null)
            load(_adProvider);
    }

    private void OnInterstitialStartedEvent()
    {
        OnInterstitialStarted.SafeInvoke(_currentInterRequest!);
        AnalyticsManager.Instance?.InterstitialImpression(_currentInterRequest);
    }

    private void OnInterstitialClosedEvent(AdResult result)
    {
        if (result != AdResult.TimerFail)
            _lastInterTime = Now;
        OnInterstitialResult.SafeInvoke(result, _currentInterRequest!);
    }

    private void OnRewardedStartedEvent()
    {
        OnRewardedStarted.SafeInvoke(_currentRewardedRequest!);
        AnalyticsManager.Instance?.RewardedImpression(_currentRewardedRequest);
    }

    private void OnRewardedResultEvent(AdResult result)
    {
        _lastInterTime = Now;
        OnRewardedResult.SafeInvoke(result, _currentRewardedRequest!);
        AnalyticsManager.Instance?.RewardedResult(_currentRewardedRequest, result);
    }
}
