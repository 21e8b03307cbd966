using System.Numerics;

namespace Ringlet.Engine.Physics;

/// <summary>
/// Rigid bodies, colliders and taps over colliders, and the contacts of 2D colliders. Bodies and colliders take
/// part while enabled on an active object; bodies never push each other apart.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private Collider? _pressedCollider;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>Acceleration of every body that uses gravity, in metres per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Colliders that rays can hit now.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies the fixed steps move now.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, among objects whose
    /// layer is in <paramref name="layerMask"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0)
    {
        hit = default;
        var found = false;
        var nearest = maxDistance;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var collider = _colliders[i];
            if ((layerMask & (1 << (collider.GameObject.Layer & 31))) == 0)
                continue;
            if (collider.Raycast(ray, out var candidate, nearest) && (!found || candidate.Distance < hit.Distance))
            {
                hit = candidate;
                nearest = candidate.Distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>Ray cast from the main camera through a screen point (pixels, origin lower-left).</summary>
    public bool RaycastFromScreen(Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var camera = Camera.MainOf(_world);
        return camera is not null && Raycast(camera.ScreenPointToRay(new Vector3(screenPoint, 0)), out hit, maxDistance);
    }

    internal void AddCollider(Collider collider)
    {
        if (!_colliders.Contains(collider))
            _colliders.Add(collider);
    }

    internal void RemoveCollider(Collider collider)
    {
        _colliders.Remove(collider);
        if (_pressedCollider == collider)
            _pressedCollider = null;
    }

    internal void AddBody(Rigidbody body)
    {
        if (!_bodies.Contains(body))
            _bodies.Add(body);
    }

    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    /// <summary>One fixed step of the simulation: the bodies move, then the 2D contacts are found and told.</summary>
    internal void Simulate(float fixedDeltaTime)
    {
        if (fixedDeltaTime <= 0)
            return;
        for (var i = 0; i < _bodies.Count; i++)
            _bodies[i].Step(fixedDeltaTime, Gravity);
        StepContacts2D();
    }

    /// <summary>
    /// A tap is a release of the left button over the collider the press began on. A press that began
    /// over the UI, or over nothing, leads to no tap wherever it is released.
    /// </summary>
    internal void DispatchTaps(bool pointerOverUi)
    {
        var input = _world.Input;
        if (input.GetMouseButtonDown(0))
        {
            _pressedCollider = !pointerOverUi && RaycastFromScreen(input.MousePosition, out var pressHit) ? pressHit.Collider : null;
            return;
        }

        if (!input.GetMouseButtonUp(0) || _pressedCollider is not { } pressed)
            return;
        _pressedCollider = null;
        if (RaycastFromScreen(input.MousePosition, out var releaseHit) && releaseHit.Collider == pressed)
            NotifyTap(pressed.GameObject);
    }

    private void NotifyTap(GameObject target)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerTapHandler handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                handler.OnPointerTap();
            }
            catch (Exception e) when (!_world.RethrowExceptions)
            {
                _world.Log.Error($"{components[i].GetType().FullName}.OnPointerTap on '{target.Name}' failed: {e}");
            }
        }
    }
}
