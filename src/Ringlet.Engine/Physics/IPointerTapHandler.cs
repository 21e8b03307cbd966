namespace Ringlet.Engine.Physics;

/// <summary>
/// Implemented by components on an object with a collider: called when a press that began on that
/// collider is released over it.
/// </summary>
public interface IPointerTapHandler
{
    void OnPointerTap();
}
