using Game.Managers;
using Game.Ring;
using Ringlet.Engine;

namespace Helpers.Audio;

/// <summary>
/// Plays the game's sounds at the moments they belong to: a lift, a landing, each merge (a scale step higher for each
/// ring level, so a cascade climbs a scale of C major), breaking ice, a tap that cannot act (an icy tick on an iced
/// ring, a soft "no" otherwise), an undone move (the lift, a fourth lower), a won level; and keeps the calm music going.
/// The buttons play their click and the claim animation its sparkle and the coins' jingle themselves.
/// </summary>
public sealed class GameSoundCues : Component
{
    // Semitones above C6 (the merge clip's note) of the notes of C major from F5 up: one per ring level.
    private static readonly int[] ScaleSteps = [-7, -5, -3, -1, 0, 2, 4, 5, 7, 9, 11, 12];

    private RingManager _ringManager = null!;
    private GameStateManager _gameStateManager = null!;
    private AudioManager _audioManager = null!;

    [Inject]
    public void OnInject(RingManager ringManager, GameStateManager gameStateManager, AudioManager audioManager)
    {
        _ringManager = ringManager;
        _gameStateManager = gameStateManager;
        _audioManager = audioManager;
        _ringManager.OnFingerSelected += OnFingerSelected;
        _ringManager.OnRingLanded += OnRingLanded;
        _ringManager.OnRingMerged += OnRingMerged;
        _ringManager.OnIceBroken += OnIceBroken;
        _ringManager.OnTapRefused += OnTapRefused;
        _ringManager.OnMoveUndone += OnMoveUndone;
        _gameStateManager.OnStateChanged += OnStateChanged;
    }

    protected override void Start() => StartCoroutine(StartMusic());

    // The sounds are made on a worker at start-up; the music starts as soon as they are there.
    private System.Collections.IEnumerator StartMusic()
    {
        while (!AudioContent.Ready)
            yield return null;
        yield return null;
        if (!_audioManager.IsPlaying(AudioType.Music))
            _audioManager.Play(AudioType.Music, loop: true, fade: 2f);
    }

    /// <summary>Pitch of the merge pop for the level of the ring a merge makes: level 1 on G5, each level one note of
    /// C major higher, up to C7 for level 11.</summary>
    public static float MergePitch(int level) => MathF.Pow(2f, ScaleSteps[Math.Clamp(level, 0, 11)] / 12f);

    /// <summary>The merge's level for a ring level: a little more the higher it sounds, so a cascade does not fade as
    /// it climbs (see <see cref="SoundMix.MergeTiltDbPerOctave"/>).</summary>
    public static float MergeVolume(int level) =>
        MathF.Pow(10f, SoundMix.MergeTiltDbPerOctave * MathF.Log2(MergePitch(level)) / 20f);

    private void Play(AudioType type, float pitch = 1f, float volume = 1f) => _audioManager.Play(type, pitch: pitch, volume: volume);

    private void OnFingerSelected(RingGroupController finger)
    {
        // The tap that lifts a ring leaves it selected; the sound follows the lift only.
        if (_ringManager.isRingSelected)
            Play(AudioType.RingLift);
    }

    // Always on its note: the takes, not the pitch, keep a landing heard on every move from repeating.
    private void OnRingLanded(global::Game.Ring.Ring ring) => Play(AudioType.RingLand);

    private void OnRingMerged(int level) => Play(AudioType.Merge, MergePitch(level + 1), MergeVolume(level + 1));

    private void OnIceBroken(global::Game.Ring.Ring ring) => Play(AudioType.IceBreak);

    // The lift a fourth lower, rising to G4 instead of C5: still in C major, and heard as going back.
    private void OnMoveUndone() => Play(AudioType.RingLift, pitch: MathF.Pow(2f, -5f / 12f));

    private void OnTapRefused(RingGroupController finger, TapRefusal refusal) =>
        Play(refusal == TapRefusal.IcedTop ? AudioType.IceTick : AudioType.Refuse);

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.SuccessView)
            Play(AudioType.LevelWon);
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
        _ringManager.OnMoveUndone -= OnMoveUndone;
        _ringManager.OnTapRefused -= OnTapRefused;
        _gameStateManager.OnStateChanged -= OnStateChanged;
    }
}
