using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Deals <see cref="Damage"/> to what it hits hard enough (a club, a falling crate); with
/// <see cref="TakeCollisionDamage"/> it also wears itself down on impacts with things that cannot be damaged.
/// </summary>
public class DamageCollider : Component
{
    public float Damage = 25f;
    public RigidBody? ColliderRigidbody;
    /// <summary>Smallest impulse magnitude (newton-seconds) that counts as a hit.</summary>
    public float MinForce = 0.1f;
    public float LastRelativeVelocity;
    public float LastDamageForce;
    public bool TakeCollisionDamage;
    public float CollisionDamage = 5f;
    private Damageable? thisDamageable;

    public override void Start()
    {
        ColliderRigidbody ??= GetComponent<RigidBody>();
        thisDamageable = GetComponent<Damageable>();
    }

    public override void OnCollisionEnter(Collision collision) => OnCollisionEvent(collision);

    public virtual void OnCollisionEvent(Collision collision)
    {
        if (!IsActiveAndEnabled)
            return;
        LastDamageForce = collision.Impulse.Length();
        LastRelativeVelocity = collision.RelativeVelocity.Length();
        if (LastDamageForce < MinForce)
            return;

        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
        var other = collision.SceneObject;
        if (other.TryGetComponent<Damageable>(out var target))
            target.DealDamage(Damage, contact.Point, contact.Normal, true, SceneObject, other);
        else if (TakeCollisionDamage && thisDamageable != null)
            thisDamageable.DealDamage(CollisionDamage, contact.Point, contact.Normal, true, SceneObject, other);
    }
}
