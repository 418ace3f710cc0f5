namespace Arvo;

/// <summary>
/// Turns a grab into an action: the hand lets go at once (the object is never held) and
/// <see cref="OnGrabEvent"/> fires, at most once per <c>minTimeBetweenGrabs</c>.
/// </summary>
public class GrabAction : GrabbableEvents
{
    public GrabberEvent? OnGrabEvent;
    private Grabbable? g;
    private float lastGrabTime = float.NegativeInfinity;
    private float minTimeBetweenGrabs = 0.2f;

    public override void OnGrab(Grabber grabber)
    {
        g ??= GetComponent<Grabbable>();
        g?.DropItem(grabber, false, false);
        float now = Scene.Time.Now;
        if (!grabber.RemoteGrabbingItem && !grabber.HoldingItem && OnGrabEvent != null && now - lastGrabTime >= minTimeBetweenGrabs)
        {
            OnGrabEvent.Invoke(grabber);
            lastGrabTime = now;
        }
    }
}
