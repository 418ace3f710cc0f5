namespace Arvo.Platform.UI;

/// <summary>
/// Turns some input into user-interface events. The event system on the same object calls
/// <see cref="Process"/> once per frame on its current module.
/// </summary>
public abstract class BaseInputModule : Component
{
    /// <summary>Reused by <see cref="Process"/> implementations for the results of a raycast.</summary>
    protected readonly List<RaycastResult> RaycastResultCache = new();

    public EventSystem? EventSystem => GetComponent<EventSystem>();

    public abstract void Process();

    /// <summary>The first result that hit an object, or an empty result.</summary>
    public static RaycastResult FindFirstRaycast(List<RaycastResult> results)
    {
        for (int i = 0; i < results.Count; i++)
            if (results[i].Object != null)
                return results[i];
        return default;
    }

    /// <summary>The nearest object that is <paramref name="a"/> or above it and also <paramref name="b"/> or above it.</summary>
    public static SceneObject? FindCommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a == null || b == null)
            return null;
        for (var ta = a.Transform; ta != null; ta = ta.Parent)
            for (var tb = b.Transform; tb != null; tb = tb.Parent)
                if (ta == tb)
                    return ta.SceneObject;
        return null;
    }

    /// <summary>
    /// Moves the pointer's hover to <paramref name="newEnterTarget"/>: objects it left (up to the common
    /// ancestor) get pointer exit, objects it came over (up to the common ancestor) get pointer enter, so a
    /// handler on a parent hears one enter while the pointer moves among its children.
    /// </summary>
    protected void HandlePointerExitAndEnter(PointerEventData data, SceneObject? newEnterTarget)
    {
        if (newEnterTarget == null || data.PointerEnter == null)
        {
            for (int i = 0; i < data.Hovered.Count; i++)
                ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (newEnterTarget == null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (data.PointerEnter == newEnterTarget)
            return;
        var commonRoot = FindCommonRoot(data.PointerEnter, newEnterTarget);
        if (data.PointerEnter != null)
            for (var t = data.PointerEnter.Transform; t != null && t.SceneObject != commonRoot; t = t.Parent)
            {
                ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.SceneObject);
            }
        data.PointerEnter = newEnterTarget;
        for (var t = newEnterTarget.Transform; t != null && t.SceneObject != commonRoot; t = t.Parent)
        {
            ExecuteEvents.Execute(t.SceneObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.SceneObject);
        }
    }
}
