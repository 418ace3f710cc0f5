using Arvo.Platform;

namespace Arvo;

/// <summary>
/// A hold for climbing: a grabbable that stays where it is when a hand takes it. The hand is anchored to it instead,
/// and the rig's <see cref="PlayerClimbing"/> moves the player so that the hand stays on the hold. Any number of hands
/// may hold it at once; it never follows a hand, is never thrown and is not pulled from a distance.
/// </summary>
public class Climbable : Grabbable
{
    public Climbable()
    {
        // The hand model stays on its hand, which the climb keeps on the hold.
        ParentHandModel = false;
        GrabPhysics = GrabPhysics.None;
    }

    /// <summary>Both hands may hold the same hold, each on its own.</summary>
    public override bool IsGrabbable() => IsActiveAndEnabled && (!OtherGrabbableMustBeGrabbed.IsAlive() || OtherGrabbableMustBeGrabbed.BeingHeld);

    public override void GrabItem(Grabber grabbedBy)
    {
        heldByGrabbers ??= new List<Grabber>();
        if (!heldByGrabbers.Contains(grabbedBy))
            heldByGrabbers.Add(grabbedBy);
        BeingHeld = true;
        LastGrabTime = Scene.Time.Now;
        ClimbingOf(grabbedBy)?.AddClimber(this, grabbedBy);
        for (int i = 0; i < events.Count; i++)
            events[i].OnGrab(grabbedBy);
    }

    public override void DropItem(Grabber? droppedBy) => DropItem(droppedBy, true, true);

    /// <summary>Lets go with one hand, or with every hand when none is named.</summary>
    public override void DropItem(Grabber? droppedBy, bool resetVelocity, bool resetParent)
    {
        if (heldByGrabbers == null)
        {
            BeingHeld = false;
            return;
        }
        if (droppedBy == null)
        {
            for (int i = heldByGrabbers.Count - 1; i >= 0; i--)
                Release(heldByGrabbers[i]);
        }
        else if (heldByGrabbers.Contains(droppedBy))
            Release(droppedBy);
        BeingHeld = heldByGrabbers.Count > 0;
    }

    private void Release(Grabber hand)
    {
        heldByGrabbers!.Remove(hand);
        LastDropTime = Scene.Time.Now;
        ClimbingOf(hand)?.RemoveClimber(hand);
        hand.DidDrop();
        for (int i = 0; i < events.Count; i++)
            events[i].OnRelease();
    }

    /// <summary>Holds do not move, whatever grab physics the scene gives them.</summary>
    public override void FixedUpdate() { }

    private PlayerClimbing? ClimbingOf(Grabber hand) => hand.GetComponentInParent<PlayerClimbing>() ?? Scene.FindFirst<PlayerClimbing>();
}
