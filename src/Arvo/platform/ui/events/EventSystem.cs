using System.Runtime.InteropServices;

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

    private RaycastSortKey[] keys = [], keyBuffer = [];
    private RaycastResult[] resultBuffer = [];

    /// <summary>
    /// A stable merge sort of small keys (equal results keep the raycasters' order), then one pass putting the
    /// results in their places: n log n however many hits overlap, and allocation-free once the buffers have grown
    /// (List.Sort wraps the comparer in a new delegate).
    /// </summary>
    private void SortNearestFirst(List<RaycastResult> results)
    {
        int n = results.Count;
        if (n < 2)
            return;
        if (keys.Length < n)
        {
            int size = Math.Max(n, keys.Length * 2);
            keys = new RaycastSortKey[size];
            keyBuffer = new RaycastSortKey[size];
            resultBuffer = new RaycastResult[size];
        }
        var items = CollectionsMarshal.AsSpan(results);
        for (int i = 0; i < n; i++)
            keys[i] = new RaycastSortKey(items[i], i);
        ReverseDescendingRuns(keys.AsSpan(0, n));
        MergeSort(keys.AsSpan(0, n), keyBuffer.AsSpan(0, n));
        items.CopyTo(resultBuffer);
        for (int i = 0; i < n; i++)
            items[i] = resultBuffer[keys[i].At];
    }

    /// <summary>
    /// Turns every strictly falling run around (one pass): stacked graphics of a panel are found bottom first and
    /// sort top first, so they arrive as one such run. A strictly falling run holds no equal keys, so turning it
    /// keeps the order of equal keys, and the stable sort after gives the same result, in about one pass.
    /// </summary>
    private static void ReverseDescendingRuns(Span<RaycastSortKey> items)
    {
        int start = 0;
        while (start < items.Length - 1)
        {
            int end = start + 1;
            while (end < items.Length && RaycastSortKey.Compare(items[end - 1], items[end]) > 0)
                end++;
            if (end - start > 1)
                items[start..end].Reverse();
            start = end;
        }
    }

    private static void MergeSort(Span<RaycastSortKey> items, Span<RaycastSortKey> buffer)
    {
        if (items.Length <= 16)
        {
            for (int i = 1; i < items.Length; i++)
            {
                var item = items[i];
                int j = i - 1;
                while (j >= 0 && RaycastSortKey.Compare(items[j], item) > 0)
                {
                    items[j + 1] = items[j];
                    j--;
                }
                items[j + 1] = item;
            }
            return;
        }
        int half = items.Length / 2;
        MergeSort(items[..half], buffer[..half]);
        MergeSort(items[half..], buffer[half..]);
        if (RaycastSortKey.Compare(items[half - 1], items[half]) <= 0)
            return; // the halves are already in order
        items.CopyTo(buffer);
        int a = 0, b = half, k = 0;
        while (a < half && b < items.Length)
            items[k++] = RaycastSortKey.Compare(buffer[b], buffer[a]) < 0 ? buffer[b++] : buffer[a++];
        while (a < half)
            items[k++] = buffer[a++];
        while (b < items.Length)
            items[k++] = buffer[b++];
    }
}
