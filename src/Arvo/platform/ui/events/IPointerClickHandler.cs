namespace Arvo.Platform.UI;

/// <summary>A press went down and came up on this object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
