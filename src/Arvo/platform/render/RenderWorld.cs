namespace Arvo.Platform.Render;

/// <summary>
/// A scene's enabled renderers, cameras and lights, and the screen size the host draws at. Before each drawing
/// it works out which renderers some enabled camera sees and tells their objects' components through
/// <see cref="Component.OnBecameVisible"/> and <see cref="Component.OnBecameInvisible"/>, the same headless
/// as in a window.
/// </summary>
public sealed class RenderWorld : SceneSystem
{
    // Enabled renderers in the order they were enabled. A removed one leaves a hole (removal takes constant time);
    // the holes are closed, keeping the order, before the list is next read.
    private readonly List<Renderer?> renderers = new();
    private int holes;
    private readonly List<Camera> cameras = new();
    private readonly List<Light> lights = new();
    private readonly List<Frustum> frusta = new(), lastFrusta = new();
    private readonly List<Renderer> changed = new();

    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            CloseHoles();
            return renderers!;
        }
    }

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>The first enabled camera on an object tagged "MainCamera" that draws to some eye.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
                if (cameras[i].DrawsToAnEye && cameras[i].SceneObject.Tag == Camera.MainCameraTag)
                    return cameras[i];
            return null;
        }
    }

    /// <summary>The light that lights the scene from afar: the first enabled directional one.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].Type == LightType.Directional)
                    return lights[i];
            return null;
        }
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    internal void Add(Renderer r)
    {
        if (r.ListIndex >= 0)
            return;
        r.Tested = false;
        r.ListIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        if (r.ListIndex < 0)
            return;
        renderers[r.ListIndex] = null;
        r.ListIndex = -1;
        holes++;
        if (r.IsVisible)
        {
            r.IsVisible = false;
            Tell(r, Hook.OnBecameInvisible);
        }
    }

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    protected internal override void BeforeRender() => UpdateVisibility();

    private void CloseHoles()
    {
        if (holes == 0)
            return;
        int kept = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r == null)
                continue;
            r.ListIndex = kept;
            renderers[kept++] = r;
        }
        renderers.RemoveRange(kept, renderers.Count - kept);
        holes = 0;
    }

    /// <summary>
    /// Marks each renderer seen by any enabled camera that draws to an eye, then raises the hooks for those that
    /// changed. While the views stay exactly as they were, a renderer whose world box is unchanged keeps its answer
    /// untested (a still scene seen by a still camera costs a box comparison per renderer).
    /// </summary>
    public void UpdateVisibility()
    {
        lastFrusta.Clear();
        lastFrusta.AddRange(frusta);
        frusta.Clear();
        for (int i = 0; i < cameras.Count; i++)
            if (cameras[i].DrawsToAnEye)
                frusta.Add(cameras[i].Frustum);
        bool sameViews = SameViews();
        changed.Clear();
        CloseHoles();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i]!;
            bool seen = false;
            if (frusta.Count > 0)
            {
                var box = r.WorldBounds;
                if (sameViews && r.Tested && box == r.TestedBounds)
                    seen = r.IsVisible;
                else
                    for (int k = 0; k < frusta.Count && !seen; k++)
                        seen = frusta[k].Intersects(box);
                r.TestedBounds = box;
                r.Tested = true;
            }
            if (seen != r.IsVisible)
            {
                r.IsVisible = seen;
                changed.Add(r);
            }
        }
        for (int i = 0; i < changed.Count; i++)
            Tell(changed[i], changed[i].IsVisible ? Hook.OnBecameVisible : Hook.OnBecameInvisible);
    }

    private bool SameViews()
    {
        if (frusta.Count != lastFrusta.Count)
            return false;
        for (int i = 0; i < frusta.Count; i++)
            if (!frusta[i].SameAs(lastFrusta[i]))
                return false;
        return true;
    }

    private static void Tell(Renderer r, Hook hook)
    {
        var components = r.SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.ActiveAndEnabled && c.TypeInfo.Has(hook))
                Scene.Call(c, hook);
        }
    }
}
