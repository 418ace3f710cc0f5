/*
 * Sends its pulses through the InputBridge that the base class fetches in Awake, and stays silent
 * when there is none. Candidate and grab pulses go to the hand that the callback supplies. A
 * collision supplies no hand, so OnGrab stores the grabber for OnCollisionEnter to use and
 * OnRelease clears it.
 */
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// Pulses the controller when its grabbable becomes a hand's candidate or is grabbed (with the configured
/// frequency, amplitude and duration), and softly (0.1 / 0.1 / 0.1) when the held object hits something.
/// </summary>
public class GrabbableHaptics : GrabbableEvents
{
    private const float CollisionPulse = 0.1f;

    public bool HapticsOnValidPickup = true;
    public bool HapticsOnValidRemotePickup = true;
    public bool HapticsOnCollision = true;
    public bool HapticsOnGrab = true;
    public float VibrateFrequency = 0.3f;
    public float VibrateAmplitude = 0.1f;
    public float VibrateDuration = 0.1f;
    public Grabber? currentGrabber;

    private void doHaptics(ControllerHand hand)
    {
        if (input != null)
            input.VibrateController(VibrateFrequency, VibrateAmplitude, VibrateDuration, hand);
    }

    public override void OnGrab(Grabber grabber)
    {
        // Stored before the flag is tested, so collisions still find their hand when HapticsOnGrab
        // is off.
        currentGrabber = grabber;
        if (HapticsOnGrab)
            doHaptics(grabber.HandSide);
    }

    public override void OnRelease() => currentGrabber = null;

    public override void OnBecomesClosestGrabbable(ControllerHand touchingHand)
    {
        if (HapticsOnValidPickup)
            doHaptics(touchingHand);
    }

    public override void OnBecomesClosestRemoteGrabbable(ControllerHand touchingHand)
    {
        if (HapticsOnValidRemotePickup)
            doHaptics(touchingHand);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        // currentGrabber is null before the first grab and after a release, so an object knocked
        // about while free causes no pulse.
        if (HapticsOnCollision && currentGrabber != null && input != null && grab != null && grab.BeingHeld)
            input.VibrateController(CollisionPulse, CollisionPulse, CollisionPulse, currentGrabber.HandSide);
    }
}
