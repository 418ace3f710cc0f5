using System.Numerics;

namespace Arvo.Platform.Physics;

/// <summary>
/// What a contact hook receives: the other collider and its body, the contact points (seen from the receiver:
/// normals point from the other collider toward the receiver), the impulse the receiver got this step and the
/// relative velocity of the other side at first touch. The physics world reuses one instance per contact side.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] Points = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    public RigidBody? RigidBody => Collider.AttachedRigidbody;

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;

    /// <summary>Total contact impulse the receiver got in the last step (newton-seconds), along the contact normals.</summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of the other side minus the receiver's at the contact, taken just before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {ContactCount} contact points");
        return Points[index];
    }

    public ReadOnlySpan<ContactPoint> Contacts => Points.AsSpan(0, ContactCount);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the contact points; returns their count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (int i = 0; i < ContactCount; i++)
            results.Add(Points[i]);
        return ContactCount;
    }
}
