/*
 * Connects the level's merge content to the gameplay. On level load it picks that content from the
 * level record, sets the environment and initializes the GameplayManager with it. Success and Fail
 * pass the outcome to the base class, whose channels LevelManager listens on.
 */
using Game.Managers;
using Helpers;
using Ringlet.Engine;

namespace Game.Level;

/// <summary>The one real mechanic: lays out the hand on level load and reports the puzzle's outcome.</summary>
[SceneService]
public sealed class MergeMechanicController : MechanicController
{
    private GameplayManager _gamePlayManager = null!;
    private EnvironmentController _environmentController = null!;

    [Inject]
    public void OnInstaller(GameplayManager gamePlayManager, EnvironmentController environmentController)
    {
        _gamePlayManager = gamePlayManager;
        _environmentController = environmentController;
    }

    public override void OnLevelLoad(LevelData levelData, LevelMechanicData levelMechanicData)
    {
        base.OnLevelLoad(levelData, levelMechanicData);
        // Null when the record is missing, lists no content of this type, or holds it as another
        // class; the environment and gameplay are then left as they were.
        var content = levelData.LevelContentData?.MechanicContents.Find(c => c.Type == Type) as MergeMechanicContent;
        if (content is null)
        {
            LogManager.LogError(this, "Content is null!");
            return;
        }
        content.ClosedFingers ??= new List<Game.Ring.FingerType>();
        _environmentController.Set(content.EnvironmentType);
        _gamePlayManager.Initialize(content);
    }

    public void Success() => Completed();

    public void Fail(string reason) => LevelFailed(reason);
}
