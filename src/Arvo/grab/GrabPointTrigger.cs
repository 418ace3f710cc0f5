using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A zone that poses a hand at the nearest of its grab points as soon as the hand enters, before anything is
/// grabbed, by giving the hand a stand-in "Dummy Grabbable" to hold; pressing the grab control hands the grab
/// over to <see cref="GrabObject"/>.
/// </summary>
public class GrabPointTrigger : Component
{
    public HandMovement MoveInStyle = HandMovement.Instant;
    public HandMovement MoveOutStyle = HandMovement.Instant;
    /// <summary>
    /// Rate (1/s) of the eased move-in; read only when MoveInStyle is Lerp.
    /// </summary>
    public float HandSpeed = 20f;
    public bool LiveUpdateNearestGrabPoint = true;
    public Grabbable? GrabObject;
    public Grabbable? OtherGrabbableMustBeHeld;
    public List<GrabPoint> GrabPoints = new();
    protected Grabber? currentGrabber;
    protected Grabbable? dummyGrabbable;
    protected GrabPoint? closestPoint;
    protected Grabber? grabberInTrigger;

    public Grabber? CurrentGrabber => currentGrabber;

    public Grabbable? DummyGrabbable => dummyGrabbable;

    public GrabPoint? ClosestPoint => closestPoint;

    public override void Start()
    {
        var dummy = Scene.CreateObject("Dummy Grabbable", Transform);
        dummy.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        dummyGrabbable = dummy.AddComponent<Grabbable>();
        dummyGrabbable.GrabPoints = new List<Transform>();
        foreach (var point in GrabPoints)
            if (point.IsAlive())
                dummyGrabbable.GrabPoints.Add(point.Transform);
        dummyGrabbable.GrabMechanic = GrabType.Snap;
        dummyGrabbable.ParentHandModel = false;
        dummyGrabbable.CanBeDropped = false;
        if (GrabObject.IsAlive())
        {
            dummyGrabbable.GrabButton = GrabObject.GrabButton;
            dummyGrabbable.Grabtype = GrabObject.Grabtype;
        }
    }

    /// <summary>
    /// Without a required object the condition is false and the zone works unconditionally.
    /// </summary>
    private bool OtherMustBeHeldButIsNot => OtherGrabbableMustBeHeld.IsAlive() && !OtherGrabbableMustBeHeld.BeingHeld;

    public override void Update()
    {
        if (dummyGrabbable.IsAlive() && currentGrabber.IsAlive())
            UpdateCurrentHand(currentGrabber, dummyGrabbable);

        if (grabberInTrigger.IsAlive() && !grabberInTrigger.HoldingItem && currentGrabber == null)
            setGrabber(grabberInTrigger);
    }

    private void UpdateCurrentHand(Grabber hand, Grabbable dummy)
    {
        if (OtherMustBeHeldButIsNot)
        {
            ReleaseGrabber();
            return;
        }
        if (LiveUpdateNearestGrabPoint)
        {
            // A null result, when no point suits the hand's side and angle, keeps the last point;
            // an unchanged one is skipped so the model is not re-parented every frame.
            var nearest = ClosestGrabPointFor(hand, dummy);
            if (nearest != null && nearest != closestPoint)
                UpdateGrabPoint(nearest);
        }
        var model = hand.HandsGraphics;
        if (MoveInStyle == HandMovement.Lerp && model.IsAlive())
        {
            // At speed 20 a 0.01 s frame gives t = 0.2, closing a fifth of the remaining gap, so
            // the model starts fast and slows as it nears the point.
            float t = Scene.Time.DeltaTime * HandSpeed;
            model.LocalPosition = MathX.Lerp(model.LocalPosition, hand.handsGraphicsGrabberOffset, t);
            model.LocalRotation = MathX.Slerp(model.LocalRotation, Quaternion.Identity, t);
        }
        if (GrabObject.IsAlive() && hand.GetInputDownForGrabbable(dummy))
        {
            // Release must come first: it sets the hand's HeldGrabbable to null, which would wipe
            // out the real object if that were already in the hand.
            ReleaseGrabber();
            hand.GrabGrabbable(GrabObject);
        }
    }

    private static GrabPoint? ClosestGrabPointFor(Grabber hand, Grabbable dummy)
    {
        var point = dummy.GetClosestGrabPoint(hand);
        return point.IsAlive() ? point.GetComponent<GrabPoint>() : null;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (OtherMustBeHeldButIsNot || grabberInTrigger.IsAlive() || !IsActiveAndEnabled || !dummyGrabbable.IsAlive())
            return;
        var hand = other.GetComponent<Grabber>();
        if (hand == null || hand.HoldingItem || currentGrabber != null)
            return;
        closestPoint = ClosestGrabPointFor(hand, dummyGrabbable);
        grabberInTrigger = hand;
        if (closestPoint != null)
        {
            dummyGrabbable.ActiveGrabPoint = closestPoint;
            setGrabber(hand);
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        var hand = other.GetComponent<Grabber>();
        if (hand == null)
            return;
        if (hand == grabberInTrigger)
            grabberInTrigger = null;
        if (hand == currentGrabber)
            ReleaseGrabber();
    }

    /// <summary>The hand holds the dummy directly (no grab sequence, no callbacks), so it shows the point's pose and grabs nothing else.</summary>
    public void setGrabber(Grabber hand)
    {
        if (!dummyGrabbable.IsAlive())
            return;
        currentGrabber = hand;
        dummyGrabbable.CanBeDropped = false;
        dummyGrabbable.BeingHeld = true;
        hand.HeldGrabbable = dummyGrabbable;
        UpdateGrabPoint(closestPoint);
    }

    public virtual void UpdateGrabPoint(GrabPoint? point)
    {
        // Null is stored too, but leaves the pose and the model's parent as they were.
        closestPoint = point;
        if (point == null || !dummyGrabbable.IsAlive())
            return;
        dummyGrabbable.handPoseType = point.handPoseType;
        dummyGrabbable.SelectedHandPose = point.SelectedHandPose;
        var model = currentGrabber.IsAlive() ? currentGrabber.HandsGraphics : null;
        if (!model.IsAlive() || MoveInStyle == HandMovement.None)
            return;
        model.SetParent(point.Transform);
        // Lerp only re-parents here; UpdateCurrentHand then moves the model toward this same local
        // pose.
        if (MoveInStyle == HandMovement.Instant)
            model.SetLocalPositionAndRotation(currentGrabber!.handsGraphicsGrabberOffset, Quaternion.Identity);
    }

    public virtual void ReleaseGrabber()
    {
        var hand = currentGrabber;
        // With no current hand this does nothing, so a hand that left with the real object keeps
        // it when it exits the zone.
        if (hand == null)
            return;
        if (dummyGrabbable.IsAlive())
        {
            dummyGrabbable.CanBeDropped = true;
            dummyGrabbable.BeingHeld = false;
        }
        hand.HeldGrabbable = null;
        // Both styles reset the model at once; HandMovement.None leaves it where it is.
        if (MoveOutStyle is HandMovement.Instant or HandMovement.Lerp)
            hand.ResetHandGraphics();
        currentGrabber = null;
    }
}
