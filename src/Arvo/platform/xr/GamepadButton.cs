namespace Arvo.Platform.XR;

/// <summary>A gamepad's buttons; the face buttons go by their positions' usual letters (A below, Y above).</summary>
public enum GamepadButton
{
    A,
    B,
    X,
    Y,
    LeftBumper,
    RightBumper,
    Start,
    Select,
    LeftStick,
    RightStick,
}
