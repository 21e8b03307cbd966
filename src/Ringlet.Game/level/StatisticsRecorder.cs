using Game.Managers;
using Game.Ring;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>
/// Counts what the statistics panel shows as play goes on: the fusions of every move and the longest cascade, and
/// every won level. The counts are written when a level ends (won, lost, restarted or left) and when the scene goes.
/// </summary>
public sealed class StatisticsRecorder : Component
{
    private RingManager _ringManager = null!;
    private GameStateManager _states = null!;
    private PlayerRecords _records = null!;
    private bool _dirty;
    private readonly Action<int> _onMoveSettled;
    private readonly Action<GameState> _onStateChanged;

    public StatisticsRecorder()
    {
        _onMoveSettled = OnMoveSettled;
        _onStateChanged = OnStateChanged;
    }

    [Inject]
    public void OnInject(RingManager ringManager, GameStateManager states, PlayerRecords records)
    {
        _ringManager = ringManager;
        _states = states;
        _records = records;
        _ringManager.OnMoveSettled += _onMoveSettled;
        _states.OnStateChanged += _onStateChanged;
    }

    private void OnMoveSettled(int fusions)
    {
        if (fusions <= 0)
            return;
        _records.Statistics.MoveFused(fusions);
        _dirty = true;
    }

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.SuccessView)
        {
            _records.Statistics.LevelWon();
            _dirty = true;
        }
        if (state is GameState.SuccessView or GameState.FailView or GameState.LevelLoad)
            Save();
    }

    private void Save()
    {
        if (!_dirty)
            return;
        _dirty = false;
        _records.SaveStatistics();
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_records is null)
            return;
        _ringManager.OnMoveSettled -= _onMoveSettled;
        _states.OnStateChanged -= _onStateChanged;
        Save();
    }
}
