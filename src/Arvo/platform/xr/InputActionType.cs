namespace Arvo.Platform.XR;

/// <summary>
/// A value action follows its control and is performed when it leaves zero; a button action is performed when
/// its control is pressed (reaches <see cref="InputAction.PressPoint"/>).
/// </summary>
public enum InputActionType
{
    Value = 0,
    Button = 1,
}
