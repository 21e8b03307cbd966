using Ringlet.Engine;

namespace Helpers.Camera;

/// <summary>Republishes its object's 2D contact and trigger notifications as callbacks for other components.</summary>
public sealed class CollisionDetector : Component
{
    public Action<object>? ContactEnterEvent;
    public Action<object>? ContactExitEvent;
    public Action<object>? ContactStayEvent;
    public Action<object>? OverlapEnterEvent;
    public Action<object>? OverlapExitEvent;
    public Action<object>? OverlapStayEvent;

    public void OnContactEnter(object contact) => ContactEnterEvent?.Invoke(contact);
    public void OnContactExit(object contact) => ContactExitEvent?.Invoke(contact);
    public void OnContactStay(object contact) => ContactStayEvent?.Invoke(contact);
    public void OnOverlapEnter(object other) => OverlapEnterEvent?.Invoke(other);
    public void OnOverlapExit(object other) => OverlapExitEvent?.Invoke(other);
    public void OnOverlapStay(object other) => OverlapStayEvent?.Invoke(other);
}
