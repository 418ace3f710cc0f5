using Arvo.Platform;

namespace Arvo;

/// <summary>A set of canvas objects of which one is shown at a time (bound to buttons in scene data).</summary>
public class UICanvasGroup : Component
{
    public List<SceneObject?> CanvasObjects = new();

    /// <summary>Activates the entry at <paramref name="CanvasIndex"/> and deactivates the others; missing entries are skipped.</summary>
    public void ActivateCanvas(int CanvasIndex)
    {
        for (int i = 0; i < CanvasObjects.Count; i++)
        {
            var o = CanvasObjects[i];
            if (o is { IsDestroyed: false })
                o.SetActive(i == CanvasIndex);
        }
    }
}
