/*
 * Serves as a listener that tests add to an object before stepping and read afterwards; nothing
 * here resets the counts, so they cover the recorder's whole run.
 */
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Platform.Physics;

/// <summary>Counts the trigger and collision reports its object receives and keeps the first collision's values.</summary>
internal sealed class ContactRecorder : Component
{
    public int TriggerEnters, TriggerStays, TriggerExits, CollisionEnters, CollisionStays, CollisionExits;
    /// <summary>
    /// Set on trigger enter and exit and on collision enter, not on stays or a collision exit.
    /// </summary>
    public Collider? LastOther;
    /// <summary>
    /// Written at each collision enter; the tests that read them also assert that there was just
    /// one.
    /// </summary>
    public System.Numerics.Vector3 FirstImpulse, FirstRelativeVelocity, FirstNormal;
    /// <summary>
    /// Adds up the impulse magnitudes of collision enters only; stays add nothing.
    /// </summary>
    public float StepImpulseSum;

    public override void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; }
    public override void OnTriggerStay(Collider other) => TriggerStays++;
    public override void OnTriggerExit(Collider other) { TriggerExits++; LastOther = other; }

    public override void OnCollisionEnter(Collision collision)
    {
        CollisionEnters++;
        LastOther = collision.Collider;
        FirstImpulse = collision.Impulse;
        FirstRelativeVelocity = collision.RelativeVelocity;
        FirstNormal = collision.GetContact(0).Normal;
        StepImpulseSum += collision.Impulse.Length();
    }

    public override void OnCollisionStay(Collision collision) => CollisionStays++;
    public override void OnCollisionExit(Collision collision) => CollisionExits++;
}
