using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// The contacts a held <see cref="Grabbable"/> counts (kept in its <see cref="Grabbable.collisions"/>) and the
/// clocks of when it last touched something and how long it has been free.
/// </summary>
internal sealed class HeldContacts(Grabbable g)
{
    /// <summary>Colliders on objects with these in their names never count as contacts (ammunition and joint helpers).</summary>
    private static readonly string[] IgnoredNameParts = ["Projectile", "Bullet", "Clip", "Joint"];

    public bool IsValid(Collider? other)
    {
        if (other == null)
            return false;
        var name = other.SceneObject.Name;
        foreach (var part in IgnoredNameParts)
            if (name.Contains(part))
                return false;
        if (other.GetComponent<CharacterController>() != null)
        {
            // The player's own capsule: never a contact, and the held object stops pushing it.
            if (g.col != null)
                g.Scene.Physics.IgnoreCollision(g.col, other);
            return false;
        }
        return true;
    }

    public void Add(Collision collision)
    {
        if (g.BeingHeld && g.IsValidCollision(collision) && !g.collisions.Contains(collision.Collider))
            g.collisions.Add(collision.Collider);
    }

    public void Remove(Collision collision)
    {
        if (g.BeingHeld)
            g.collisions.Remove(collision.Collider);
    }

    /// <summary>Forgets one gone contact per frame and keeps the contact clocks.</summary>
    public void Update(float deltaTime)
    {
        var collisions = g.collisions;
        for (int i = 0; i < collisions.Count; i++)
        {
            var c = collisions[i];
            if (!c.IsAlive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy)
            {
                collisions.RemoveAt(i);
                break;
            }
        }
        if (collisions.Count == 0)
            g.lastNoCollisionSeconds += deltaTime;
        else
        {
            g.lastCollisionSeconds = g.Scene.Time.Now;
            g.lastNoCollisionSeconds = 0f;
        }
    }
}
