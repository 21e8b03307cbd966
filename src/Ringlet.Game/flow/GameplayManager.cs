using Game.Level;
using Game.Ring;
using Helpers;
using Ringlet.Engine;

namespace Game.Managers;

/// <summary>Counts the moves of the level being played against its budget and announces every change.</summary>
[SceneService]
public sealed class GameplayManager : Component
{
    public OrvoEvent<int, int> OnNumberOfMoveChanged = new();

    /// <summary>The move budget; <see cref="int.MaxValue"/> means unlimited.</summary>
    public int MaxMoveCount = 1;

    private LevelData? _levelData;
    // Optional: the level editor has none; it plays on a record of its own.
    private LevelManager? _levelManager;
    private RingManager _ringManager = null!;

    /// <summary>The level record this manager keeps the moves of.</summary>
    public LevelData? LevelData => _levelData;

    [Inject]
    public void OnInstaller(RingManager ringManager, LevelManager? levelManager = null)
    {
        _ringManager = ringManager;
        _levelManager = levelManager;
        _ringManager.OnRingMove += RingMoved;
    }

    public void Initialize(MergeMechanicContent mechanicContent)
    {
        _levelData = _levelManager?.CurrentLevelData ?? new LevelData(null, 0, 0);
        _levelData.UsedMoves = 0;
        MaxMoveCount = mechanicContent.NumberOfMoves;
        OnNumberOfMoveChanged.SafeInvoke(_levelData.UsedMoves, MaxMoveCount);
        _ringManager.Initialize(mechanicContent.RingData ?? new List<RingData>(), mechanicContent.ClosedFingers);
    }

    public bool IsMovable() => (_levelData?.UsedMoves ?? 0) < MaxMoveCount;

    /// <summary>Moves still allowed: <see cref="int.MaxValue"/> for an unlimited budget, never below 0.</summary>
    public int MovesLeft => MaxMoveCount == int.MaxValue ? int.MaxValue : Math.Max(0, MaxMoveCount - (_levelData?.UsedMoves ?? 0));

    /// <summary>An undone move gives its move back.</summary>
    public void TakeBackMove()
    {
        if (_levelData is null || _levelData.UsedMoves <= 0)
            return;
        _levelData.UsedMoves -= 1;
        _levelData.RemainingMoves = MaxMoveCount - _levelData.UsedMoves;
        OnNumberOfMoveChanged.SafeInvoke(_levelData.UsedMoves, MaxMoveCount);
    }

    public void RingMoved()
    {
        if (_levelData is null)
            return;
        _levelData.UsedMoves += 1;
        _levelData.RemainingMoves = MaxMoveCount - _levelData.UsedMoves;
        OnNumberOfMoveChanged.SafeInvoke(_levelData.UsedMoves, MaxMoveCount);
    }

    public void BuyNumberOfMoveCount(int count)
    {
        // An unlimited budget stays unlimited instead of wrapping around.
        MaxMoveCount = MaxMoveCount > int.MaxValue - count ? int.MaxValue : MaxMoveCount + count;
        GameConstants.IsInputActive = true;
        // A reward: the moves before it stay played.
        _ringManager.History.Seal();
        _ringManager.BrokeAllIces();
        OnNumberOfMoveChanged.SafeInvoke(_levelData?.UsedMoves ?? 0, MaxMoveCount);
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_ringManager is not null)
            _ringManager.OnRingMove -= RingMoved;
    }
}
