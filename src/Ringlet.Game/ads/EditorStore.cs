using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// The desktop stand-in for the platform's store, like the simulated advertisements: a purchase is a full-screen
/// overlay naming the product, with "Buy" and "Cancel". Nothing is charged.
/// </summary>
public sealed class EditorStore : Component, IStoreProvider, IImmediateGui
{
    /// <summary>The names scripts and the keyboard know the overlay's buttons by.</summary>
    public const string BuyButtonName = "store.buy";
    public const string CancelButtonName = "store.cancel";

    private string? _product;
    private Action<bool>? _finished;

    /// <summary>Makes the simulation on its own object, kept across scene loads.</summary>
    public static IStoreProvider Create() => new GameObject("EditorStore").AddComponent<EditorStore>();

    /// <summary>The product being bought, while the overlay is up.</summary>
    public string? Showing => _product;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
    }

    public void Buy(string productId, Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        // One purchase at a time: a second request while the overlay is up is turned down.
        if (_product is not null)
        {
            finished(false);
            return;
        }
        _product = productId;
        _finished = finished;
    }

    protected override void Update()
    {
        if (_product is not null && EventSystem.Current is { } events)
            events.SetSelectedGameObject(GameObject);
    }

    public void OnGui(ImmediateGui gui)
    {
        if (_product is null)
            return;
        float w = gui.ScreenWidth;
        float h = gui.ScreenHeight;
        // Laid out like the simulated advertisement: reference units scaled on the window's limiting side, the
        // buttons stacked up from the top of the banner.
        var s = MathF.Min(w / 1080f, h / 1920f);
        var above = h - SafeAreaUtil.BottomAreaHeightIncBanner;
        gui.Box(new Rect(0, 0, w, h));
        var (title, line) = Describe(_product);
        gui.Label(new Rect(0, 0.25f * h, w, 140 * s), title, (int)(82 * s), Color.White, TextAnchor.MiddleCenter);
        gui.Label(new Rect(0, 0.25f * h + 150 * s, w, 100 * s), line, (int)(52 * s), Color.White, TextAnchor.MiddleCenter);
        var buttonFont = (int)(64 * s);
        var size = new System.Numerics.Vector2(MathF.Min(0.9f * w, 640 * s), 140 * s);
        var cancel = new Rect((w - size.X) / 2, above - 120 * s - size.Y, size.X, size.Y);
        var buy = new Rect(cancel.X, cancel.Y - 60 * s - size.Y, size.X, size.Y);
        if (gui.Button(buy, "Buy", buttonFont, BuyButtonName))
            Finish(true);
        else if (gui.Button(cancel, "Cancel", buttonFont, CancelButtonName))
            Finish(false);
    }

    private static (string Title, string Line) Describe(string product) => product == NoAdsStore.ProductId
        ? ("No Ads", "No adverts between levels, no banner")
        : (product, "");

    private void Finish(bool bought)
    {
        var finished = _finished;
        _product = null;
        _finished = null;
        // The overlay held the UI's selection so the game's buttons ignored clicks; give it back.
        if (EventSystem.Current is { } events && events.CurrentSelected == GameObject)
            events.SetSelectedGameObject(null);
        finished?.Invoke(bought);
    }
}
