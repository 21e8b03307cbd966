using Game.LevelTools;
using Game.Ring;
using Helpers;
using Helpers.Analytics;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>
/// Grades every won level with stars against the fewest moves that win it. The minimum is proven by the solver on a
/// worker as soon as the level is laid out (long before it can be won), and handed back on the main thread: no
/// frame waits for it. A win that comes first is graded when the answer arrives. The grade goes into the player's
/// records: the level's best result, or for the daily puzzle the day, its streak and (once a day) its reward.
/// </summary>
[SceneService]
public sealed class LevelGrader : Component
{
    /// <summary>The bound of one search: far beyond what a shipped level needs, for any level a player may load.</summary>
    public const int MaxSolverStates = 500_000;

    private readonly LevelSolver _solver = new(maxStates: MaxSolverStates, initialStates: LevelSolver.PlayRoom);
    private PlayerRecords _records = null!;
    private UserDataManager _userDataManager = null!;
    private GameConfigManager _gameConfigManager = null!;
    private LevelData? _level;
    private Task<int>? _minimumJob;
    private CancellationTokenSource? _cancel;
    private bool _minimumKnown;
    private int _minimum;
    private LevelData? _pendingWin;

    /// <summary>Fired on the main thread with each grade, once it is known.</summary>
    public OrvoEvent<LevelGrade> OnGraded = new();

    /// <summary>The grade of the level played last, once it is won and graded; none before.</summary>
    public LevelGrade? Grade { get; private set; }

    /// <summary>The proven minimum of the level being played; -1 while unknown or when it cannot be proven.</summary>
    public int MinimumMoves => _minimumKnown ? _minimum : -1;

    /// <summary>The solve in flight for the level being played (tests wait on it instead of sleeping); none when not needed.</summary>
    public Task? Solving => _minimumKnown ? null : _minimumJob;

    [Inject]
    public void OnInject(PlayerRecords records, UserDataManager userDataManager, GameConfigManager gameConfigManager)
    {
        _records = records;
        _userDataManager = userDataManager;
        _gameConfigManager = gameConfigManager;
    }

    /// <summary>A level has been laid out: its minimum is sought at once.</summary>
    public void Begin(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        _level = level;
        _pendingWin = null;
        // The search for the level before is of no use any more.
        _cancel?.Cancel();
        _cancel = null;
        _minimumJob = null;
        Grade = null;
        _minimumKnown = false;
        _minimum = -1;

        if (level.Daily is { } daily)
        {
            // Proven before it was offered.
            Known(daily.MinMoves);
            return;
        }
        if (level.MergeMechanicContent is not { } content)
        {
            Known(-1);
            return;
        }
        LevelLayout layout;
        try
        {
            layout = LevelLayout.FromContent(content);
        }
        catch (ArgumentException)
        {
            Known(-1);
            return;
        }
        var hand = layout.ToHandState();
        var rules = layout.CreateRules();
        var budget = layout.Budget;
        var cancel = _cancel = new CancellationTokenSource();
        _minimumJob = Task.Run(() => Solve(hand, rules, budget, cancel.Token));
    }

    /// <summary>The level is won with the moves its counter shows (moves taken back are not among them).</summary>
    public void LevelWon(LevelData level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (!ReferenceEquals(level, _level))
            Begin(level);
        if (_minimumKnown)
            Finish(level);
        else
            _pendingWin = level;
    }

    protected override void OnDestroy() => _cancel?.Cancel();

    protected override void Update()
    {
        if (_minimumKnown || _minimumJob is not { IsCompleted: true } job)
            return;
        Known(job.IsCompletedSuccessfully ? job.Result : -1);
        if (_pendingWin is { } won)
        {
            _pendingWin = null;
            Finish(won);
        }
    }

    private void Known(int minimum)
    {
        _minimumKnown = true;
        _minimum = minimum;
    }

    /// <summary>
    /// On a worker, one search at a time on the one solver. Within the level's budget first, which the search prunes
    /// by (a shipped level is proven within it); a level that cannot be won within its budget (bought moves can still
    /// win it) is searched without one.
    /// </summary>
    private int Solve(HandState hand, LevelRules rules, int budget, CancellationToken cancel)
    {
        lock (_solver)
        {
            try
            {
                var result = _solver.Solve(hand, rules, budget, cancel);
                if (result is { Status: SolveStatus.Unsolvable, BudgetLimited: true } && budget != LevelLayout.Unlimited)
                    result = _solver.Solve(hand, rules, LevelLayout.Unlimited, cancel);
                return result.IsSolved ? result.MinMoves : -1;
            }
            catch (OperationCanceledException)
            {
                return -1;
            }
        }
    }

    private void Finish(LevelData level)
    {
        var used = level.UsedMoves;
        if (used < 1)
        {
            // Nothing was played (a level with nothing to play completes at once): no stars to give.
            Publish(new LevelGrade(level.Level, level.Mode, 0, used, _minimum, 0, 0, 0), record: false);
            return;
        }
        if (_minimum < 1)
            LogManager.LogWarning(this, "Level {0}: its minimum could not be proven; the win earns one star.".Format(level.Level));

        var stars = StarRating.For(_minimum, used);
        if (level.Mode == PlayMode.Daily && level.Daily is { } daily)
        {
            var previous = _records.Daily.LastDate == daily.Date ? _records.Daily.Stars : 0;
            var paid = _records.Daily.Complete(daily.Date, stars);
            _records.SaveDaily();
            var reward = 0;
            if (paid)
            {
                reward = (_gameConfigManager.GetConfig()?.EconomyConfig ?? new EconomyConfig()).DailyReward;
                _userDataManager.CoinEarned(reward, "daily_reward");
            }
            Publish(new LevelGrade(level.Level, level.Mode, stars, used, _minimum, previous, reward,
                _records.Daily.StreakOn(daily.Date)), record: true);
            return;
        }

        var improved = _records.Levels.Record(level.Level, stars, used, out var before);
        if (improved)
            _records.SaveLevels();
        Publish(new LevelGrade(level.Level, level.Mode, stars, used, _minimum, before?.Stars ?? 0, 0, 0), record: true);
    }

    private void Publish(LevelGrade grade, bool record)
    {
        Grade = grade;
        if (record)
            AnalyticsManager.Instance?.LevelGraded(grade.Level, grade.Stars, grade.UsedMoves, grade.MinimumMoves);
        OnGraded.SafeInvoke(grade);
    }
}
