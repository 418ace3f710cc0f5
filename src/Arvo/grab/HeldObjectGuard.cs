using System.Numerics;
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Keeps a held <see cref="Grabbable"/> honest against the world, step by step: it tracks the primary hand
/// (noticing when the rig carried it away), notices walls and table tops between the object and the hand, and
/// carries joint holds along with the hand, never into static geometry.
/// </summary>
internal sealed class HeldObjectGuard(Grabbable g)
{
    /// <summary>A hand that moved farther than this (m) in one physics step was carried by the rig (a teleport), not swung.</summary>
    private const float HandJumpDistance = 0.5f;

    /// <summary>Contacts ended less than this long ago (s) still count as touching.</summary>
    private const float SettledSeconds = 0.1f;

    private bool handPoseKnown;
    private Vector3 lastHandPosition, previousHandPosition;
    private Quaternion lastHandRotation = Quaternion.Identity, previousHandRotation = Quaternion.Identity;

    /// <summary>Radius (m) of the sphere swept for the object against static geometry; 0 without a collider.</summary>
    public float HoldRadius { get; private set; }

    /// <summary>Speed of the primary hand over the last step (m/s); 0 after a jump.</summary>
    public float HandSpeed { get; private set; }

    /// <summary>The object touches something, or was touching a moment ago, or presses on a wall or table top this step.</summary>
    public bool Touching { get; private set; }

    /// <summary>A new first hand: nothing known of its motion yet.</summary>
    public void BeginHold()
    {
        handPoseKnown = false;
        HoldRadius = StaticSweep.InnerRadius(g.col);
    }

    /// <summary>
    /// The start of a held physics step. Returns true when the hand jumped (or there is none), in which case the
    /// object is not carried along this step.
    /// </summary>
    public bool BeginStep()
    {
        bool handJumped = TrackHand();
        Touching = g.collisions.Count > 0 || g.lastNoCollisionSeconds < SettledSeconds || PressesOnStaticGeometry();
        return handJumped;
    }

    /// <summary>The end of a held physics step: joint holds move on with the hand.</summary>
    public void EndStep(bool handJumped)
    {
        if (!handJumped && !Touching && g.GrabPhysics is GrabPhysics.PhysicsJoint or GrabPhysics.FixedJoint)
            CarryWithHand();
    }

    /// <summary>Records the primary hand's pose for this step; true when there is none yet or the rig carried it away.</summary>
    private bool TrackHand()
    {
        var hand = g.GetPrimaryGrabber();
        if (hand == null)
        {
            handPoseKnown = false;
            return true;
        }
        var t = hand.Transform;
        float moved = Vector3.Distance(t.Position, lastHandPosition);
        bool jumped = !handPoseKnown || moved > HandJumpDistance;
        HandSpeed = jumped ? 0f : moved / g.Scene.Time.FixedDeltaTime;
        previousHandPosition = lastHandPosition;
        previousHandRotation = lastHandRotation;
        lastHandPosition = t.Position;
        lastHandRotation = t.Rotation;
        handPoseKnown = true;
        return jumped;
    }

    /// <summary>
    /// True when a wall or table top lies between the object and where the hands want it, now or (at the hand's
    /// pace) one step from now, so a joint lets go before it drags the object into the surface.
    /// </summary>
    private bool PressesOnStaticGeometry()
    {
        if (HoldRadius <= 0f || g.rigid == null || g.GrabPhysics == GrabPhysics.None)
            return false;
        var target = g.GetGrabbersAveragedPosition();
        if (handPoseKnown)
            target += lastHandPosition - previousHandPosition;
        return StaticSweep.NearSide(g.Scene.Physics, g.Transform.Position, target, HoldRadius, g.col) != target;
    }

    /// <summary>
    /// A joint pulls toward where the hand's body was at the start of the step, so alone it trails a moving hand by
    /// several steps. Moving the object on with the hand first (its pose relative to the hand kept, and never across
    /// static geometry) leaves the joint only the small error of the step.
    /// </summary>
    private void CarryWithHand()
    {
        var rigid = g.rigid;
        if (rigid == null || rigid.IsKinematic)
            return;
        var transform = g.Transform;
        // Placed by other code since the last step (a lock around a rig move): it is where it belongs already.
        if (Vector3.DistanceSquared(transform.Position, rigid.Position) > 1e-10f)
            return;
        var turn = Quaternion.Normalize(lastHandRotation * Quaternion.Inverse(previousHandRotation));
        var position = lastHandPosition + Vector3.Transform(transform.Position - previousHandPosition, turn);
        position = StaticSweep.NearSide(g.Scene.Physics, transform.Position, position, HoldRadius, g.col);
        transform.SetPositionAndRotation(position, Quaternion.Normalize(turn * transform.Rotation));
    }
}
