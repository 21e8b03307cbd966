using Ringlet.Engine;

namespace Helpers.Ads;

/// <summary>
/// The desktop stand-in for the platform's store, like the simulated advertisements: a purchase is a full-screen
/// overlay naming the product, with "Buy" and "Cancel". Nothing is charged.
/// </summary>
public sealed class EditorStore : Component, IStoreProvider, IImmediateGui
{
    private string? _product;
    private Action<bool>? _finished;
    private float _fontSizeMultiplier = 1f;

    /// <summary>Makes the simulation on its own object, kept across scene loads.</summary>
    public static IStoreProvider Create() => new GameObject("EditorStore").AddComponent<EditorStore>();

    /// <summary>The product being bought, while the overlay is up.</summary>
    public string? Showing => _product;

    protected override void Awake()
    {
        World.DontDestroyOnLoad(GameObject);
        _fontSizeMultiplier = World.Platform.ScreenHeight / 1920f;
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
        gui.Box(new Rect(0, 0, w, h));
        var (title, line) = Describe(_product);
        gui.Label(new Rect(0, 0.25f * h, w, 100), title, (int)(_fontSizeMultiplier * 82), Color.White, TextAnchor.MiddleCenter);
        gui.Label(new Rect(0, 0.25f * h + 120 * _fontSizeMultiplier, w, 100), line, (int)(_fontSizeMultiplier * 52), Color.White,
            TextAnchor.MiddleCenter);
        var buttonFont = (int)(_fontSizeMultiplier * 64);
        if (gui.Button(new Rect(0.25f * w, h - 350, 0.5f * w, 100), "Buy", buttonFont))
            Finish(true);
        else if (gui.Button(new Rect(0.25f * w, h - 200, 0.5f * w, 100), "Cancel", buttonFont))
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
