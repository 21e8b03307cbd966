namespace Ringlet.Engine.Platforms;

/// <summary>Pointer shapes a game may ask the window for.</summary>
public enum MouseCursor
{
    Default = 0,

    /// <summary>The pointing hand: what is under the pointer can be clicked.</summary>
    PointingHand = 1,
}
