using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Holds a ragdoll's body up on its stand (its rigid body kinematic) until it is hit hard: a contact impulse of at least
/// <see cref="ReleaseImpulse"/>, or a call of <see cref="Release"/> (bind it to a <see cref="Damageable"/>'s onDamaged).
/// </summary>
public class RagdollStand : Component
{
    /// <summary>Newton-seconds.</summary>
    public float ReleaseImpulse = 2f;
    public bool Released;

    private RigidBody? body;

    public override void Start()
    {
        body = GetComponent<RigidBody>();
        if (body != null && !Released)
            body.IsKinematic = true;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // A kinematic body takes no impulse of its own; the momentum brought against it is the measure.
        float hit = MathF.Max(collision.Impulse.Length(), collision.RelativeVelocity.Length() * (collision.RigidBody?.Mass ?? 0f));
        if (hit >= ReleaseImpulse)
            Release();
    }

    public void Release()
    {
        if (Released || body == null)
            return;
        Released = true;
        body.IsKinematic = false;
        body.WakeUp();
    }
}
