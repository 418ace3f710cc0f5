namespace Arvo.Platform.UI;

/// <summary>What a selectable control shows.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
