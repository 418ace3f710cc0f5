namespace Arvo.Platform.UI;

/// <summary>
/// Fades and gates a whole subtree: the alphas of nested groups multiply, and any group that is not
/// interactable or does not block raycasts switches that off for everything below it. A group with
/// <see cref="IgnoreParentGroups"/> stops the groups above it from applying.
/// </summary>
public sealed class CanvasGroup : Component
{
    private bool interactable = true, blocksRaycasts = true, ignoreParentGroups;

    public float Alpha = 1f;

    // The gates are cached by the controls below (whether they are interactable): setting one tells the scene.
    [Cloned] public bool Interactable { get => interactable; set => Set(ref interactable, value); }
    [Cloned] public bool BlocksRaycasts { get => blocksRaycasts; set => Set(ref blocksRaycasts, value); }
    [Cloned] public bool IgnoreParentGroups { get => ignoreParentGroups; set => Set(ref ignoreParentGroups, value); }

    private void Set(ref bool field, bool value)
    {
        if (field == value)
            return;
        field = value;
        NoteLayoutChange();
    }

    /// <summary>Product of the alphas of the enabled groups on and above <paramref name="t"/>.</summary>
    public static float AlphaAt(Transform t)
    {
        float alpha = 1f;
        for (var at = t; at != null; at = at.Parent)
        {
            var group = at.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { IsActiveAndEnabled: true })
                continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups)
                break;
        }
        return alpha;
    }

    /// <summary>False when an enabled group on or above <paramref name="t"/> is not interactable.</summary>
    public static bool InteractableAt(Transform t) => AllAllow(t, static g => g.Interactable);

    /// <summary>False when an enabled group on or above <paramref name="t"/> lets raycasts through.</summary>
    public static bool BlocksRaycastsAt(Transform t) => AllAllow(t, static g => g.BlocksRaycasts);

    private static bool AllAllow(Transform t, Func<CanvasGroup, bool> allows)
    {
        for (var at = t; at != null; at = at.Parent)
        {
            var group = at.SceneObject.GetComponent<CanvasGroup>();
            if (group is not { IsActiveAndEnabled: true })
                continue;
            if (!allows(group))
                return false;
            if (group.IgnoreParentGroups)
                break;
        }
        return true;
    }
}
