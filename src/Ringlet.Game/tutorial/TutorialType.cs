namespace Game.Tutorial;

public enum TutorialType
{
    Tap = 0,
    TapAndHold = 1,
    HoldAndDrag = 2,
    SwipeLeft = 3,
    SwipeRight = 4,
    SwipeUp = 5,
    InvisibleJoystick = 6,
    Circle = 7,
    DragLeftRight = 8,

    /// <summary>A tap on the first point, then the hand glides to the second and taps it: a move, source then destination.</summary>
    TapThenTap = 9,
}
