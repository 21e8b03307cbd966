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
/// The puzzle's referee: lays out a level, turns taps on fingers into lifts and moves, computes the target the
/// hand must be reduced to, and declares the level won or locked by ice.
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
    public int[] RingLevels = [];
    private readonly List<int> _levelsScratch = new();

    /// <summary>Rings in flight between fingers, in the running world.</summary>
    public static List<Ring> MovingRings => WorldSlots.Current.Get<RingsInFlight>();

    public Animator? HandAnimator
    {
        get => _handAnimator;
        set => _handAnimator = value;
    }

    internal InputManager InputManager => _inputManager;
    public IReadOnlyList<RingGroupController> Fingers => _ringGroupControllers;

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
        _ringData = World.Resources.LoadAll<Ring>(RingTemplatesPath);
        maxRingLevel = 0;
        foreach (var template in _ringData)
            maxRingLevel = Math.Max(maxRingLevel, template.RingLevel);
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
        {
            finger.Initialize(this, closedFingers?.Contains(finger.FingerType) == true);
            foreach (var record in ringData.Where(r => r.FingerType == finger.FingerType).OrderBy(r => r.OrderIndex))
                finger.InitializeRing(GetRing(record.RingLevel), record);
        }

        this.InvokeWithDelay(0.15f, () =>
        {
            if (_handAnimator is not null)
                _handAnimator.Enabled = true;
        });
        ProgressInitialize(ringData);
        isRingSelected = false;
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
            return;
        }

        var ring = selectedRing;
        if (ring is null || ring.IsDestroyed || finger.GetCurrentRingsHeight() >= finger.FingerWidth)
        {
            HapticManager.Warning();
            return;
        }

        isRingSelected = false;
        var ownFinger = finger == ring.currentGroup;
        ring.Deselect(ownFinger);
        if (ownFinger)
            return;
        if (_gamePlayManager is null || !_gamePlayManager.IsMovable())
            return;
        finger.GoRing(ring);
    }

    public void ProgressInitialize(List<RingData> ringData)
    {
        GameConstants.IsLevelCompleted = false;
        OnRingMerged -= FailCheck;
        if (ringData.Any(r => r.RingSpeciality == RingSpeciality.iced))
            OnRingMerged.SubscribeOnce += FailCheck;

        var levels = ringData.Select(r => r.RingLevel).ToArray();
        RingLevels = StackRules.ComputeTarget(levels, maxRingLevel);
    }

    /// <summary>The success test, after every merge pass.</summary>
    public void ProgressCheck(int _)
    {
        var count = 0;
        foreach (var finger in _ringGroupControllers)
            count += finger.GetRingCount();
        if (count != RingLevels.Length)
            return;

        var levels = _levelsScratch;
        levels.Clear();
        foreach (var finger in _ringGroupControllers)
        {
            var stack = finger.Stack;
            for (var i = 0; i < stack.Count; i++)
            {
                var ring = stack[i];
                if (ring.RingSpeciality != RingSpeciality.none)
                    return;
                levels.Add(ring.RingLevel);
            }
        }
        levels.Sort();
        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i] != RingLevels[i])
                return;
        }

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
        this.InvokeWithDelay(1f, () =>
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
        });
    }

    public bool IceFailCheck() => IsLocked(includeMoving: false);

    private bool IsLocked(bool includeMoving)
    {
        // Locked: some ice, and no level occurs twice among the rings above the ice (and in flight).
        var reachable = _levelsScratch;
        reachable.Clear();
        var icePresent = false;
        foreach (var finger in _ringGroupControllers)
        {
            var rings = finger.Stack;
            for (var i = rings.Count - 1; i >= 0; i--)
            {
                if (rings[i].RingSpeciality == RingSpeciality.iced)
                {
                    icePresent = true;
                    break;
                }
                reachable.Add(rings[i].RingLevel);
            }
        }
        if (includeMoving)
        {
            foreach (var ring in MovingRings)
                reachable.Add(ring.RingLevel);
        }
        if (!icePresent)
            return false;
        reachable.Sort();
        for (var i = 1; i < reachable.Count; i++)
        {
            if (reachable[i] == reachable[i - 1])
                return false;
        }
        return true;
    }

    public void BrokeAllIces()
    {
        if (IceFailCheck())
            BreakEveryIce();
    }

    public void BrokeIce()
    {
        BreakEveryIce();
        _gameStateManager.TapToStartTapped();
    }

    private void BreakEveryIce()
    {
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
    }

    public void RingDeselect()
    {
        if (selectedRing is not null && !selectedRing.IsDestroyed)
        {
            selectedRing.Deselect(false);
            isRingSelected = false;
        }
    }

    /// <summary>On the first level, point the hand at a level-0 ring, then at a second one.</summary>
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
        if (remembered.Count == 0)
            return;

        var first = remembered[0];
        _tutorialManager.Show(TutorialType.Tap, ScreenPoint(first.Ring), null);
        first.Finger.OnGroupSelected.InvokeOnce += () =>
        {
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
