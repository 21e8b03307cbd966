/*
 * Carries one mechanic through a level. Injection looks up its configuration entry and saved play
 * count; LevelManager then calls OnLevelLoad, LevelStarted and, when the mechanic's turn comes,
 * Present. The turn ends through Completed or LevelFailed, which put the tutorial away and raise
 * the channel LevelManager listens on to go on or to fail the level. LevelCompleted follows only
 * once the whole level is won, and LevelManager calls it only for the player's own level.
 */
using Game.Tutorial;
using Helpers;
using Helpers.Config;
using Helpers.User;
using Ringlet.Engine;
using TouchSystem;

namespace Game.Level;

/// <summary>
/// A mechanic of a level: tied to its configuration entry and saved play count; prepares on level load,
/// and reports completion or failure through two channels.
/// </summary>
public class MechanicController : Component
{
    [SerializeField] private MechanicType _type;
    public MechanicData? MechanicData = new();
    public MechanicSaveData? MechanicSaveData;
    public OrvoEvent OnComplete = new();
    public OrvoEvent<string> OnFailed = new();
    protected LevelData? _levelData;
    protected LevelMechanicData? _levelMechanicData;
    private TouchInteractor _touchInteractor = null!;
    private TutorialManager _tutorialManager = null!;
    private UserDataManager _userDataManager = null!;
    private RoutineHandle _tutorialTimer;

    public virtual MechanicType Type => _type;

    /// <summary>Authoring: the mechanic this controller plays.</summary>
    public MechanicType AuthoredType
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>
    /// Both sides are nullable, so a missing level or a missing configuration entry alone gives
    /// false, while both missing compare as equal and give true.
    /// </summary>
    protected virtual bool _showTutorialImmediately => _levelData?.Level == MechanicData?.Config?.UnlockLevel;

    public int TimesPlayed => MechanicSaveData?.TimesPlayed ?? 0;

    [Inject]
    public void OnInject(GameConfigManager gameConfigManager, TutorialManager tutorialManager, UserDataManager userDataManager,
        TouchInteractor touchInteractor)
    {
        // Runs before the fields below are assigned, so an override must work from its arguments.
        InitializeConfig(gameConfigManager, userDataManager);
        _touchInteractor = touchInteractor;
        _tutorialManager = tutorialManager;
        _userDataManager = userDataManager;
    }

    public virtual void InitializeConfig(GameConfigManager gameConfigManager, UserDataManager userDataManager)
    {
        var mechanics = gameConfigManager.GetConfig()?.Mechanics;
        // Matched by the virtual Type, so a subclass that overrides it gets its own entry. With no
        // match Config is null, and LevelMechanicData.UnlockLevel then reads 0.
        if (mechanics is not null && MechanicData is not null)
            MechanicData.Config = mechanics.Find(m => m.Type == Type);
        // A mechanic without a saved record starts from a new one at 0 plays, which is handed to
        // the user data in LevelCompleted.
        MechanicSaveData = userDataManager.GetSaveDataFor(Type) ?? new MechanicSaveData(Type);
    }

    public virtual void OnLevelLoad(LevelData levelData, LevelMechanicData levelMechanicData)
    {
        _levelData = levelData;
        _levelMechanicData = levelMechanicData;
    }

    public virtual void LevelStarted(LevelMechanicData levelMechanicData)
    {
    }

    public virtual void Present(LevelData levelData) => LogManager.Log(this, "{0} mechanic started".Format(Type));

    public virtual void LevelFailed(string reason)
    {
        DisableTutorial();
        OnFailed.SafeInvoke(reason);
    }

    public virtual void LevelCompleted()
    {
        if (MechanicSaveData is null)
            return;
        // An excluded mechanic keeps its count but is still saved: 3 plays stay 3, where a
        // mechanic that took part goes to 4. With no level entry set it counts as having taken
        // part.
        if (_levelMechanicData is not { Excluded: true })
            MechanicSaveData.TimesPlayed++;
        _userDataManager.SaveMechanicData(MechanicSaveData);
    }

    public virtual void Completed()
    {
        LogManager.Log(this, "{0} mechanic completed".Format(Type));
        DisableTutorial();
        OnComplete.SafeInvoke();
    }

    public virtual void ShowTutorial()
    {
    }

    public void TouchBegin(Touch touch)
    {
        StopTutorialTimer();
        _tutorialManager.Hide();
    }

    public void TouchEnded(Touch touch) => StopTutorialTimer();

    public void HideTutorial()
    {
        _tutorialManager.Hide();
        StopTutorialTimer();
    }

    /// <summary>
    /// Goes further than HideTutorial: the touch handlers are detached too, so later touches no
    /// longer reach this mechanic.
    /// </summary>
    public void DisableTutorial()
    {
        UnsubscribeTouches();
        StopTutorialTimer();
        _tutorialManager.Hide();
    }

    protected override void OnDestroy()
    {
        UnsubscribeTouches();
        StopTutorialTimer();
    }

    private void UnsubscribeTouches()
    {
        // Not injected when made outside a scene.
        if (_touchInteractor is null)
            return;
        _touchInteractor.OnTouchBeginEvent -= TouchBegin;
        _touchInteractor.OnTouchEndedEvent -= TouchEnded;
    }

    private void StopTutorialTimer()
    {
        // The coroutine is stopped only while this component and its object are alive and active;
        // the handle is cleared in every case, so a second call finds nothing to stop.
        if (_tutorialTimer.IsSet && !IsDestroyed && GameObject.ActiveInHierarchy)
            StopCoroutine(_tutorialTimer);
        _tutorialTimer = default;
    }
}
