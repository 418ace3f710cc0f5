/*
 * Drives a simulated headset and controllers through an input bridge and checks what the bridge
 * publishes. A test sets raw features on a device, calls Step so that the bridge polls them, and
 * then reads rig.Input. Edge flags such as Down and Up compare a frame with the one before, so an
 * edge test takes one step to set the old value and another to cause the change. Tests that take
 * an XRInputSource run the same steps against both readers, which agree here except in the
 * handling of dead zones.
 */
using System.Numerics;
using Arvo.Platform.XR;

namespace Arvo.Tests.Input;

public class InputBridgeReaderTests
{
    /// <summary>
    /// Used by tests whose expectations are the same for both sources. Where a test needs other
    /// values per source, it lists the source in its own inline rows instead.
    /// </summary>
    public static TheoryData<XRInputSource> Readers => new() { XRInputSource.XRInput, XRInputSource.EngineInput };

    [Theory]
    [MemberData(nameof(Readers))]
    public void GripReachingThresholdIsDownForOneFrameButNotYetHeld(XRInputSource source)
    {
        // The first step records 0.1 as the previous grip, which gives the next frame a value
        // below the threshold to rise from.
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Xr.LeftController.Set(CommonUsages.Grip, 0.1f);
        rig.Step();
        Assert.False(rig.Input.LeftGripDown);

        // Reaching 0.2 is enough for the Down edge, but the LeftGrip binding wants more than 0.2.
        // At exactly 0.2 the edge therefore fires while the binding still reads false.
        rig.Xr.LeftController.Set(CommonUsages.Grip, 0.2f);
        rig.Step();
        Assert.True(rig.Input.LeftGripDown);
        Assert.False(rig.Input.GetControllerBindingValue(ControllerBinding.LeftGrip));

        // With three decimals published, 0.201 is the next value above 0.2. It turns the binding
        // on, and no second edge fires because the previous frame had already reached the
        // threshold.
        rig.Xr.LeftController.Set(CommonUsages.Grip, 0.201f);
        rig.Step();
        Assert.False(rig.Input.LeftGripDown);
        Assert.True(rig.Input.GetControllerBindingValue(ControllerBinding.LeftGrip));
    }

    /// <summary>
    /// Down includes the threshold, so 0.1 to 0.2 fires it. Up needs a fall from above 0.2 to below
    /// it: 0.5 to 0.19 fires, while 0.5 to 0.2 does not. A trigger that goes 0.1, 0.2, 0.19 thus
    /// gives a Down with no matching Up.
    /// </summary>
    [Theory]
    [InlineData(XRInputSource.XRInput, 0.5f, 0.2f, false, false)]
    [InlineData(XRInputSource.XRInput, 0.5f, 0.19f, true, false)]
    [InlineData(XRInputSource.XRInput, 0.2f, 0.19f, false, false)] // up needs to come from above the threshold
    [InlineData(XRInputSource.XRInput, 0.1f, 0.2f, false, true)]
    [InlineData(XRInputSource.EngineInput, 0.5f, 0.2f, false, false)]
    [InlineData(XRInputSource.EngineInput, 0.5f, 0.19f, true, false)]
    [InlineData(XRInputSource.EngineInput, 0.2f, 0.19f, false, false)]
    [InlineData(XRInputSource.EngineInput, 0.1f, 0.2f, false, true)]
    public void TriggerEdgesUseAsymmetricThresholds(XRInputSource source, float from, float to, bool up, bool down)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Xr.RightController.Set(CommonUsages.Trigger, from);
        rig.Step();
        rig.Xr.RightController.Set(CommonUsages.Trigger, to);
        rig.Step();
        Assert.Equal(up, rig.Input.RightTriggerUp);
        Assert.Equal(down, rig.Input.RightTriggerDown);
        // The rows use at most two decimals, so rounding to three changes nothing and an exact
        // comparison holds.
        Assert.Equal(to, rig.Input.RightTrigger);
    }

    /// <summary>
    /// Ties go to the even last digit: 0.0125 gives 0.012 and 0.0135 gives 0.014, where rounding
    /// halves away from zero would turn the first into 0.013. The last two rows leave the range 0
    /// to 1 on either side and come back to its ends.
    /// </summary>
    [Theory]
    [InlineData(0.0125f, 0.012f)]
    [InlineData(0.0135f, 0.014f)]
    [InlineData(0.4444f, 0.444f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.3f, 0f)]
    public void AnalogValuesAreClampedAndRoundedToThreeDecimals(float raw, float published)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.LeftController.Set(CommonUsages.Grip, raw);
        rig.Xr.LeftController.Set(CommonUsages.Trigger, raw);
        rig.Step();
        Assert.Equal(published, rig.Input.LeftGrip);
        Assert.Equal(published, rig.Input.LeftTrigger);
    }

    /// <summary>
    /// One vector shows both outcomes, with x below the dead zone and y far above it. The engine
    /// reader publishes 0.0005 as it is, which also shows that axes do not get the three-decimal
    /// rounding of grips and triggers.
    /// </summary>
    [Theory]
    [InlineData(XRInputSource.XRInput, 0f, 0.7f)]
    [InlineData(XRInputSource.EngineInput, 0.0005f, 0.7f)]
    public void DeadZonesApplyToTheXRReaderOnly(XRInputSource source, float expectedX, float expectedY)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Xr.LeftController.Set(CommonUsages.Primary2DAxis, new Vector2(0.0005f, 0.7f));
        rig.Xr.RightController.Set(CommonUsages.Secondary2DAxis, new Vector2(0.0005f, 0.7f));
        rig.Step();
        Assert.Equal(new Vector2(expectedX, expectedY), rig.Input.LeftThumbstickAxis);
        Assert.Equal(new Vector2(expectedX, expectedY), rig.Input.RightTouchPadAxis);
    }

    /// <summary>
    /// The components are tested one by one and by magnitude: 0.0009 becomes 0 although -0.5 stands
    /// beside it. A test on the length of the vector would have kept both.
    /// </summary>
    [Theory]
    [InlineData(0.0009f, -0.5f, 0f, -0.5f)]
    [InlineData(-0.001f, 0.0005f, -0.001f, 0f)] // a component at the dead zone passes unchanged
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)] // no rescaling
    public void ApplyDeadZonesZeroesSmallComponentsOnly(float x, float y, float ex, float ey)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        Assert.Equal(new Vector2(ex, ey), rig.Input.ApplyDeadZones(new Vector2(x, y), 0.001f, 0.001f));
    }

    [Theory]
    [InlineData("Arvo Simulated Controller", false)]
    [InlineData("Knuckles Right", true)]
    public void StickAndPadSwapOnControllersWithBoth(string rightName, bool swapped)
    {
        // The name is changed on the right controller but the swap is checked on the left, so one
        // recognised name decides for the other hand too.
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        rig.Xr.RightController.Name = rightName;
        var stick = new Vector2(0.1f, 0.9f);
        var pad = new Vector2(-0.6f, 0.2f);
        rig.Xr.LeftController.Set(CommonUsages.Primary2DAxis, stick);
        rig.Xr.LeftController.Set(CommonUsages.Secondary2DAxis, pad);
        // Only the pad click is set. LeftThumbstick reading true in the swapped case therefore
        // shows that the clicks change places along with the axes.
        rig.Xr.LeftController.Set(CommonUsages.Secondary2DAxisClick, true);
        rig.Step();

        Assert.Equal(swapped, rig.Input.SupportsBothTouchPadAndJoystick);
        Assert.Equal(swapped ? pad : stick, rig.Input.LeftThumbstickAxis);
        Assert.Equal(swapped ? stick : pad, rig.Input.LeftTouchPadAxis);
        Assert.Equal(swapped, rig.Input.LeftThumbstick);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void ButtonsHaveDownAndUpEdgesAndMenuButtonsDownOnly(XRInputSource source)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Xr.RightController.Set(CommonUsages.PrimaryButton, true);
        rig.Xr.LeftController.Set(CommonUsages.SecondaryButton, true);
        rig.Xr.RightController.Set(CommonUsages.MenuButton, true);
        rig.Xr.LeftController.Set(CommonUsages.Primary2DAxisClick, true);
        rig.Step();
        // This is the live bridge, not a snapshot, so the same variable shows new values after
        // each later Step.
        var b = rig.Input;
        Assert.True(b.AButton && b.AButtonDown && !b.AButtonUp);
        Assert.True(b.YButton && b.YButtonDown);
        // The right primary button is A and the left secondary one is Y. X and B staying false
        // shows that the hands are not mixed up.
        Assert.False(b.XButton || b.BButton);
        Assert.True(b.StartButton && b.StartButtonDown);
        Assert.True(b.LeftThumbstick && b.LeftThumbstickDown);
        Assert.True(b.GetControllerBindingValue(ControllerBinding.StartButtonDown));

        // Nothing changes between these two steps, so the held state stays while the Down flags
        // last only the one frame.
        rig.Step();
        Assert.True(b.AButton && !b.AButtonDown && !b.AButtonUp);
        Assert.False(b.StartButtonDown);

        rig.Xr.RightController.Set(CommonUsages.PrimaryButton, false);
        rig.Xr.RightController.Set(CommonUsages.MenuButton, false);
        rig.Xr.LeftController.Set(CommonUsages.Primary2DAxisClick, false);
        rig.Step();
        Assert.True(!b.AButton && b.AButtonUp && !b.AButtonDown);
        Assert.True(b.LeftThumbstickUp && !b.LeftThumbstick);
        Assert.False(b.StartButton);
    }

    [Theory]
    [InlineData("indexTouch", true, false)]
    [InlineData("thumbTouch", false, true)]
    [InlineData("primaryTouch", false, true)]
    [InlineData("secondaryTouch", false, true)]
    [InlineData("primary2DAxisTouch", false, true)]
    public void TouchesSetTheNearFlags(string feature, bool triggerNear, bool thumbNear)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // These two touches are float features and the others are bool, so the usage type has to
        // differ. A partial 0.3 already counts as near.
        if (feature is "indexTouch" or "thumbTouch")
            rig.Xr.RightController.Set(new FeatureUsage<float>(feature), 0.3f);
        else
            rig.Xr.RightController.Set(new FeatureUsage<bool>(feature), true);
        rig.Step();
        Assert.Equal(triggerNear, rig.Input.RightTriggerNear);
        Assert.Equal(thumbNear, rig.Input.RightThumbNear);
        Assert.False(rig.Input.LeftTriggerNear || rig.Input.LeftThumbNear);
    }

    [Theory]
    [MemberData(nameof(Readers))]
    public void WithoutDevicesEverythingReadsZeroAndNoEdgesFire(XRInputSource source)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame, source: source);
        rig.Xr.DisconnectAll();
        // Several frames are run so that the edge logic also compares one empty frame with
        // another.
        rig.Step(3);
        var b = rig.Input;
        // As long as none of the four is negative, a zero sum means that each of them is zero.
        Assert.Equal(0f, b.LeftGrip + b.RightGrip + b.LeftTrigger + b.RightTrigger);
        Assert.False(b.LeftGripDown || b.RightGripDown || b.LeftTriggerDown || b.LeftTriggerUp || b.AButtonDown);
        Assert.Equal(Vector2.Zero, b.LeftThumbstickAxis);
        Assert.False(b.HMDActive);
        Assert.False(b.GetHMD().IsValid);
    }

    [Fact]
    public void MissingFeaturesReadAsFalseZeroOrIdentity()
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // Removing a feature is not the same as setting it to zero: the device stays connected but
        // has nothing to report. The trigger at 0.4 shows that the gaps do not stop the other
        // features of the same controller from being read. Rotation falls back to identity, since
        // an all-zero quaternion is no rotation.
        rig.Xr.RightController.RemoveFeature("grip");
        rig.Xr.RightController.RemoveFeature("deviceRotation");
        rig.Xr.RightController.RemoveFeature("deviceVelocity");
        rig.Xr.RightController.Set(CommonUsages.Trigger, 0.4f);
        rig.Step();
        var b = rig.Input;
        Assert.Equal(0f, b.RightGrip);
        Assert.Equal(0.4f, b.RightTrigger);
        Assert.Equal(Quaternion.Identity, b.GetControllerLocalRotation(ControllerHand.Right));
        Assert.Equal(Vector3.Zero, b.GetControllerVelocity(ControllerHand.Right));
    }

    [Theory]
    [InlineData(true, true, true)] // user presence reported
    [InlineData(false, true, false)]
    [InlineData(null, true, true)] // not reported: the display flag
    [InlineData(null, false, false)]
    public void HeadsetActivityComesFromUserPresenceElseTheDisplay(bool? presence, bool displayActive, bool expected)
    {
        var rig = new TestRig(RigParts.Bridge, TestRig.DisplayFrame);
        // A null row removes the feature instead of setting it to false, because a reported false
        // wins over an active display, as the second row shows.
        if (presence is bool p)
            rig.Xr.Headset.Set(CommonUsages.UserPresence, p);
        else
            rig.Xr.Headset.RemoveFeature(CommonUsages.UserPresence.Name);
        rig.Scene.Devices.DisplayActive = displayActive;
        rig.Step();
        Assert.Equal(expected, rig.Input.HMDActive);
    }
}
