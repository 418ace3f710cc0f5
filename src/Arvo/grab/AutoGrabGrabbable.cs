namespace Arvo;

/// <summary>Picked up as soon as it becomes a hand's closest candidate, without the grab control.</summary>
public class AutoGrabGrabbable : GrabbableEvents
{
    public override void OnBecomesClosestGrabbable(Grabber touchingGrabber)
    {
        if (grab != null)
            touchingGrabber.GrabGrabbable(grab);
    }
}
