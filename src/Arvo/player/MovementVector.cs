namespace Arvo;

/// <summary>Whose orientation turns stick input into a direction: the headset's or the controller's.</summary>
public enum MovementVector
{
    HMD = 0,
    Controller = 1,
}
