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
}
