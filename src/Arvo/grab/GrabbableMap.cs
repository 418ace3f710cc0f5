using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Candidate grabbables keyed by the collider that brought them in, kept in order of addition so that
/// ties between equally close candidates go to the one that came first. One object with several colliders
/// can appear several times. Reading and iterating allocate nothing. A copied hand starts with empty maps:
/// candidates come from its own trigger contacts.
/// </summary>
public sealed class GrabbableMap : ISceneCopyable
{
    private readonly List<Collider> colliders = new();
    private readonly List<Grabbable> grabbables = new();

    public int Count => colliders.Count;

    public Collider ColliderAt(int index) => colliders[index];

    public Grabbable GrabbableAt(int index) => grabbables[index];

    public bool ContainsKey(Collider collider) => colliders.Contains(collider);

    public bool ContainsValue(Grabbable grabbable) => grabbables.Contains(grabbable);

    /// <summary>Adds an entry unless the collider is already a key; a destroyed collider is refused.</summary>
    public void Add(Collider collider, Grabbable grabbable)
    {
        if (collider.IsDestroyed)
            throw new InvalidOperationException("the collider has been destroyed");
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
            grabbables.Add(grabbable);
        }
    }

    /// <summary>Adds an entry whose collider is known not to be a key yet (taken from another map).</summary>
    internal void Append(Collider collider, Grabbable grabbable)
    {
        colliders.Add(collider);
        grabbables.Add(grabbable);
    }

    public bool Remove(Collider collider)
    {
        int i = colliders.IndexOf(collider);
        if (i < 0)
            return false;
        RemoveAt(i);
        return true;
    }

    /// <summary>Removes the first entry whose value is <paramref name="grabbable"/>.</summary>
    public bool RemoveValue(Grabbable grabbable)
    {
        int i = grabbables.IndexOf(grabbable);
        if (i < 0)
            return false;
        RemoveAt(i);
        return true;
    }

    public void RemoveAt(int index)
    {
        colliders.RemoveAt(index);
        grabbables.RemoveAt(index);
    }

    public void Clear()
    {
        colliders.Clear();
        grabbables.Clear();
    }

    /// <summary>Replaces this map's entries with those of <paramref name="other"/>, in its order.</summary>
    public void CopyFrom(GrabbableMap other)
    {
        Clear();
        colliders.AddRange(other.colliders);
        grabbables.AddRange(other.grabbables);
    }

    public object CopyFor(ICopyContext context) => new GrabbableMap();
}
