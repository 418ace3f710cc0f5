namespace Arvo.Platform.UI;

/// <summary>A scene's enabled event systems and raycasters, in the order they were enabled.</summary>
public sealed class UiEventRegistry : SceneSystem
{
    private readonly List<EventSystem> eventSystems = new();
    private readonly List<BaseRaycaster> raycasters = new();

    /// <summary>The first enabled event system; it alone runs its input module.</summary>
    public EventSystem? Current => eventSystems.Count > 0 ? eventSystems[0] : null;

    public IReadOnlyList<BaseRaycaster> Raycasters => raycasters;

    internal void Add(EventSystem e) => eventSystems.Add(e);

    internal void Remove(EventSystem e) => eventSystems.Remove(e);

    internal void Add(BaseRaycaster r) => raycasters.Add(r);

    internal void Remove(BaseRaycaster r) => raycasters.Remove(r);
}
