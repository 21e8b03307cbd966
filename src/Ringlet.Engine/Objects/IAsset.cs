namespace Ringlet.Engine.Objects;

/// <summary>
/// Marks shared content (meshes, materials, sprites, clips, fonts): cloning an object tree shares assets
/// by reference instead of copying them.
/// </summary>
public interface IAsset
{
}
