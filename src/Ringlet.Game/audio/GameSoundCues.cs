using Game.Managers;
using Game.Ring;
using Helpers.User;
using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>
/// Plays the game's sounds at the moments they belong to: a lift, a landing, each merge (higher for higher
/// rings), breaking ice, a tap that cannot act (an icy tick on an iced ring, a soft "no" otherwise), a won level,
/// coins arriving; and keeps the calm music going.
/// </summary>
public sealed class GameSoundCues : Component
{
    private RingManager _ringManager = null!;
    private GameStateManager _gameStateManager = null!;
    private UserDataManager _userDataManager = null!;
    private AudioManager _audioManager = null!;
    private int _lastCoins = -1;

    [Inject]
    public void OnInject(RingManager ringManager, GameStateManager gameStateManager, UserDataManager userDataManager,
        AudioManager audioManager)
    {
        _ringManager = ringManager;
        _gameStateManager = gameStateManager;
        _userDataManager = userDataManager;
        _audioManager = audioManager;
        _ringManager.OnFingerSelected += OnFingerSelected;
        _ringManager.OnRingLanded += OnRingLanded;
        _ringManager.OnRingMerged += OnRingMerged;
        _ringManager.OnIceBroken += OnIceBroken;
        _ringManager.OnTapRefused += OnTapRefused;
        _gameStateManager.OnStateChanged += OnStateChanged;
        _userDataManager.CoinAmountChanged += OnCoinsChanged;
    }

    protected override void Start()
    {
        StartCoroutine(StartMusic());
        _lastCoins = _userDataManager.Progress?.CoinAmount ?? -1;
    }

    // The sounds are made on a worker at start-up; the music starts as soon as they are there.
    private System.Collections.IEnumerator StartMusic()
    {
        while (!AudioContent.Ready)
            yield return null;
        yield return null;
        if (!_audioManager.IsPlaying(AudioType.Music))
            _audioManager.Play(AudioType.Music, loop: true, fade: 2f);
    }

    /// <summary>Pitch of the merge pop for a ring level: a little higher per level.</summary>
    public static float MergePitch(int level) => 0.9f + 0.06f * Math.Clamp(level, 0, 11);

    private void Play(AudioType type, float pitch = 1f) => _audioManager.Play(type, pitch: pitch);

    private void OnFingerSelected(RingGroupController finger)
    {
        // The tap that lifts a ring leaves it selected; the sound follows the lift only.
        if (_ringManager.isRingSelected)
            Play(AudioType.RingLift);
    }

    private void OnRingLanded(global::Game.Ring.Ring ring) => Play(AudioType.RingLand, 0.95f + 0.02f * (ring.currentGroup?.GetRingCount() ?? 0));

    private void OnRingMerged(int level) => Play(AudioType.Merge, MergePitch(level + 1));

    private void OnIceBroken(global::Game.Ring.Ring ring) => Play(AudioType.IceBreak);

    private void OnTapRefused(RingGroupController finger, TapRefusal refusal) =>
        Play(refusal == TapRefusal.IcedTop ? AudioType.IceTick : AudioType.Refuse);

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.SuccessView)
            Play(AudioType.LevelWon);
    }

    private void OnCoinsChanged(int coins)
    {
        if (_lastCoins >= 0 && coins > _lastCoins)
            Play(AudioType.Coin);
        _lastCoins = coins;
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_ringManager is null)
            return;
        _ringManager.OnFingerSelected -= OnFingerSelected;
        _ringManager.OnRingLanded -= OnRingLanded;
        _ringManager.OnRingMerged -= OnRingMerged;
        _ringManager.OnIceBroken -= OnIceBroken;
        _ringManager.OnTapRefused -= OnTapRefused;
        _gameStateManager.OnStateChanged -= OnStateChanged;
        _userDataManager.CoinAmountChanged -= OnCoinsChanged;
    }
}
