namespace Arvo.Platform.UI;

/// <summary>A scroll input (wheel or thumbstick) while the pointer is over this object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
