using System.Numerics;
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

    // The box, in the canvas's own space, around every graphic's rect as last laid out; without it (a graphic below
    // a transform without a rect, which can move without a new layout) every graphic is tested.
    private Vector3 hitMin, hitMax;
    private bool hitBounded;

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
        hitBounded = true;
        Visit(Transform, isRoot: true, gated, parentRect: null);
        MeasureHitBounds();
    }

    private void MeasureHitBounds()
    {
        hitMin = new Vector3(float.PositiveInfinity);
        hitMax = new Vector3(float.NegativeInfinity);
        hitBounded &= Transform.TryWorldToLocal(out var worldToCanvas);
        for (int i = 0; i < graphics.Count && hitBounded; i++)
        {
            if (graphics[i].VisitedRect is not { } rect)
                continue;
            var bounds = graphics[i].VisitedBounds;
            var toCanvas = rect.Transform.LocalToWorldMatrix * worldToCanvas;
            for (int k = 0; k < 4; k++)
            {
                var corner = new Vector3((k & 1) == 0 ? bounds.Min.X : bounds.Max.X, (k & 2) == 0 ? bounds.Min.Y : bounds.Max.Y, 0f);
                var p = Vector3.Transform(corner, toCanvas);
                hitMin = Vector3.Min(hitMin, p);
                hitMax = Vector3.Max(hitMax, p);
            }
        }
    }

    /// <summary>
    /// False when the world ray passes by every graphic of the canvas as last refreshed (a canvas the pointer does not
    /// cross is skipped whole); true when it may hit one.
    /// </summary>
    internal bool MayBeHit(Vector3 origin, Vector3 direction)
    {
        if (!hitBounded || !Transform.TryWorldToLocal(out var worldToCanvas))
            return true;
        if (hitMin.X > hitMax.X)
            return false;
        var o = Vector3.Transform(origin, worldToCanvas);
        var d = Vector3.TransformNormal(direction, worldToCanvas);
        // Room for rounding: the graphics test their own planes in world space.
        float pad = 1e-4f * ((hitMax - hitMin).Length() + o.Length()) + 1e-3f;
        var min = hitMin - new Vector3(pad);
        var max = hitMax + new Vector3(pad);
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            if (MathF.Abs(d[axis]) < 1e-12f)
            {
                if (o[axis] < min[axis] || o[axis] > max[axis])
                    return false;
                continue;
            }
            float t1 = (min[axis] - o[axis]) / d[axis], t2 = (max[axis] - o[axis]) / d[axis];
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
            if (near > far)
                return false;
        }
        return true;
    }

    private void Visit(Transform t, bool isRoot, bool gated, UiRect? parentRect, bool rectChain = true)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy)
            return;
        if (!isRoot && o.GetComponent<Canvas>() is { IsActiveAndEnabled: true })
            return;
        var rect = o.GetComponent<RectTransform>();
        t.LayoutWatched |= rect != null;
        rectChain &= isRoot || rect != null;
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
                hitBounded &= rectChain;
            }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Visit(children[i], isRoot: false, gated, ownRect, rectChain);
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
