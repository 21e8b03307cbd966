using System.Collections;
using System.Numerics;
using Game.Input;
using Game.Level;
using Game.Managers;
using Game.Tutorial;
using Helpers;
using Helpers.Haptics;
using Ringlet.Engine;

namespace Game.Ring;

/// <summary>
/// The puzzle's referee: lays out a level, turns taps on fingers into lifts and moves, and declares the level won
/// or locked by ice. It decides nothing itself: the rules of the level laid out (<see cref="Rules"/>) judge the
/// hand as the fingers hold it (<see cref="Hand"/>); this component only times the checks and plays the outcome.
/// </summary>
[SceneService]
public sealed class RingManager : Component
{
    public const string RingTemplatesPath = "Rings/RingPrefabs";
    public static readonly int IsSuccess = Animator.StringToHash("isSuccess");

    public OrvoEvent<int> OnRingMerged = new();
    public OrvoEvent OnRingMove = new();
    public OrvoEvent<RingGroupController> OnFingerSelected = new();

    /// <summary>A ring sent to a finger has landed on it (for sound and effects).</summary>
    public OrvoEvent<Ring> OnRingLanded = new();

    /// <summary>A ring's ice has broken (for sound and effects).</summary>
    public OrvoEvent<Ring> OnIceBroken = new();

    /// <summary>Two rings have fused into this new one (once per fusion; <see cref="OnRingMerged"/> once per pass).</summary>
    public OrvoEvent<Ring> OnRingFused = new();

    /// <summary>A move has settled, with the number of fusions it set off (0 for a plain move); fired just before <see cref="OnRingMove"/>.</summary>
    public OrvoEvent<int> OnMoveSettled = new();

    /// <summary>The last move was taken back: the hand, its ice and the move counter are as they were before it.</summary>
    public OrvoEvent OnMoveUndone = new();

    /// <summary>Seconds the rings of an undo take to fly back; the board takes no taps meanwhile.</summary>
    public const float UndoDuration = 0.3f;

    /// <summary>A tap that the tap rule cannot serve, and why (for the feedback that answers it); nothing changed.</summary>
    public OrvoEvent<RingGroupController, TapRefusal> OnTapRefused = new();

    private RingGroupController[] _ringGroupControllers = [];
    private List<Ring> _ringData = new();
    public bool isRingSelected;
    public Ring? selectedRing;
    public int maxRingLevel;
    // Optional: a bare hand (the tests' stick fingers) has no animator to cheer with.
    [SerializeField] private Animator? _handAnimator;
    private InputManager _inputManager = null!;
    private TutorialManager _tutorialManager = null!;
    private GameplayManager _gamePlayManager = null!;
    private MergeMechanicController _mergeMechanicController = null!;
    private GameStateManager _gameStateManager = null!;
    // Optional: the level editor has none, and without one there is no first-level tutorial.
    private LevelManager? _levelManager;
    private LevelRules _rules = new(ReadOnlySpan<int>.Empty, hasIce: false);
    private RingPool? _pool;
    private Action? _iceLockCheck;

    private readonly MoveHistory _history = new();
    // The hand as the moves sent so far leave it once they have all landed. The fingers do not hold rings in the
    // air, so while one move flies, the next one's "before" comes from here rather than from the fingers.
    private HandState _sentHand;
    private readonly Action _undoSettled;

    public RingManager() => _undoSettled = UndoSettled;

    /// <summary>Rings in flight between fingers, in the running world.</summary>
    public static List<Ring> MovingRings => WorldSlots.Current.Get<RingsInFlight>();

    public Animator? HandAnimator
    {
        get => _handAnimator;
        set => _handAnimator = value;
    }

    internal InputManager InputManager => _inputManager;

    /// <summary>The hand's ring objects, reused for every ring laid out or made by a fusion.</summary>
    public RingPool Pool => _pool ?? throw new InvalidOperationException("The ring manager is not initialised.");
    public IReadOnlyList<RingGroupController> Fingers => _ringGroupControllers;

    /// <summary>The rules of the level laid out last: its target and whether the ice-lock test is watched.</summary>
    public LevelRules Rules => _rules;

    /// <summary>The target: the ring levels, ascending, that the hand must hold for the level to be won.</summary>
    public IReadOnlyList<int> RingLevels => _rules.TargetLevels;

    /// <summary>The moves of this layout that can still be taken back.</summary>
    public MoveHistory History => _history;

    /// <summary>No ring in the air, no move or merge or undo under way.</summary>
    public static bool BoardIsIdle =>
        MovingRings.Count == 0 && GameConstants.InMergeSequence <= 0 && !GameConstants.IsInMergeSequence;

    /// <summary>
    /// The hand as the player can play it now: <see cref="Hand"/> with every finger that takes no taps closed (a
    /// closed finger, the destination of a move in flight, the fingers the first level's tutorial keeps shut).
    /// </summary>
    public HandState PlayableHand
    {
        get
        {
            var hand = Hand;
            foreach (var finger in _ringGroupControllers)
            {
                if (!finger.isActive)
                    hand.SetClosed((int)finger.FingerType, true);
            }
            return hand;
        }
    }

    /// <summary>The hand as the fingers hold it now, by finger type; rings in flight are on no finger.</summary>
    public HandState Hand
    {
        get
        {
            var hand = new HandState();
            foreach (var finger in _ringGroupControllers)
            {
                hand.SetFinger((int)finger.FingerType, finger.Stack);
                hand.SetClosed((int)finger.FingerType, finger.IsClosed);
            }
            return hand;
        }
    }

    [Inject]
    public void OnInstaller(InputManager inputManager, TutorialManager tutorialManager, GameplayManager gamePlayManager,
        MergeMechanicController mergeMechanicController, GameStateManager gameStateManager, LevelManager? levelManager = null)
    {
        _inputManager = inputManager;
        _tutorialManager = tutorialManager;
        _gamePlayManager = gamePlayManager;
        _mergeMechanicController = mergeMechanicController;
        _gameStateManager = gameStateManager;
        _levelManager = levelManager;
        Initialize();
    }

    public void Initialize()
    {
        _ringGroupControllers = GameObject.GetComponentsInChildren<RingGroupController>(includeInactive: true).ToArray();
        CheckFingerTypes();
        _ringData = World.Resources.LoadAll<Ring>(RingTemplatesPath);
        maxRingLevel = 0;
        foreach (var template in _ringData)
            maxRingLevel = Math.Max(maxRingLevel, template.RingLevel);
        _pool ??= new RingPool(Transform, GetRing);
        OnRingMerged.SubscribeOnce += ProgressCheck;
        OnFingerSelected.SubscribeOnce += FingerSelected;
        this.InvokeNextFrame(FirstLevelTutorial);
    }

    /// <summary>Lays out a level from its ring records.</summary>
    public void Initialize(List<RingData> ringData, List<FingerType>? closedFingers)
    {
        MovingRings.Clear();
        if (_handAnimator is not null)
        {
            _handAnimator.SetBool(IsSuccess, false);
            _handAnimator.Enabled = false;
        }

        foreach (var finger in _ringGroupControllers)
            finger.Initialize(this, closedFingers?.Contains(finger.FingerType) == true);
        // Made at the first layout and reused from then on: no later layout or move builds a ring.
        Pool.Fill();
        foreach (var finger in _ringGroupControllers)
        {
            var given = 0;
            foreach (var record in ringData.Where(r => r.FingerType == finger.FingerType).OrderBy(r => r.OrderIndex))
            {
                // A record the rules cannot hold is played as close to it as they allow, and said so.
                if (++given > StackRules.FingerCapacity)
                    continue;
                if (record.RingSpeciality is not (RingSpeciality.none or RingSpeciality.iced))
                    LogManager.LogWarning(this, $"{record}: the ring kind {(int)record.RingSpeciality} is unknown; the ring is laid out plain");
                finger.InitializeRing(GetRing(record.RingLevel), record);
            }
            if (given > StackRules.FingerCapacity)
                LogManager.LogWarning(this, $"{finger.FingerType} is given {given} rings and holds {StackRules.FingerCapacity}: the rings above the sixth are left out");
        }
        foreach (var record in ringData)
        {
            if (!HasFinger(record.FingerType))
                LogManager.LogWarning(this, $"{record}: the hand has no such finger; the ring is left out");
        }

        this.InvokeWithDelay(0.15f, () =>
        {
            if (_handAnimator is not null)
                _handAnimator.Enabled = true;
        });
        ProgressInitialize();
        isRingSelected = false;
        _history.StartLevel();
        _sentHand = Hand;
    }

    // Fused rings go back to the pool when their moment comes; before the routines, which may lay the hand out again.
    protected override void Update() => _pool?.ReturnDue();

    /// <summary>The rules index the hand by finger type: each type once, and only the four there are.</summary>
    private void CheckFingerTypes()
    {
        var seen = 0;
        foreach (var finger in _ringGroupControllers)
        {
            var bit = (uint)finger.FingerType < StackRules.FingerCount ? 1 << (int)finger.FingerType : 0;
            if (bit == 0 || (seen & bit) != 0)
            {
                throw new InvalidOperationException(
                    $"The hand \"{GameObject.Name}\" has fingers of the types {string.Join(", ", _ringGroupControllers.Select(f => f.FingerType))}; each finger type may appear once.");
            }
            seen |= bit;
        }
    }

    private bool HasFinger(FingerType type)
    {
        foreach (var finger in _ringGroupControllers)
        {
            if (finger.FingerType == type)
                return true;
        }
        return false;
    }

    /// <summary>The template of a level, clamped to the templates there are.</summary>
    public Ring GetRing(int ringLevel)
    {
        if (_ringData.Count == 0)
            throw new InvalidOperationException($"No ring templates are registered under \"{RingTemplatesPath}\".");
        ringLevel = Math.Clamp(ringLevel, 0, maxRingLevel);
        foreach (var template in _ringData)
        {
            if (template.RingLevel == ringLevel)
                return template;
        }
        return _ringData[0];
    }

    public int GetRingCount(int level)
    {
        var n = 0;
        foreach (var finger in _ringGroupControllers)
            n += finger.GetRingCount(level);
        return n;
    }

    /// <summary>The tap rule: lift, put back, put down, or send the lifted ring to the tapped finger.</summary>
    public void FingerSelected(RingGroupController finger)
    {
        if (!isRingSelected)
        {
            HapticManager.LightImpact(0, true);
            var lifted = finger.SelectRing();
            if (lifted is not null)
            {
                selectedRing = lifted;
                isRingSelected = true;
            }
            else
            {
                OnTapRefused.SafeInvoke(finger, finger.Stack.IsEmpty ? TapRefusal.Empty : TapRefusal.IcedTop);
            }
            return;
        }

        var ring = selectedRing;
        if (ring is null || ring.IsDestroyed || !finger.Stack.CanLand)
        {
            HapticManager.Warning();
            OnTapRefused.SafeInvoke(finger, TapRefusal.NoRoom);
            return;
        }

        isRingSelected = false;
        var ownFinger = finger == ring.currentGroup;
        ring.Deselect(ownFinger);
        if (ownFinger)
            return;
        if (_gamePlayManager is null || !_gamePlayManager.IsMovable())
            return;
        RecordMove(ring.currentGroup!, finger);
        finger.GoRing(ring);
    }

    /// <summary>Notes the hand before a move and plays the move on the model, which says what it will do.</summary>
    private void RecordMove(RingGroupController source, RingGroupController destination)
    {
        if (MovingRings.Count == 0 && GameConstants.InMergeSequence <= 0)
            _sentHand = Hand;
        var before = _sentHand;
        var outcome = _sentHand.Move((int)source.FingerType, (int)destination.FingerType, _rules);
        if (outcome == MoveOutcome.Illegal)
        {
            // The fingers took a move the rules refuse: the model no longer follows them, so nothing is taken back.
            LogManager.LogWarning(this, $"{source.FingerType} -> {destination.FingerType} is no move from {before}; the moves so far stay played");
            _history.Seal();
            return;
        }
        _history.Record(before, (int)source.FingerType, (int)destination.FingerType, outcome);
    }

    /// <summary>
    /// Whether the last move can be taken back now: there is one since the layout or the last reward, it neither won
    /// nor locked the level, nothing is moving, and the level is being played (not won, not out of moves, no fail view).
    /// </summary>
    public bool CanUndo =>
        _history.Count > 0 && _history.Last.Outcome is not (MoveOutcome.Won or MoveOutcome.IceLocked) && BoardIsIdle
        && GameConstants.IsInputActive && !GameConstants.IsLevelCompleted && !GameConstants.IsInBrokeIceSequence;

    /// <summary>
    /// Takes the last move back: every finger goes back to its stack before the move (rings, ice, fusions undone),
    /// placed the way a layout places rings; the moved ring flies back to its finger and the move counter goes back
    /// by one. False, and nothing changes, when <see cref="CanUndo"/> is false.
    /// </summary>
    public bool UndoLastMove()
    {
        if (!CanUndo)
            return false;
        RingDeselect();
        var entry = _history.TakeBack();
        var destination = FingerOf(entry.To);
        var landing = destination?.topPoint?.Position ?? destination?.Transform.Position;
        foreach (var finger in _ringGroupControllers)
            finger.RestoreStack(entry.Before[(int)finger.FingerType], this);
        _sentHand = entry.Before;
        if (landing is { } from)
            FingerOf(entry.From)?.FlyTopRingFrom(from, UndoDuration);

        // Busy until the rings have settled, as during a move: no taps, no reset, no second undo.
        GameConstants.IsInMergeSequence = true;
        GameConstants.InMergeSequence++;
        _inputManager.SetActive(false);
        this.InvokeWithDelay(UndoDuration, _undoSettled);

        _gamePlayManager.TakeBackMove();
        OnMoveUndone.SafeInvoke();
        return true;
    }

    private void UndoSettled()
    {
        // A restart in between has already zeroed the count.
        if (GameConstants.InMergeSequence > 0)
            GameConstants.InMergeSequence--;
        GameConstants.IsInMergeSequence = GameConstants.InMergeSequence > 0;
        _inputManager.SetActive(true);
    }

    private RingGroupController? FingerOf(int type)
    {
        foreach (var finger in _ringGroupControllers)
        {
            if ((int)finger.FingerType == type)
                return finger;
        }
        return null;
    }

    /// <summary>
    /// Whether a tap on <paramref name="finger"/> would act now by the tap rule (lift, put back, put down or send),
    /// for a finger that takes taps; the hover highlight asks it.
    /// </summary>
    public bool TapWouldAct(RingGroupController finger) =>
        isRingSelected ? selectedRing is { IsDestroyed: false } && finger.Stack.CanLand : finger.Stack.CanLift;

    /// <summary>The rules of the hand as it is laid out: its rings make the target, its ice the ice-lock watch.</summary>
    public void ProgressInitialize()
    {
        GameConstants.IsLevelCompleted = false;
        _rules = LevelRules.For(Hand, maxRingLevel);
        OnRingMerged -= FailCheck;
        if (_rules.WatchIceLock)
            OnRingMerged.SubscribeOnce += FailCheck;
    }

    /// <summary>The success test, after every merge pass.</summary>
    public void ProgressCheck(int _)
    {
        if (!_rules.IsSuccess(Hand))
            return;

        foreach (var finger in _ringGroupControllers)
            finger.isActive = false;
        GameConstants.IsLevelCompleted = true;
        _tutorialManager.Hide();
        this.InvokeWithDelay(0.7f, () => StartCoroutine(GoRingsToPanel()));
    }

    private IEnumerator GoRingsToPanel()
    {
        foreach (var finger in _ringGroupControllers)
        {
            foreach (var ring in finger.GetRings())
                ring.Finish();
        }
        yield return new WaitForSeconds(1.5f);
        _mergeMechanicController.Success();
        _handAnimator?.SetBool(IsSuccess, true);
    }

    /// <summary>The ice-lock test, one second after a merge pass in a level with ice.</summary>
    public void FailCheck(int _)
    {
        if (GameConstants.IsLevelCompleted)
            return;
        this.InvokeWithDelay(1f, _iceLockCheck ??= IceLockCheck);
    }

    private void IceLockCheck()
    {
        if (GameConstants.IsLevelCompleted)
            return;
        if ((_gamePlayManager.LevelData?.RemainingMoves ?? 0) < 1)
            return;
        if (!IsLocked(includeMoving: true))
            return;
        GameConstants.IsInputActive = false;
        RingDeselect();
        _mergeMechanicController.Fail("ice_lock");
    }

    public bool IceFailCheck() => IsLocked(includeMoving: false);

    private bool IsLocked(bool includeMoving)
    {
        if (!includeMoving)
            return StackRules.IsIceLocked(Hand);
        // Every ring of the hand is on a finger or in the air, so the hand's capacity bounds the rings in flight.
        Span<int> inFlight = stackalloc int[StackRules.FingerCount * StackRules.FingerCapacity];
        var count = 0;
        foreach (var ring in MovingRings)
        {
            if (count < inFlight.Length)
                inFlight[count++] = ring.RingLevel;
        }
        return StackRules.IsIceLocked(Hand, inFlight[..count]);
    }

    public void BrokeAllIces()
    {
        if (IceFailCheck())
            BreakEveryIce();
    }

    public void BrokeIce()
    {
        // A reward: the moves before it stay played.
        _history.Seal();
        BreakEveryIce();
        _gameStateManager.TapToStartTapped();
    }

    /// <summary>
    /// Breaks every ring's ice, then lets each finger fuse the equal rings the ice held apart (no move is used), as
    /// the rules' <see cref="HandState.BreakAllIce"/> does.
    /// </summary>
    private void BreakEveryIce()
    {
        // The fusions must not take a lifted ring along with them.
        if (isRingSelected)
            RingDeselect();
        foreach (var finger in _ringGroupControllers)
        {
            foreach (var ring in finger.GetRings())
            {
                if (ring.RingSpeciality == RingSpeciality.iced)
                {
                    ring.BrokeIce();
                    OnIceBroken.SafeInvoke(ring);
                }
            }
        }
        foreach (var finger in _ringGroupControllers)
            finger.MergeFreedRings();
    }

    public void RingDeselect()
    {
        if (selectedRing is not null && !selectedRing.IsDestroyed)
        {
            selectedRing.Deselect(false);
            isRingSelected = false;
        }
    }

    /// <summary>
    /// On the first level, point the hand at a level-0 ring, then at a second one; only fingers holding a level-0
    /// ring take taps. A first level with fewer than two of them shows the hand at the one there is and shuts no finger.
    /// </summary>
    private void FirstLevelTutorial()
    {
        if (_levelManager?.CurrentLevelData is not { } data || data.Level > 1)
            return;

        var remembered = new List<(RingGroupController Finger, Ring Ring)>();
        foreach (var finger in _ringGroupControllers)
        {
            finger.isActive = false;
            foreach (var ring in finger.GetRings())
            {
                if (ring.RingLevel != 0)
                    continue;
                remembered.Add((finger, ring));
                finger.isActive = true;
                break;
            }
        }
        if (remembered.Count < 2)
        {
            // With fewer than two level-0 rings the tutorial's move cannot be made: keeping the other fingers shut
            // would leave the level with no move at all, so every open finger takes taps.
            foreach (var finger in _ringGroupControllers)
                finger.isActive = !finger.IsClosed;
            if (remembered.Count == 0)
                return;
            _tutorialManager.Show(TutorialType.Tap, ScreenPoint(remembered[0].Ring), null);
            OnFingerSelected.InvokeOnce += HideTutorialAtNextTap;
            return;
        }

        var first = remembered[0];
        _tutorialManager.Show(TutorialType.Tap, ScreenPoint(first.Ring), null);
        first.Finger.OnGroupSelected.InvokeOnce += () =>
        {
            // Another level may have been laid out since (the map, the daily puzzle): the hand has nothing to point at.
            if (!ReferenceEquals(_levelManager?.CurrentLevelData, data))
                return;
            if (remembered.Count > 1)
                _tutorialManager.Show(TutorialType.Tap, ScreenPoint(remembered[1].Ring), null);
            this.InvokeNextFrame(() => OnFingerSelected.InvokeOnce += HideTutorialAtNextTap);
        };
    }

    private void HideTutorialAtNextTap(RingGroupController _) => _tutorialManager.Hide();

    private static Vector2? ScreenPoint(Ring ring)
    {
        var camera = Camera.Main;
        if (camera is null)
            return null;
        var p = camera.WorldToScreenPoint(ring.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    private sealed class RingsInFlight : List<Ring>;
}
