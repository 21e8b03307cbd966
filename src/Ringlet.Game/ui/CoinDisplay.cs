using System.Collections;
using System.Globalization;
using Helpers;
using Helpers.User;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// The coin counter: shows a number of coins with the culture's thousands grouping, and can count up to a new
/// amount. One that observes follows the player's balance by itself; the others show what their owner sets.
/// </summary>
public sealed class CoinDisplay : Component
{
    [SerializeField] internal bool _observeChanges;
    [SerializeField] internal Text _coinText = null!;
    [SerializeField] internal float _animDuration = 0.7f;
    private UserDataManager _userDataManager = null!;
    private int _currentAmount;
    private bool _shown;
    private RoutineHandle _countUp;
    private readonly Action<int> _coinAmountChanged;

    public CoinDisplay() => _coinAmountChanged = CoinAmountChanged;

    /// <summary>The number shown.</summary>
    public int CurrentAmount => _currentAmount;

    [Inject]
    public void OnInject(UserDataManager userDataManager) => _userDataManager = userDataManager;

    protected override void Start()
    {
        if (!_observeChanges)
            return;
        _userDataManager.CoinAmountChanged += _coinAmountChanged;
        if (_userDataManager.Progress is { } progress)
            SetCoinText(progress.CoinAmount);
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_userDataManager is not null)
            _userDataManager.CoinAmountChanged -= _coinAmountChanged;
    }

    /// <summary>Shows <paramref name="coin"/> in the "N0" format of the current culture.</summary>
    public void SetCoinText(int coin)
    {
        // The text is only rebuilt when the number changes: a count-up sets it every frame.
        if (_shown && coin == _currentAmount)
            return;
        _currentAmount = coin;
        _shown = true;
        _coinText.Content = coin.ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>After <paramref name="delay"/> seconds, counts up by <paramref name="amount"/> over the display's animation time.</summary>
    public void AnimateText(int amount, Action? callback, float delay)
    {
        this.SafeStop(_countUp);
        _countUp = StartCoroutine(CountUp(amount, callback, delay));
    }

    private void CoinAmountChanged(int amount) => SetCoinText(amount);

    private IEnumerator CountUp(int amount, Action? callback, float delay)
    {
        var start = _currentAmount;
        var end = start + amount;
        if (delay > 0f)
            yield return new WaitForSeconds(delay);
        var elapsed = 0f;
        while (elapsed < _animDuration)
        {
            SetCoinText((int)(start + (end - start) * (elapsed / _animDuration)));
            yield return null;
            elapsed += World.Time.DeltaTime;
        }
        SetCoinText(end);
        callback?.Invoke();
    }
}
