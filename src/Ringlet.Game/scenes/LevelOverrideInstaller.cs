using Game.Level;
using Ringlet.Engine;

namespace Game.Scenes;

/// <summary>
/// Binds which records the levels play: the level played from a file (for every level), or, with no file, the
/// configuration's list. Every game scene has one, so the level data manager always knows which it is.
/// </summary>
public sealed class LevelOverrideInstaller : SceneInstaller
{
    public LevelContentData? Record;

    public override void InstallBindings() => Container.BindInstance(new LevelOverride(Record));
}
