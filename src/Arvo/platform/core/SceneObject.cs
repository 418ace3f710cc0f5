/*
 * Holds one object's components and answers type queries over them, on the object itself, down
 * through its children or up through its parents. Adding goes by way of the Scene, while
 * AttachComponent and DetachComponent change the list and raise the version counters. The
 * hierarchy itself lives in Transform, so the wider searches follow its links and step back to a
 * scene object at each node. Queries pass over components that are marked Destroyed but still
 * listed.
 */
using System.Diagnostics.CodeAnalysis;

namespace Arvo.Platform;

/// <summary>An object of the scene graph: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private int layer;

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform();
        // Added directly rather than through AttachComponent, so no version counter moves; it
        // takes the first place in the list.
        components.Add(Transform);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => layer;
        set
        {
            // Checked before the store, so a rejected value leaves the old layer in place.
            if (value is < 0 or >= LayerNames.Count)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            layer = value;
        }
    }

    public bool IsStatic { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>
    /// Starts false, unlike ActiveSelf, so searches that leave out inactive objects pass over this
    /// one until it is set.
    /// </summary>
    public bool ActiveInHierarchy { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Kept across single scene loads.</summary>
    public bool KeepOnLoad { get; set; }

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool active)
    {
        // An unchanged value returns early; otherwise the flag is stored before RefreshActivation
        // runs, so the scene reads the new state.
        if (ActiveSelf == active)
            return;
        ActiveSelf = active;
        Scene.RefreshActivation(this);
    }

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new() => (T)Scene.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        // A runtime type escapes the generic overload's compile-time constraints, so they are
        // checked here; Transform is refused because the constructor already supplies one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        return Scene.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Counts additions and removals of components, so a cached answer about them can tell it is stale.</summary>
    internal int ComponentVersion;

    internal void AttachComponent(Component component)
    {
        components.Add(component);
        ComponentVersion++;
        Scene.StructureVersion++;
    }

    internal void DetachComponent(Component component)
    {
        components.Remove(component);
        ComponentVersion++;
        Scene.StructureVersion++;
    }

    /// <summary>
    /// T may be an interface, as it is only constrained to class; the match earliest in the list
    /// wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.Destroyed)
                return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, not just for itself.
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        // Depth first: if child A's own child and A's sibling B both match, the one under A is
        // returned. Indexing avoids the enumerator that foreach would allocate through the
        // interface.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Cleared here and not in CollectInChildren, whose recursive calls all append to the same
        // list.
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        foreach (var c in components)
            if (c is T t && !c.Destroyed)
                results.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            // Unlike the downward search, an inactive object is only skipped and the walk goes on
            // to its parent.
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
