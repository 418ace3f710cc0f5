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

    private bool laidOut;
    private int laidOutVersion;

    /// <summary>
    /// Lays out every rect transform of the tree (parents before children) and lists its active graphics in
    /// drawing order, numbering their <see cref="Graphic.Depth"/>. Allocates nothing once the list has grown.
    /// Does nothing when nothing layout depends on has changed in the scene since the last refresh (see
    /// <see cref="Scene.StructureVersion"/>), so a still interface costs nothing per frame however large it is.
    /// </summary>
    public void Refresh()
    {
        if (laidOut && laidOutVersion == Scene.StructureVersion)
            return;
        LayOut();
        // Taken after laying out: the positions it wrote count as a change once more, and the next refresh settles.
        laidOut = true;
        laidOutVersion = Scene.StructureVersion;
    }

    private void LayOut()
    {
        graphics.Clear();
        bool gated = false;
        for (var t = Transform.Parent; t != null && !gated; t = t.Parent)
            gated = HasGate(t.SceneObject.Components);
        Visit(Transform, isRoot: true, gated, parentRect: null);
    }

    private void Visit(Transform t, bool isRoot, bool gated, UiRect? parentRect)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            return;
        var rect = o.GetComponent<RectTransform>();
        t.LayoutWatched |= rect != null;
        // The root's rect comes from its own parent; below it each level hands its rect down.
        UiRect? ownRect = rect == null ? null : isRoot ? ApplyRootLayout(rect) : rect.ApplyLayout(parentRect);
        var components = o.Components;
        gated |= HasGate(components);
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Graphic g && g.IsActiveAndEnabled)
            {
                g.Depth = graphics.Count;
                g.UnderGroupOrMask = gated;
                g.VisitedRect = rect;
                g.VisitedBounds = ownRect ?? default;
                graphics.Add(g);
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], isRoot: false, gated, ownRect);
    }

    private static UiRect ApplyRootLayout(RectTransform rect)
    {
        rect.ApplyLayout();
        return rect.Rect;
    }

    /// <summary>Whether a canvas group or rect mask sits among these components (a graphic below it must ask them).</summary>
    private static bool HasGate(IReadOnlyList<Component> components)
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup or RectMask)
                return true;
        return false;
    }
}
