using System.Collections;
using Game.LevelTools;
using Game.Managers;
using Game.Ring;
using Helpers;
using Helpers.Ads;
using Helpers.Analytics;
using Helpers.User;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>
/// Runs the life of a level: builds its record on load, offers the interstitial and presents its mechanics on
/// start, pays and saves on success, moves to the fail view on failure, and restarts on request. Besides the
/// player's own level it plays an earlier level again (<see cref="PlayReplay"/>) and the daily puzzle
/// (<see cref="PlayDaily"/>): neither moves the player on, pays the level's coins, counts the mechanics' plays or
/// shows an interstitial, so the progress file is not touched by them.
/// </summary>
[SceneService]
public sealed class LevelManager : Component
{
    public List<MechanicController> _availableMechanics = new();
    private GameStateManager _gameStateManager = null!;
    private LevelDataManager _levelDataManager = null!;
    private UserDataManager _userDataManager = null!;
    private AdManager _adManager = null!;
    private LevelGrader _levelGrader = null!;
    private int _mechanicIndex;
    private bool _showInterstitial = true;
    // What the next level loads play instead of the player's own level; kept over restarts, cleared on a win.
    private PlayMode _nextMode;
    private int _replayLevel;
    private DailyLevel? _daily;

    public LevelData? CurrentLevelData { get; set; }

    [Inject]
    public void OnInject(GameStateManager gameStateManager, LevelDataManager levelDataManager, UserDataManager userDataManager,
        AdManager adManager, LevelGrader levelGrader)
    {
        _gameStateManager = gameStateManager;
        _levelDataManager = levelDataManager;
        _userDataManager = userDataManager;
        _adManager = adManager;
        _levelGrader = levelGrader;
        _gameStateManager.OnStateChanged += OnStateChanged;
    }

    protected override void Awake() => _levelDataManager.Initialize(_availableMechanics);

    protected override void Start()
    {
        LevelWinWarmUp.Start();
        StartCoroutine(ReturnStartUpMemory());
        _gameStateManager.OnGameStart();
        _adManager.ShowBanner();
    }

    /// <summary>
    /// The start-up's one-time work (the sounds synthesised, the pictures painted) leaves some 100 MB of buffers
    /// behind, and a game that then allocates nothing while it plays never runs the collector that would free them.
    /// Once that work is done, one full collection gives the memory back: once, not per level, as levels leave
    /// nothing behind (their rings, effects and tweens are reused).
    /// </summary>
    private IEnumerator ReturnStartUpMemory()
    {
        while (!(Helpers.Audio.AudioContent.Finished && Game.UI.UiSprites.AllPainted))
            yield return null;
        World.ReturnFreedMemory();
    }

    protected override void OnDestroy()
    {
        // Not injected when made outside a scene.
        if (_gameStateManager is not null)
            _gameStateManager.OnStateChanged -= OnStateChanged;
    }

    private void OnStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.Level:
                StartLevel();
                break;
            case GameState.LevelLoad:
                CreateLevelData();
                break;
        }
    }

    /// <summary>The player's own level: the next one to win.</summary>
    public int PlayerLevel => _userDataManager.Progress?.Level ?? 1;

    public void CreateLevelData()
    {
        var progress = _userDataManager.Progress;
        var level = PlayerLevel;
        var coins = progress?.CoinAmount ?? 0;
        // A replay plays only a level the player has won; anything else falls back to the player's own level.
        if (_nextMode == PlayMode.Replay && (_replayLevel < 1 || _replayLevel >= level))
            _nextMode = PlayMode.Progress;
        CurrentLevelData = _nextMode switch
        {
            PlayMode.Replay => _levelDataManager.GetLevelDataFor(_replayLevel, coins),
            PlayMode.Daily => _levelDataManager.GetDailyLevelDataFor(_daily!, level, coins),
            _ => _levelDataManager.GetLevelDataFor(level, coins),
        };
        CurrentLevelData.Mode = _nextMode;
        foreach (var entry in CurrentLevelData.Mechanics)
            entry.Controller.OnLevelLoad(CurrentLevelData, entry);
        // Analytics follow the player's own level whatever is played.
        AnalyticsManager.Instance?.SetLevel(level);
        _levelGrader.Begin(CurrentLevelData);
    }

    public void StartLevel()
    {
        var data = CurrentLevelData!;
        var progress = data.Mode == PlayMode.Progress;
        if (progress && data.Level == 2)
            Game.PopupSystem.RatingHelper.OnRateClicked();
        if (progress && data.Level > 2 && _showInterstitial)
            _adManager.ShowInterstitialAd(new InterstitialRequest("level_complete"));
        _showInterstitial = true;
        LogManager.Log(this, data.Mode switch
        {
            PlayMode.Replay => "Started Replay of Level {0}".Format(data.Level),
            PlayMode.Daily => "Started Daily Puzzle {0}".Format(DailyPuzzle.FormatDate(data.Daily!.Date)),
            _ => "Started Level {0}".Format(data.Level),
        });
        if (progress)
            AnalyticsManager.Instance?.LevelStarted(data.Level);
        else
            ReportSideLevel(data, "started");
        foreach (var entry in data.Mechanics)
            entry.Controller.LevelStarted(entry);
        // The level before and its screens left the renderer's freed memory behind.
        World.ReturnFreedNativeMemory();
        _mechanicIndex = -1;
        StartNextMechanic();
    }

    /// <summary>
    /// Plays <paramref name="level"/> again for stars, from the level or fail view; a level the player has not won
    /// yet plays the player's own level instead. No interstitial at its start.
    /// </summary>
    public void PlayReplay(int level)
    {
        if (level >= 1 && level < PlayerLevel)
        {
            _nextMode = PlayMode.Replay;
            _replayLevel = level;
        }
        else
        {
            _nextMode = PlayMode.Progress;
        }
        Navigate();
    }

    /// <summary>Plays a daily puzzle (proven before it is offered). No interstitial at its start.</summary>
    public void PlayDaily(DailyLevel daily)
    {
        ArgumentNullException.ThrowIfNull(daily);
        _nextMode = PlayMode.Daily;
        _daily = daily;
        Navigate();
    }

    /// <summary>Leaves a replay or the daily puzzle for the player's own level. No interstitial at its start.</summary>
    public void PlayProgress()
    {
        _nextMode = PlayMode.Progress;
        Navigate();
    }

    // A replay's or daily puzzle's events are its own, so the level funnel counts only the player's own levels.
    private static void ReportSideLevel(LevelData data, string what)
    {
        if (AnalyticsManager.Instance is not { } analytics)
            return;
        if (data.Mode == PlayMode.Daily)
            analytics.DailyPuzzleEvent(what, DailyPuzzle.FormatDate(data.Daily!.Date), data.UsedMoves);
        else
            analytics.ReplayEvent(what, data.Level, data.UsedMoves);
    }

    // Going somewhere else is not a restart of this level: nothing is saved or reported for it.
    private void Navigate()
    {
        _showInterstitial = false;
        // The first level's hand points at rings of the level being left.
        if (CurrentLevelData is { } data)
        {
            foreach (var entry in data.Mechanics)
                entry.Controller.DisableTutorial();
        }
        GameConstants.InMergeSequence = 0;
        if (_gameStateManager.CurrentState is GameState.FailView or GameState.Level)
            _gameStateManager.RetryTapped();
    }

    public void StartNextMechanic()
    {
        var data = CurrentLevelData!;
        if (data.Failed)
            return;
        _mechanicIndex++;
        if (_mechanicIndex >= data.Mechanics.Count)
        {
            LevelComplete();
            return;
        }
        var entry = data.Mechanics[_mechanicIndex];
        if (entry.Excluded)
            StartNextMechanic();
        else
            entry.Controller.Present(data);
        entry.Controller.OnComplete.InvokeOnce += StartNextMechanic;
        entry.Controller.OnFailed.InvokeOnce += LevelFailed;
    }

    public void LevelComplete()
    {
        var data = CurrentLevelData!;
        if (data.Mode != PlayMode.Progress)
        {
            // Stars only (and the daily reward, which the grader pays once a day): the progress file stays as it is.
            ReportSideLevel(data, "completed");
            _nextMode = PlayMode.Progress;
            _showInterstitial = false;
            _levelGrader.LevelWon(data);
            _gameStateManager.LevelSuccess();
            return;
        }

        foreach (var entry in data.Mechanics)
            entry.Controller.LevelCompleted();
        _userDataManager.SaveMechanicDatas();
        AnalyticsManager.Instance?.LevelCompleted(data.Level, data.MergeMechanicContent?.NumberOfMoves ?? 0, data.UsedMoves,
            data.RemainingMoves);
        _levelGrader.LevelWon(data);
        _userDataManager.LevelPassed();
        _gameStateManager.LevelSuccess();
        _userDataManager.CoinEarned(data.CoinClaimAmount, "level_complete");
    }

    public void LevelFailed(string reason)
    {
        var data = CurrentLevelData!;
        data.Failed = true;
        if (data.Mode == PlayMode.Progress)
            AnalyticsManager.Instance?.LevelFailed(data.Level, reason);
        if (_gameStateManager.CurrentState == GameState.Level)
            _gameStateManager.LevelFail();
    }

    public void RestartLevel(string reason, bool showInterstitial)
    {
        var data = CurrentLevelData;
        _showInterstitial = showInterstitial;
        // A replay or the daily puzzle restarts without saving: nothing of the player's progress changed.
        if (data?.Mode is null or PlayMode.Progress)
        {
            _userDataManager.SaveMechanicDatas();
            AnalyticsManager.Instance?.LevelRestarted(data?.Level ?? 0, reason);
        }
        GameConstants.InMergeSequence = 0;
        if (_gameStateManager.CurrentState is GameState.FailView or GameState.Level)
            _gameStateManager.RetryTapped();
    }
}
