using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>
/// Republishes its object's 2D contact and trigger notifications as callbacks for other components. Each callback
/// is empty or one callback; an empty one ignores its notifications. The engine's contract holds: an object that
/// leaves mid-contact ends it at once (the other side hears the exit), and no record names a destroyed collider.
/// </summary>
public sealed class CollisionDetector : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public Action<Collision2D>? ContactEnterEvent;
    public Action<Collision2D>? ContactExitEvent;
    public Action<Collision2D>? ContactStayEvent;
    public Action<Collider2D>? OverlapEnterEvent;
    public Action<Collider2D>? OverlapExitEvent;
    public Action<Collider2D>? OverlapStayEvent;

    public void OnCollisionEnter2D(Collision2D collision) => ContactEnterEvent?.Invoke(collision);
    public void OnCollisionExit2D(Collision2D collision) => ContactExitEvent?.Invoke(collision);
    public void OnCollisionStay2D(Collision2D collision) => ContactStayEvent?.Invoke(collision);
    public void OnTriggerEnter2D(Collider2D other) => OverlapEnterEvent?.Invoke(other);
    public void OnTriggerExit2D(Collider2D other) => OverlapExitEvent?.Invoke(other);
    public void OnTriggerStay2D(Collider2D other) => OverlapStayEvent?.Invoke(other);
}
