using Arvo.Platform.Render;

namespace Arvo.Platform.UI;

/// <summary>
/// The root of a user-interface tree in the 3D world. Its object carries a <see cref="RectTransform"/> whose
/// size is the canvas in canvas units; the transform's scale turns those units into metres (0.001 makes a
/// 1000-unit canvas one metre wide). Graphics below it draw in hierarchy order (later on top); a canvas with
/// a higher <see cref="SortingOrder"/> draws over one with a lower order and wins ties in raycasts.
/// A child object with its own canvas starts a nested tree that this canvas leaves to it.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.WorldSpace;
    public int SortingOrder;

    /// <summary>The event camera: graphic raycasts for this canvas cast rays through its view.</summary>
    public Camera? WorldCamera;

    /// <summary>Canvas units per world-space unit used when rasterising text; set by a <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor = 1f;

    public float ReferencePixelsPerUnit = 100f;

    private readonly List<Graphic> graphics = new();

    /// <summary>The graphics of this canvas in drawing order, as of the last <see cref="Refresh"/>.</summary>
    public IReadOnlyList<Graphic> Graphics => graphics;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>
    /// Lays out every rect transform of the tree (parents before children) and lists its active graphics in
    /// drawing order, numbering their <see cref="Graphic.Depth"/>. Allocates nothing once the list has grown.
    /// </summary>
    public void Refresh()
    {
        graphics.Clear();
        Visit(Transform, isRoot: true);
    }

    private void Visit(Transform t, bool isRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            return;
        o.GetComponent<RectTransform>()?.ApplyLayout();
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Depth = graphics.Count;
                graphics.Add(g);
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], isRoot: false);
    }
}
