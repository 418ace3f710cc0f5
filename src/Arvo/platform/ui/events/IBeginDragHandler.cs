namespace Arvo.Platform.UI;

/// <summary>A drag of this object begins.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
