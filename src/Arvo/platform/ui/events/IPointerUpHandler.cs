namespace Arvo.Platform.UI;

/// <summary>The press that went down on this object ended.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
