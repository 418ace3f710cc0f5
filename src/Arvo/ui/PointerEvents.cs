using Arvo.Platform;
using Arvo.Platform.UI;

namespace Arvo;

/// <summary>
/// Forwards the pointer events an object receives (on a canvas or, through a physics raycaster, on a
/// collider) to bindable events. Click, enter and down are dropped when the pointer's hit is farther than
/// <see cref="MaxDistance"/>; exit and up always pass, so nothing is left entered or pressed.
/// The component's own <see cref="Component.Enabled"/> is its on/off switch: a disabled one hears nothing.
/// </summary>
public class PointerEvents : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public float MaxDistance = 100f;
    public PointerEventDataEvent OnPointerClickEvent = new();
    public PointerEventDataEvent OnPointerEnterEvent = new();
    public PointerEventDataEvent OnPointerExitEvent = new();
    public PointerEventDataEvent OnPointerDownEvent = new();
    public PointerEventDataEvent OnPointerUpEvent = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!DistanceExceeded(eventData))
            OnPointerClickEvent.Invoke(eventData);
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (!DistanceExceeded(eventData))
            OnPointerEnterEvent.Invoke(eventData);
    }

    public void OnPointerExit(PointerEventData eventData) => OnPointerExitEvent.Invoke(eventData);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!DistanceExceeded(eventData))
            OnPointerDownEvent.Invoke(eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUpEvent.Invoke(eventData);

    public virtual bool DistanceExceeded(PointerEventData? eventData) =>
        eventData != null && eventData.PointerCurrentRaycast.Distance > MaxDistance;
}
