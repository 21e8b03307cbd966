using Game.Managers;
using Helpers.Ads;
using Helpers.Config;
using Ringlet.Engine;

namespace Game.Views;

/// <summary>
/// A screen that belongs to one game state: it has its own canvas, is shown on entering <see cref="State"/> and
/// hidden on entering any other, and works with the state manager, the advertisements and the configuration record.
/// Injection takes the canvas, follows the state manager, makes the object active and switches the canvas off; a
/// view adds its own collaborators in its own injection method (run after this one).
/// </summary>
public abstract class StateView : Component
{
    private static readonly EconomyConfig DefaultEconomy = new();

    private readonly Action<GameState> _onStateChanged;
    private GameConfigManager _gameConfigManager = null!;
    private ConfigData? _configData;

    protected StateView() => _onStateChanged = OnStateChanged;

    /// <summary>The state this view is the screen of.</summary>
    protected abstract GameState State { get; }

    protected GameStateManager States { get; private set; } = null!;

    protected AdManager Ads { get; private set; } = null!;

    protected Canvas Canvas { get; private set; } = null!;

    /// <summary>The configuration record (the defaults until one has loaded, which happens before any game scene).</summary>
    protected ConfigData Config => _configData ??= _gameConfigManager.GetConfig() ?? new ConfigData();

    protected EconomyConfig Economy => Config.EconomyConfig ?? DefaultEconomy;

    /// <summary>Whether the view is on screen.</summary>
    public bool IsShown => Canvas is { Enabled: true };

    [Inject]
    public void OnInjectView(GameStateManager gameStateManager, AdManager adManager, GameConfigManager gameConfigManager)
    {
        States = gameStateManager;
        Ads = adManager;
        _gameConfigManager = gameConfigManager;
        _configData = gameConfigManager.GetConfig();
        Canvas = GetComponent<Canvas>() ??
                 throw new InjectionException($"{GetType().FullName} on '{Name}' needs a {typeof(Canvas).FullName} on its object.");
        States.OnStateChanged += _onStateChanged;
        GameObject.SetActive(true);
        Canvas.Enabled = false;
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (States is not null)
            States.OnStateChanged -= _onStateChanged;
    }

    /// <summary>Entering <see cref="State"/>.</summary>
    protected abstract void Show();

    /// <summary>Entering any other state; the canvas goes off.</summary>
    protected virtual void Hide() => Canvas.Enabled = false;

    private void OnStateChanged(GameState state)
    {
        if (state == State)
            Show();
        else
            Hide();
    }
}
