namespace Plicata.Engine.Input;

/// <summary>
/// The buttons of a gamepad the game listens to, named by where they sit on a common pad: the D-pad, the four face
/// buttons (A at the bottom, B at the right, X at the left, Y at the top), the shoulders and the two middle buttons.
/// </summary>
public enum GamepadButton
{
    None = 0,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
}
