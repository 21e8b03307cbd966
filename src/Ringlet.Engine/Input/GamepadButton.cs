namespace Ringlet.Engine.Input;

/// <summary>Gamepad buttons by their place on the pad (the face buttons as on an Xbox pad: A below, B right, X left, Y above).</summary>
public enum GamepadButton
{
    DpadUp = 0,
    DpadRight = 1,
    DpadDown = 2,
    DpadLeft = 3,
    A = 4,
    B = 5,
    X = 6,
    Y = 7,
    LeftShoulder = 8,
    RightShoulder = 9,
    Back = 10,
    Start = 11,
}
