namespace Arvo.Platform.UI;

/// <summary>
/// Runs the user interface of a scene: once per frame it calls <see cref="BaseInputModule.Process"/> on its
/// input module (the first enabled one on its own object), which raycasts through <see cref="RaycastAll"/> and
/// sends pointer events. It runs early in the update phase (after input) so that pointers and other components
/// see this frame's results. Only the scene's first enabled event system is <see cref="Current"/> and runs.
/// </summary>
[ExecutionOrder(-50)]
public sealed class EventSystem : Component
{
    private BaseInputModule? currentInputModule;

    /// <summary>The current event system of the active scene.</summary>
    public static EventSystem? Current => Scene.Active?.FindSystem<UiEventRegistry>()?.Current;

    public BaseInputModule? CurrentInputModule
    {
        get
        {
            UpdateModule();
            return currentInputModule;
        }
    }

    public override void OnEnable() => Scene.GetSystem<UiEventRegistry>().Add(this);

    public override void OnDisable() => Scene.GetSystem<UiEventRegistry>().Remove(this);

    public override void Update()
    {
        if (Scene.GetSystem<UiEventRegistry>().Current != this)
            return;
        CurrentInputModule?.Process();
    }

    private void UpdateModule()
    {
        if (currentInputModule is { IsActiveAndEnabled: true })
            return;
        currentInputModule = null;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is BaseInputModule { IsActiveAndEnabled: true } module)
            {
                currentInputModule = module;
                return;
            }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with what every enabled raycaster of the scene hits, nearest first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        var raycasters = Scene.GetSystem<UiEventRegistry>().Raycasters;
        for (int i = 0; i < raycasters.Count; i++)
            if (raycasters[i].IsActiveAndEnabled)
                raycasters[i].Raycast(eventData, results);
        SortNearestFirst(results);
    }

    // Insertion sort: stable, allocation-free (List.Sort wraps the comparer in a new delegate) and fast for the
    // handful of hits one ray has.
    private static void SortNearestFirst(List<RaycastResult> results)
    {
        var comparer = RaycastResultComparer.Instance;
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(results[j], item) > 0)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }
}
