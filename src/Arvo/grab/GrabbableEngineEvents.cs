/*
 * Turns the callbacks inherited from GrabbableEvents into bindable events, so a scene can react to
 * a grab without its own subclass. Each override invokes the field of the same name, and the
 * null-conditional call skips an event that is left null. The grabber, grip value and trigger
 * value are passed on to listeners, while the closest-candidate events drop the hand they were
 * given.
 */
using Arvo.Platform;

namespace Arvo;

/// <summary>
/// Forwards every grab callback to an event bound in scene data. The closest-candidate callbacks are
/// forwarded from their hand form only, so each change raises its event once.
/// </summary>
public class GrabbableEngineEvents : GrabbableEvents
{
    public GrabberEvent? onGrab;
    public EngineEvent? onRelease;
    public EngineEvent? onBecomesClosestGrabbable;
    public EngineEvent? onNoLongerClosestGrabbable;
    public EngineEvent? onBecomesClosestRemoteGrabbable;
    public EngineEvent? onNoLongerClosestRemoteGrabbable;
    public FloatEvent? onGrip;
    public FloatEvent? onTrigger;
    public EngineEvent? onTriggerDown;
    public EngineEvent? onTriggerUp;
    public EngineEvent? onButton1;
    public EngineEvent? onButton1Down;
    public EngineEvent? onButton1Up;
    public EngineEvent? onButton2;
    public EngineEvent? onButton2Down;
    public EngineEvent? onButton2Up;
    public EngineEvent? onSnapZoneEnter;
    public EngineEvent? onSnapZoneExit;

    public override void OnGrab(Grabber grabber)
    {
        // This override replaces the base method, which would have recorded the grabber, so it
        // does so itself, before listeners run.
        thisGrabber = grabber;
        onGrab?.Invoke(grabber);
    }

    public override void OnRelease() => onRelease?.Invoke();

    /// <summary>
    /// Listeners cannot tell the hands apart: if the left hand and then the right take this object
    /// as their closest, the event is raised twice with no argument.
    /// </summary>
    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand) => onBecomesClosestGrabbable?.Invoke();

    public override void OnNoLongerClosestGrabbable(ControllerHand touchingHand) => onNoLongerClosestGrabbable?.Invoke();

    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand) => onBecomesClosestRemoteGrabbable?.Invoke();

    public override void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand) => onNoLongerClosestRemoteGrabbable?.Invoke();

    public override void OnGrip(float gripValue) => onGrip?.Invoke(gripValue);

    public override void OnTrigger(float triggerValue) => onTrigger?.Invoke(triggerValue);

    public override void OnTriggerDown() => onTriggerDown?.Invoke();

    public override void OnTriggerUp() => onTriggerUp?.Invoke();

    public override void OnButton1() => onButton1?.Invoke();

    public override void OnButton1Down() => onButton1Down?.Invoke();

    public override void OnButton1Up() => onButton1Up?.Invoke();

    public override void OnButton2() => onButton2?.Invoke();

    public override void OnButton2Down() => onButton2Down?.Invoke();

    public override void OnButton2Up() => onButton2Up?.Invoke();

    public override void OnSnapZoneEnter() => onSnapZoneEnter?.Invoke();

    public override void OnSnapZoneExit() => onSnapZoneExit?.Invoke();
}
