namespace Arvo.Platform.UI;

/// <summary>Calls one handler interface method on a handler with the event's data.</summary>
public delegate void EventFunction<in T>(T handler, PointerEventData eventData);

/// <summary>
/// Delivers user-interface events to the handler components of scene objects. <see cref="Execute{T}"/> calls every
/// active, enabled handler of the kind on one object; <see cref="ExecuteHierarchy{T}"/> delivers to the first
/// object up the hierarchy that has one. A handler that throws is logged and the others still run. Nothing here
/// allocates once its lists have been pooled.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter(d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit(d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown(d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp(d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick(d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag(d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag(d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag(d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll(d);

    /// <summary>Calls the handlers of kind <typeparamref name="T"/> on <paramref name="target"/>; false when it has none.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target == null || target.IsDestroyed)
            return false;
        var handlers = Pool<T>.Rent();
        try
        {
            Collect(target, handlers);
            for (int i = 0; i < handlers.Count; i++)
            {
                try
                {
                    function(handlers[i], eventData);
                }
                catch (Exception e)
                {
                    Log.Error($"Exception in {handlers[i]} handling {typeof(T).Name}: {e}");
                }
            }
            return handlers.Count > 0;
        }
        finally
        {
            Pool<T>.Return(handlers);
        }
    }

    /// <summary>Delivers to the first object from <paramref name="root"/> upward that handles <typeparamref name="T"/>; returns it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        if (handler != null)
            Execute(handler, eventData, function);
        return handler;
    }

    /// <summary>The first object from <paramref name="root"/> upward with an active, enabled handler of kind <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        if (root == null || root.IsDestroyed)
            return null;
        for (var t = root.Transform; t != null; t = t.Parent)
            if (CanHandle<T>(t.SceneObject))
                return t.SceneObject;
        return null;
    }

    public static bool CanHandle<T>(SceneObject target) where T : class, IEventSystemHandler
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        return false;
    }

    private static void Collect<T>(SceneObject target, List<T> handlers) where T : class
    {
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
                handlers.Add(handler);
    }

    // Handlers may send events themselves, so each delivery rents its own list.
    private static class Pool<T>
    {
        [ThreadStatic] private static Stack<List<T>>? free;

        public static List<T> Rent() => free is { Count: > 0 } ? free.Pop() : new List<T>();

        public static void Return(List<T> list)
        {
            list.Clear();
            (free ??= new Stack<List<T>>()).Push(list);
        }
    }
}
