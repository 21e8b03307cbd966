using System.Collections;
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
/// start, pays and saves on success, moves to the fail view on failure, and restarts on request.
/// </summary>
[SceneService]
public sealed class LevelManager : Component
{
    public List<MechanicController> _availableMechanics = new();
    private GameStateManager _gameStateManager = null!;
    private LevelDataManager _levelDataManager = null!;
    private UserDataManager _userDataManager = null!;
    private AdManager _adManager = null!;
    private int _mechanicIndex;
    private bool _showInterstitial = true;

    public LevelData? CurrentLevelData { get; set; }

    [Inject]
    public void OnInject(GameStateManager gameStateManager, LevelDataManager levelDataManager, UserDataManager userDataManager,
        AdManager adManager)
    {
        _gameStateManager = gameStateManager;
        _levelDataManager = levelDataManager;
        _userDataManager = userDataManager;
        _adManager = adManager;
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

    public void CreateLevelData()
    {
        var progress = _userDataManager.Progress;
        var level = progress?.Level ?? 1;
        CurrentLevelData = _levelDataManager.GetLevelDataFor(level, progress?.CoinAmount ?? 0);
        foreach (var entry in CurrentLevelData.Mechanics)
            entry.Controller.OnLevelLoad(CurrentLevelData, entry);
        AnalyticsManager.Instance?.SetLevel(level);
    }

    public void StartLevel()
    {
        var data = CurrentLevelData!;
        if (data.Level == 2)
            Game.PopupSystem.RatingHelper.OnRateClicked();
        if (data.Level > 2 && _showInterstitial)
            _adManager.ShowInterstitialAd(new InterstitialRequest("level_complete"));
        _showInterstitial = true;
        LogManager.Log(this, "Started Level {0}".Format(data.Level));
        AnalyticsManager.Instance?.LevelStarted(data.Level);
        foreach (var entry in data.Mechanics)
            entry.Controller.LevelStarted(entry);
        _mechanicIndex = -1;
        StartNextMechanic();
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
        foreach (var entry in data.Mechanics)
            entry.Controller.LevelCompleted();
        _userDataManager.SaveMechanicDatas();
        AnalyticsManager.Instance?.LevelCompleted(data.Level, data.MergeMechanicContent?.NumberOfMoves ?? 0, data.UsedMoves,
            data.RemainingMoves);
        _userDataManager.LevelPassed();
        _gameStateManager.LevelSuccess();
        _userDataManager.CoinEarned(data.CoinClaimAmount, "level_complete");
    }

    public void LevelFailed(string reason)
    {
        var data = CurrentLevelData!;
        data.Failed = true;
        AnalyticsManager.Instance?.LevelFailed(data.Level, reason);
        if (_gameStateManager.CurrentState == GameState.Level)
            _gameStateManager.LevelFail();
    }

    public void RestartLevel(string reason, bool showInterstitial)
    {
        _showInterstitial = showInterstitial;
        _userDataManager.SaveMechanicDatas();
        AnalyticsManager.Instance?.LevelRestarted(CurrentLevelData?.Level ?? 0, reason);
        GameConstants.InMergeSequence = 0;
        if (_gameStateManager.CurrentState is GameState.FailView or GameState.Level)
            _gameStateManager.RetryTapped();
    }
}
