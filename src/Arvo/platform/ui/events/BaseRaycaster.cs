using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>Finds what a pointer is over, for the event system; enabled raycasters take part in every raycast.</summary>
public abstract class BaseRaycaster : Component
{
    /// <summary>The camera whose view the pointer position is in; null when there is none to cast from.</summary>
    public abstract Camera? EventCamera { get; }

    /// <summary>Adds this raycaster's hits for the pointer to <paramref name="results"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    public override void OnEnable() => Scene.GetSystem<UiEventRegistry>().Add(this);

    public override void OnDisable() => Scene.GetSystem<UiEventRegistry>().Remove(this);
}
