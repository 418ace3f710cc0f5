/*
 * Drives the loaded grab scene through simulated controllers, with the keyboard and mouse emulator
 * switched off so that it does not compete for the same devices. Each test places a controller at
 * a world pose, steps so the hand arrives and finds its candidates, then sets the grip and steps
 * again. Place converts world poses to the space the devices report in. Results are read from the
 * right or left Grabber and from the Grabbable itself.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.XR;

namespace Arvo.Tests.Grab;

/// <summary>The grab scene file: it loads, and a simulated hand takes, carries and pulls its objects.</summary>
public class GrabSceneTests
{
    private readonly Scene scene = new("grab");
    private readonly SimulatedXR xr;

    public GrabSceneTests()
    {
        xr = scene.Devices.Simulate();
        SceneFile.Load(scene, "grab");
        // The tests set the simulated devices themselves instead of the keyboard and mouse.
        scene.FindByName("Desktop Headset Emulator")!.SetActive(false);
        xr.Headset.SetPose(new Vector3(0f, 1.65f, 0f), Quaternion.Identity);
        Step(30); // the rig sizes its body to the head and settles on the floor
    }

    /// <summary>Puts a controller at a world pose; the devices report poses in the rig's camera-rig space.</summary>
    private void Place(XRDeviceState controller, Vector3 world, Quaternion rotation)
    {
        // Looked up on each call, so the conversion uses the rig's pose at that moment. The
        // rotation is made relative in the same way: a rig yawed by 90 degrees and a wanted world
        // yaw of 90 give the identity.
        var cameraRig = scene.FindByName("CameraRig")!.Transform;
        controller.SetPose(cameraRig.InverseTransformPoint(world), MathX.Combine(Quaternion.Inverse(cameraRig.Rotation), rotation));
    }

    private void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            scene.Step(0.02f);
    }

    private Grabbable Find(string name) => scene.FindByName(name)!.GetComponent<Grabbable>()!;

    private Grabber RightHand => scene.FindByName("RightGrabber")!.GetComponent<Grabber>()!;

    [Theory]
    [InlineData("PhysicsJoint Cube")]
    [InlineData("Kinematic Cube")]
    [InlineData("FixedJoint Cube")]
    [InlineData("Velocity Cube")]
    [InlineData("Mug")]
    public void AHandTakesAndCarriesEachObject(string name)
    {
        var item = Find(name);
        Place(xr.RightController, item.Transform.Position, Quaternion.Identity);
        // The hand has to reach the item and register it before the grip closes, so these frames
        // come first.
        Step(2);
        xr.RightController.Set(CommonUsages.Grip, 1f);
        Step(2);
        Assert.Same(item, RightHand.HeldGrabbable);

        // The goal is worked out once from where the item is now, 0.3 up and 0.2 back, about 0.36
        // away. An item left behind would miss both limits below by far.
        Place(xr.RightController, item.Transform.Position + new Vector3(0f, 0.3f, -0.2f), Quaternion.Identity);
        Step(40);

        // A grab point holds the item away from its origin, so the hand may be further from that
        // origin than in a plain grab.
        var offset = item.GetGrabPoint() == null ? 0.05f : 0.1f;
        Assert.True(Vector3.Distance(RightHand.Transform.Position, item.Transform.Position) < offset,
            $"{name} at {item.Transform.Position}, hand at {RightHand.Transform.Position}");
    }

    [Fact]
    public void TheMugIsHeldAtAGrabPoint()
    {
        var mug = Find("Mug");
        // The place and the -90 degree yaw both matter, as points are chosen by distance and by
        // how far they are turned from the hand.
        Place(xr.RightController, mug.Transform.Position + new Vector3(0.08f, 0f, 0f), MathX.FromEuler(0f, -90f, 0f));
        Step(2);
        xr.RightController.Set(CommonUsages.Grip, 1f);
        Step();

        Assert.Equal("Handle", mug.ActiveGrabPoint!.Name);
        Assert.Equal(HandPoseId.Generic, mug.CustomHandPose);
    }

    [Fact]
    public void TheBallOnTheShelfIsPulledIntoTheHand()
    {
        var ball = Find("Remote Ball");
        Step(20); // let it settle on the shelf
        // Level with the ball in X and Y but at a fixed Z, so the ball is offered as a remote
        // candidate and not a near one.
        Place(xr.RightController, new Vector3(ball.Transform.Position.X, ball.Transform.Position.Y, 0.4f), Quaternion.Identity);
        Step(2);
        Assert.Same(ball, RightHand.GrabsInTrigger!.ClosestRemoteGrabbable);

        xr.RightController.Set(CommonUsages.Grip, 1f);
        // The flight takes an unknown number of frames, so this stops at the first hold or after
        // 200 frames, 4 seconds of scene time. The assertion after it tells the two apart.
        for (int i = 0; i < 200 && RightHand.HeldGrabbable == null; i++)
            Step();

        Assert.Same(ball, RightHand.HeldGrabbable);
    }

    [Fact]
    public void BothHandsHoldThePlankAndTheSecondKeepsItWhenTheFirstLetsGo()
    {
        var plank = Find("Two-Handed Plank");
        var left = scene.FindByName("LeftGrabber")!.GetComponent<Grabber>()!;
        Place(xr.RightController, plank.Transform.Position + new Vector3(0.3f, 0f, 0f), Quaternion.Identity);
        Place(xr.LeftController, plank.Transform.Position - new Vector3(0.3f, 0f, 0f), Quaternion.Identity);
        Step(2);
        xr.RightController.Set(CommonUsages.Grip, 1f);
        // A frame between the two grips makes the right hand the first holder, the one that lets
        // go later.
        Step();
        xr.LeftController.Set(CommonUsages.Grip, 1f);
        Step();
        Assert.True(plank.BeingHeldWithTwoHands);

        xr.RightController.Set(CommonUsages.Grip, 0f);
        Step();

        // The plank must pass to the left hand alone, not drop when its first holder releases it.
        Assert.Same(plank, left.HeldGrabbable);
        Assert.Null(RightHand.HeldGrabbable);
    }
}
