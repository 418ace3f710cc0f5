/*
 * Turns callbacks into short text entries that a test can compare as one list, which checks order,
 * count and arguments together. An entry is a short name for the callback, followed by a colon and
 * the argument where there is one.
 */
using Arvo;

namespace Arvo.Tests.Grab;

/// <summary>Records every grab callback it receives, in order.</summary>
public sealed class CallbackLog : GrabbableEvents
{
    public List<string> Calls = new();

    /// <summary>
    /// Reads a field that this class does not set itself, which is why OnGrab calls its base.
    /// </summary>
    public Grabber? LastGrabber => thisGrabber;

    public override void OnGrab(Grabber grabber)
    {
        base.OnGrab(grabber);
        Calls.Add("OnGrab:" + grabber.Name);
    }

    public override void OnRelease() => Calls.Add("OnRelease");
    /// <summary>
    /// The hand and grabber overloads share a prefix and differ in what follows: Becomes:Right
    /// against Becomes:RightGrabber for the same hand.
    /// </summary>
    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand) => Calls.Add("Becomes:" + touchingHand);
    public override void OnBecomesClosestGrabbable(Grabber touchingGrabber) => Calls.Add("Becomes:" + touchingGrabber.Name);
    public override void OnNoLongerClosestGrabbable(ControllerHand touchingHand) => Calls.Add("NoLonger:" + touchingHand);
    public override void OnNoLongerClosestGrabbable(Grabber touchingGrabber) => Calls.Add("NoLonger:" + touchingGrabber.Name);
    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand) => Calls.Add("BecomesRemote:" + touchingHand);
    public override void OnNoLongerClosestRemoteGrabbable(ControllerHand touchingHand) => Calls.Add("NoLongerRemote:" + touchingHand);
    public override void OnGrip(float gripValue) => Calls.Add("OnGrip:" + gripValue);
    public override void OnTrigger(float triggerValue) => Calls.Add("OnTrigger:" + triggerValue);
    public override void OnTriggerDown() => Calls.Add("OnTriggerDown");
    public override void OnTriggerUp() => Calls.Add("OnTriggerUp");
    public override void OnButton1() => Calls.Add("OnButton1");
    public override void OnButton1Down() => Calls.Add("OnButton1Down");
    public override void OnButton1Up() => Calls.Add("OnButton1Up");
    public override void OnSnapZoneEnter() => Calls.Add("OnSnapZoneEnter");

    /// <summary>
    /// Counts exact matches, so OnRelease can be counted by name while a grab needs its argument,
    /// as in OnGrab:RightGrabber.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);
}
