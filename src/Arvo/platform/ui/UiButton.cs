namespace Arvo.Platform.UI;

/// <summary>A user-interface button: a click while interactable invokes <see cref="onClick"/>.</summary>
public sealed class UiButton : Selectable, IPointerClickHandler
{
    public EngineEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable)
            onClick.Invoke();
    }
}
