namespace Arvo.Platform.UI;

/// <summary>A press began (or, for pointers that repeat it, continues) over this object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
