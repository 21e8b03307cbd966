namespace Ringlet.Engine.Tweening;

/// <summary>How a rotation tween reads its target.</summary>
public enum RotateMode
{
    /// <summary>The target is an orientation (Euler degrees); the tween takes the shortest way there.</summary>
    Fast,

    /// <summary>
    /// The target is a rotation to add about the object's own axes: the vector's direction is the axis and its
    /// length the angle in degrees, so (360, 0, 0) spins once about local x and ends where it began.
    /// </summary>
    LocalAxisAdd,
}
