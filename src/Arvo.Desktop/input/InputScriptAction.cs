namespace Arvo.Desktop;

/// <summary>What one step of an input script does.</summary>
internal enum InputScriptAction
{
    Press,
    Release,
    MoveMouse,
    Scroll,
    LeftStick,
    RightStick,
    LeftTrigger,
    RightTrigger,
}
