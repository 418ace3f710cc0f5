namespace Arvo;

/// <summary>Whether an object is held while the control stays down or toggled by presses; Inherit uses the grabber's setting.</summary>
public enum HoldType
{
    HoldDown = 0,
    Toggle = 1,
    Inherit = 2,
}
