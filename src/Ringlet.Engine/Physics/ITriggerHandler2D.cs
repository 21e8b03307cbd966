namespace Ringlet.Engine.Physics;

/// <summary>
/// A component told about 2D trigger areas: when its object's collider overlaps another object's collider and
/// either of the two is a trigger. Implement the steps you need; the others do nothing.
/// </summary>
public interface ITriggerHandler2D
{
    /// <summary>The first physics step in which the two outlines touch or overlap.</summary>
    void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>Every later physics step in which they still do.</summary>
    void OnTriggerStay2D(Collider2D other) { }

    /// <summary>The step in which they no longer do, or at once when either collider stops taking part.</summary>
    void OnTriggerExit2D(Collider2D other) { }
}
