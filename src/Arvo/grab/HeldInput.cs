/*
 * Reads the hand's controls once into locals, then calls the handlers of each behaviour in list
 * order, so all of them get the same values. Grip and trigger go out on every dispatch, even at
 * zero, while the other handlers run only when their flag is set.
 */
namespace Arvo;

/// <summary>Hands a holding hand's grip, trigger and face buttons to the behaviours of the held object each frame.</summary>
internal static class HeldInput
{
    public static void Dispatch(InputBridge? input, List<GrabbableEvents> events, Grabber hand)
    {
        if (input == null || hand.HandSide == ControllerHand.None)
            return;
        var controls = input.Hand(hand.HandSide);
        float gripValue = controls.Grip;
        float triggerValue = controls.Trigger;
        bool triggerUp = controls.TriggerUp;
        bool triggerDown = controls.TriggerDown;
        bool button1 = controls.Button1;
        bool button1Down = controls.Button1Down;
        bool button1Up = controls.Button1Up;
        bool button2 = controls.Button2;
        bool button2Down = controls.Button2Down;
        bool button2Up = controls.Button2Up;

        // Count is read again on each pass, so a behaviour appended by a handler is reached in
        // this same dispatch.
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            e.OnGrip(gripValue);
            e.OnTrigger(triggerValue);
            if (triggerUp) e.OnTriggerUp();
            if (triggerDown) e.OnTriggerDown();
            if (button1) e.OnButton1();
            if (button1Down) e.OnButton1Down();
            if (button1Up) e.OnButton1Up();
            if (button2) e.OnButton2();
            if (button2Down) e.OnButton2Down();
            if (button2Up) e.OnButton2Up();
        }
    }
}
