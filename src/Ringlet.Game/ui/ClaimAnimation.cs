using System.Collections;
using System.Numerics;
using Helpers.Audio;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Game.UI;

/// <summary>
/// The reward's moment: coins burst out with the claim sparkle, hover, then fly to the coin display with the coin
/// jingle, with a light buzz as they appear and another as they leave. Its object is inactive except while it plays;
/// the callback runs at the end.
/// </summary>
public sealed class ClaimAnimation : Component
{
    [SerializeField] internal float _totalDuration = 2f;
    [SerializeField] internal float _moneyAppearDuration = 0.45f;
    [SerializeField] internal float _intermediateDuration = 0.25f;
    [SerializeField] internal float _moneyDisappearDuration = 0.55f;

    /// <summary>The coin pictures that fly (children of this object).</summary>
    [SerializeField] internal List<RectTransform> _coins = new();

    /// <summary>Where the coins fly to: the coin display's icon.</summary>
    [SerializeField] internal RectTransform _target = null!;

    /// <summary>How far from the centre the burst scatters the coins, in canvas units.</summary>
    [SerializeField] internal float _burstRadius = 260f;

    private readonly List<Sequence> _flights = new();

    public float TotalDuration => _totalDuration;

    public bool IsPlaying { get; private set; }

    public void Play(Action? callback)
    {
        GameObject.SetActive(true);
        IsPlaying = true;
        AudioManager.Instance?.Play(AudioType.Claim);
        HapticManager.LightImpact(_moneyAppearDuration, false);
        FlyCoins();
        StartCoroutine(Run(callback));
    }

    private IEnumerator Run(Action? callback)
    {
        var firstWait = _moneyAppearDuration + _intermediateDuration;
        yield return new WaitForSeconds(firstWait);
        // The jingle waits for the coins to fly, well after the win's fanfare has begun.
        AudioManager.Instance?.Play(AudioType.Coin);
        HapticManager.LightImpact(_moneyDisappearDuration, false);
        var rest = _totalDuration - firstWait;
        if (rest > 0f)
            yield return new WaitForSeconds(rest);
        IsPlaying = false;
        callback?.Invoke();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        IsPlaying = false;
        foreach (var flight in _flights)
            flight.Kill();
        _flights.Clear();
    }

    private void FlyCoins()
    {
        foreach (var flight in _flights)
            flight.Kill();
        _flights.Clear();
        if (_coins.Count == 0)
            return;

        var scale = RectTransformUtility.GetCanvasScaleFactor(this);
        var origin = Transform.Position;
        var target = _target.Position;
        var random = RandomSource.Shared;
        for (var i = 0; i < _coins.Count; i++)
        {
            var coin = _coins[i];
            if (coin.GameObject.IsDestroyed)
                continue;
            var angle = MathF.Tau * i / _coins.Count + random.Range(-0.3f, 0.3f);
            var distance = _burstRadius * random.Range(0.45f, 1f) * scale;
            var scatter = origin + new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0);
            var stagger = 0.18f * i / _coins.Count;
            coin.Position = origin;
            coin.LocalScale = Vector3.Zero;
            var flight = World.Tweens.Sequence()
                .Append(coin.ScaleTo(1f, _moneyAppearDuration).SetEase(Ease.OutBack))
                .Join(coin.MoveTo(scatter, _moneyAppearDuration).SetEase(Ease.OutCubic))
                .AppendInterval(_intermediateDuration + stagger)
                .Append(coin.MoveTo(target, MathF.Max(0.05f, _moneyDisappearDuration - stagger)).SetEase(Ease.InCubic))
                .Join(coin.ScaleTo(0.55f, MathF.Max(0.05f, _moneyDisappearDuration - stagger)).SetEase(Ease.InQuad))
                .Append(coin.ScaleTo(0f, 0.08f));
            _flights.Add(flight);
        }
    }
}
