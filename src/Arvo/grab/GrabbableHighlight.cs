namespace Arvo;

/// <summary>
/// A highlight placeholder: a scene may carry it beside a grabbable, and it changes nothing. Its callbacks and
/// <see cref="HighlightItem"/> / <see cref="UnhighlightItem"/> are places for a subclass to draw a highlight.
/// </summary>
public class GrabbableHighlight : GrabbableEvents
{
    public bool HighlightOnGrabbable = true;
    public bool HighlightOnRemoteGrabbable = true;

    public override void OnGrab(Grabber grabber) { }

    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand) { }

    public override void OnNoLongerClosestGrabbable(ControllerHand touchingHand) { }

    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand) { }

    public override void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand) { }

    public virtual void HighlightItem() { }

    public virtual void UnhighlightItem() { }
}
