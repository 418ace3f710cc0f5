using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Arvo.Platform.Physics;

/// <summary>
/// Which collider pairs may make contacts: the layer matrix, pairs told to ignore each other, bodies whose joint
/// turns collision off, triggers (they never make contacts) and colliders of one body. The library asks it about
/// every pair in every step only once one of these can turn a pair down: until then every pair may touch.
/// </summary>
internal sealed class CollisionRules : IBroadPhaseFilter
{
    private readonly PhysicsWorld world;
    private readonly World jitter;
    private readonly int[] layerMasks = new int[32];
    private readonly HashSet<(long, long)> ignoredColliders = new();
    private readonly Dictionary<(long, long), int> ignoredBodies = new();

    public CollisionRules(PhysicsWorld world, World jitter)
    {
        this.world = world;
        this.jitter = jitter;
        Array.Fill(layerMasks, ~0);
    }

    /// <summary>
    /// Something that can turn a pair down is in the world (a trigger, an ignored pair or layer, a body that detects
    /// no collisions): from now on the library asks. Bodies and colliders call it as each step reads them, before
    /// the library steps, so a sleeping body's change counts once it wakes or is touched, like its other settings.
    /// </summary>
    public void InUse() => jitter.BroadPhaseFilter ??= this;

    public bool LayersCollide(int a, int b) => (layerMasks[a] & (1 << b)) != 0;

    public void SetLayers(int a, int b, bool collide)
    {
        if (collide)
        {
            layerMasks[a] |= 1 << b;
            layerMasks[b] |= 1 << a;
        }
        else
        {
            layerMasks[a] &= ~(1 << b);
            layerMasks[b] &= ~(1 << a);
            InUse();
        }
    }

    public void SetIgnored(Collider a, Collider b, bool ignore)
    {
        var key = Key(a.Id, b.Id);
        if (ignore)
        {
            if (!ignoredColliders.Add(key))
                return;
            InUse();
            (a.IgnoredPartners ??= new()).Add(b);
            (b.IgnoredPartners ??= new()).Add(a);
        }
        else if (ignoredColliders.Remove(key))
        {
            a.IgnoredPartners?.Remove(b);
            b.IgnoredPartners?.Remove(a);
        }
    }

    /// <summary>Drops every ignored pair of a collider that is going away, so scenes loaded again and again leave none behind.</summary>
    public void Forget(Collider c)
    {
        if (c.IgnoredPartners is not { } partners)
            return;
        for (int i = partners.Count - 1; i >= 0; i--)
            SetIgnored(c, partners[i], ignore: false);
    }

    internal int IgnoredPairCount => ignoredColliders.Count;

    public bool IsIgnored(Collider a, Collider b) => ignoredColliders.Count > 0 && ignoredColliders.Contains(Key(a.Id, b.Id));

    /// <summary>Counted, so two joints between the same bodies both have to let go.</summary>
    public void IgnoreBodies(PhysicsBody a, PhysicsBody b, bool ignore)
    {
        var key = Key(a.Id, b.Id);
        ignoredBodies.TryGetValue(key, out int count);
        count += ignore ? 1 : -1;
        if (ignore)
            InUse();
        if (count > 0)
            ignoredBodies[key] = count;
        else
            ignoredBodies.Remove(key);
    }

    /// <summary>Whether two colliders may touch at all (contacts or triggers).</summary>
    public bool MayInteract(Collider a, Collider b)
    {
        if (a == b || a.Body == b.Body)
            return false;
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer))
            return false;
        return !IsIgnored(a, b);
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb)
            return false;
        var a = world.ColliderOf(sa);
        var b = world.ColliderOf(sb);
        return a != null && b != null && MayTouch(a, b);
    }

    /// <summary>Whether two colliders may make contacts (triggers never do).</summary>
    public bool MayTouch(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger || !MayInteract(a, b))
            return false;
        var ba = a.Body!;
        var bb = b.Body!;
        if (ba.Component is { DetectCollisions: false } || bb.Component is { DetectCollisions: false })
            return false;
        return ignoredBodies.Count == 0 || !ignoredBodies.ContainsKey(Key(ba.Id, bb.Id));
    }

    private static (long, long) Key(long a, long b) => a < b ? (a, b) : (b, a);
}
