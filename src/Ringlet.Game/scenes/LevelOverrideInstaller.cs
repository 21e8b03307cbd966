using Game.Level;
using Ringlet.Engine;

namespace Game.Scenes;

/// <summary>Binds the level played from a file, so the level data manager plays it for every level.</summary>
public sealed class LevelOverrideInstaller : SceneInstaller
{
    public LevelContentData? Record;

    public override void InstallBindings()
    {
        if (Record is not null)
            Container.BindInstance(new LevelOverride(Record));
    }
}
