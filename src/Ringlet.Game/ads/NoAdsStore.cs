using Helpers.InGameNotification;
using Helpers.User;
using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// The game's one purchase, "No Ads". Bought through the store (on the desktop its simulation: an overlay with
/// "Buy" and "Cancel"), it is kept in the preference store and applied at every start, before any level: the
/// interstitials and the banner stop for good. Rewarded offers stay, since the player asks for those. "Restore"
/// applies a stored purchase again.
/// </summary>
public sealed class NoAdsStore
{
    public const string ProductId = "no_ads";

    private readonly AdManager _adManager;
    private readonly InfoText _infoText;
    private readonly PreferenceStore _preferences;
    private IStoreProvider? _store;

    /// <summary>Fired when "No Ads" becomes bought (a purchase or a restore).</summary>
    public OrvoEvent OnNoAdsBought = new();

    public NoAdsStore(AdManager adManager, InfoText infoText)
    {
        _adManager = adManager;
        _infoText = infoText;
        _preferences = GamePreferences.Current;
        if (PurchaseRecord.Load(_preferences).NoAds)
            _adManager.RemoveAds();
    }

    /// <summary>Makes the store at the first purchase; the desktop default is the on-screen simulation.</summary>
    public Func<IStoreProvider> StoreFactory { get; set; } = EditorStore.Create;

    public bool IsBought => _adManager.AdsRemoved;

    /// <summary>Asks the store for "No Ads"; nothing happens when it is bought already.</summary>
    public void BuyNoAds()
    {
        if (IsBought)
            return;
        _store ??= StoreFactory();
        _store.Buy(ProductId, OnPurchaseFinished);
    }

    /// <summary>Applies a "No Ads" bought before; says so either way.</summary>
    public void Restore()
    {
        if (!PurchaseRecord.Load(_preferences).NoAds)
        {
            _infoText.Show(InfoText.Type.NothingToRestore);
            return;
        }
        Apply();
        _infoText.Show(InfoText.Type.PurchasesRestored);
    }

    private void OnPurchaseFinished(bool bought)
    {
        if (!bought)
            return;
        (PurchaseRecord.Load(_preferences) with { NoAds = true }).Save(_preferences);
        Apply();
        _infoText.Show(InfoText.Type.AdsRemoved);
    }

    private void Apply()
    {
        var wasBought = IsBought;
        _adManager.RemoveAds();
        if (!wasBought)
            OnNoAdsBought.SafeInvoke();
    }
}
