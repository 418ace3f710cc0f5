using Arvo.Platform;

namespace Arvo;

/// <summary>Marks one joint for editing a pose; an authoring aid that does not change the running system.</summary>
public class EditorHandle : Component
{
    public bool ShowTransformName;
    public float Radius = 0.000875f;
    public Color BaseColor = new(1f, 1f, 1f, 0.1f);

    /// <summary>Destroys every handle below <paramref name="owner"/> now rather than at the end of the frame.</summary>
    public static void DestroyAllBelow(Component owner)
    {
        foreach (var handle in owner.GetComponentsInChildren<EditorHandle>(includeInactive: true))
            owner.Scene.DestroyImmediate(handle);
    }
}
