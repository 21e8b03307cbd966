namespace Ringlet.Engine.Tweening;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start again (the value jumps back).</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards, so an even number of loops ends where it began.</summary>
    Yoyo,
}
