namespace Ringlet.Engine.Physics;

/// <summary>
/// A component told about the 2D contacts of its object's colliders with plain (non-trigger) colliders of
/// other objects. Implement the steps you need; the others do nothing.
/// </summary>
public interface ICollisionHandler2D
{
    /// <summary>The first physics step in which the two outlines touch or overlap.</summary>
    void OnCollisionEnter2D(Collision2D collision) { }

    /// <summary>Every later physics step in which they still do.</summary>
    void OnCollisionStay2D(Collision2D collision) { }

    /// <summary>The step in which they no longer do, or at once when either collider stops taking part.</summary>
    void OnCollisionExit2D(Collision2D collision) { }
}
