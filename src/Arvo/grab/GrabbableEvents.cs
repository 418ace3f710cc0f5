using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Base of every behaviour that hears of its grabbable's grabs, releases, closest-candidate changes, held
/// input and snap-zone moves. Place it on the same scene object as the <see cref="Grabbable"/> and override
/// what you need; the grab system calls these at fixed moments.
/// </summary>
public abstract class GrabbableEvents : Component
{
    /// <summary>The grabbable on the same scene object.</summary>
    protected Grabbable? grab;

    /// <summary>The hand that last grabbed the object.</summary>
    protected Grabber? thisGrabber;

    protected InputBridge? input;

    public override void Awake()
    {
        grab = GetComponent<Grabbable>();
        input = InputBridge.Instance;
    }

    public virtual void OnGrab(Grabber grabber) => thisGrabber = grabber;

    public virtual void OnRelease() { }

    public virtual void OnBecomesClosestGrabbable(ControllerHand touchingHand) { }

    public virtual void OnBecomesClosestGrabbable(Grabber touchingGrabber) { }

    public virtual void OnNoLongerClosestGrabbable(ControllerHand touchingHand) { }

    public virtual void OnNoLongerClosestGrabbable(Grabber touchingGrabber) { }

    public virtual void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand) { }

    public virtual void OnBecomesClosestRemoteGrabbable(Grabber theGrabber) { }

    public virtual void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand) { }

    public virtual void OnNoLongerClosestRemoteGrabbable(Grabber theGrabber) { }

    public virtual void OnGrip(float gripValue) { }

    public virtual void OnTrigger(float triggerValue) { }

    public virtual void OnTriggerDown() { }

    public virtual void OnTriggerUp() { }

    public virtual void OnButton1() { }

    public virtual void OnButton1Down() { }

    public virtual void OnButton1Up() { }

    public virtual void OnButton2() { }

    public virtual void OnButton2Down() { }

    public virtual void OnButton2Up() { }

    public virtual void OnSnapZoneEnter() { }

    public virtual void OnSnapZoneExit() { }
}
