namespace Arvo.Platform.UI;

/// <summary>What every user-interface event carries: the event system and input module that sent it.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? EventSystem { get; } = eventSystem;

    public BaseInputModule? CurrentInputModule => EventSystem?.CurrentInputModule;

    /// <summary>A handler that consumed the event may mark it used.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    public void Reset() => Used = false;
}
