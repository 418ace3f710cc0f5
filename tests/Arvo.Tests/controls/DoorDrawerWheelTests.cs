/*
 * Tests three hand-operated controls on a simulated rig: a sliding drawer, a latched hinged door
 * and a two-handed steering wheel. AddDrawer and AddDoor build their objects inactive, activate
 * them and step once; the wheel is built inside its own test. Each test then places a hand, steps,
 * closes the grip, steps again and moves the hand a little per frame, because the controls follow
 * the hands as frames pass. Assertions read the control's own percentage, angle or scale after it
 * has had frames to settle.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Controls;

public class DoorDrawerWheelTests
{
    private readonly TestRig rig = TestRig.Started();

    private Drawer AddDrawer()
    {
        var o = rig.Scene.CreateObject("Drawer");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 1f, 0.7f);
        o.Transform.Rotation = MathX.FromEuler(0f, 90f, 0f); // pulls out along -z, toward the player
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.1f, 0.3f);
        o.AddComponent<Grabbable>().GrabButton = GrabButton.Grip;
        o.AddComponent<ConfigurableJoint>();
        // Only the travel is given here; the joint added above keeps its default settings until
        // the drawer is activated.
        o.AddComponent<Drawer>().Travel = 0.3f;
        o.SetActive(true);
        rig.Step();
        return o.GetComponent<Drawer>()!;
    }

    [Fact]
    public void ADrawerStaysShutAtRestRunsOutToItsTravelAndClosesWhenPushedNearlyShut()
    {
        var drawer = AddDrawer();
        // With no hand near, 30 idle frames show that the drawer does not creep open by itself.
        rig.Step(30);
        Assert.Equal(0f, drawer.OpenPercentage, 0);

        // The drawer's front face is at z 0.7 - 0.15 = 0.55, so this point lies 1 cm inside the
        // box, where the hand can grab it.
        var front = new Vector3(0f, 1f, 0.56f);
        rig.MoveHand(ControllerHand.Right, front);
        rig.Step();
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        for (int i = 1; i <= 40; i++)
        {
            // The hand ends 40 * 0.012 = 0.48 m out, well past the 0.3 m travel, so the drawer has
            // to stop at its limit while the hand goes on.
            rig.MoveHand(ControllerHand.Right, front - new Vector3(0f, 0f, i * 0.012f));
            rig.Step();
        }
        rig.Step(10);
        Assert.Equal(100f, drawer.OpenPercentage, 0);
        Assert.Equal(0.7f - 0.3f, drawer.Transform.Position.Z, 2);

        for (int i = 1; i <= 30; i++)
        {
            // Goes back to 0.3 - 30 * 0.0095 = 0.015 m short of shut, about 5 % open. The drawer
            // must cover that last part itself once the grip is released.
            rig.MoveHand(ControllerHand.Right, front - new Vector3(0f, 0f, 0.3f - i * 0.0095f));
            rig.Step();
        }
        rig.SetGrip(ControllerHand.Right, 0f);
        rig.Step(40);
        Assert.Equal(0f, drawer.OpenPercentage, 0);
    }

    private Door AddDoor()
    {
        var o = rig.Scene.CreateObject("Door");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0.4f, 1f, 0.8f);
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1.8f, 0.04f);
        var hinge = o.AddComponent<HingeJoint>();
        // Puts the hinge on the door's left edge, at world x 0.4 - 0.3 = 0.1; the pull further
        // down circles this same point.
        hinge.Anchor = new Vector3(-0.3f, 0f, 0f);
        hinge.Axis = Vector3.UnitY;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(0f, 100f);
        var grab = o.AddComponent<Grabbable>();
        grab.GrabButton = GrabButton.Grip;
        grab.GrabPhysics = GrabPhysics.None;
        var handle = rig.Scene.CreateObject("Handle", o);
        handle.Transform.LocalPosition = new Vector3(0.22f, 0f, -0.04f);
        o.AddComponent<Door>().Handle = handle.Transform;
        o.SetActive(true);
        rig.Step();
        return o.GetComponent<Door>()!;
    }

    [Fact]
    public void ALatchedDoorHoldsAgainstASmallPushAndSwingsOnceTheHandleIsTurned()
    {
        var door = AddDoor();
        var body = door.GetComponent<RigidBody>()!;
        Assert.True(door.IsLatched);
        for (int i = 0; i < 25; i++)
        {
            // Pushes near the free edge, 0.58 m from the hinge, in the opening direction. Without
            // the latch this would swing the door, so an angle within 3 degrees shows that it
            // holds.
            body.AddForceAtPosition(new Vector3(0f, 0f, -3f), door.Transform.TransformPoint(new Vector3(0.28f, 0f, 0f)));
            rig.Step();
        }
        Assert.InRange(door.DoorAngle, 0f, 3f);

        // Read after the push, so the hand goes to where the handle is now, including any small
        // swing.
        var handle = door.Handle!.Position;
        rig.MoveHand(ControllerHand.Right, handle);
        rig.Step();
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(3);
        Assert.False(door.IsLatched);
        Assert.True(MathX.Angle(door.Handle.LocalRotation, Quaternion.Identity) > 10f, "the handle turns");
        // Pull the handle along its arc toward the player.
        for (int i = 1; i <= 30; i++)
        {
            float a = i * 2f * MathX.Deg2Rad;
            // The radius of 0.52 is the handle's distance from the hinge, 0.22 + 0.3. The arc ends
            // at 30 * 2 = 60 degrees, hence the expected 50 to 65.
            rig.MoveHand(ControllerHand.Right, new Vector3(0.1f, 1f, 0.8f) + new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a)) * 0.52f);
            rig.Step();
        }
        rig.Step(20);
        Assert.InRange(door.DoorAngle, 50f, 65f);
        rig.SetGrip(ControllerHand.Right, 0f);
        rig.Step(5);
        // The door is still far open when the handle is let go, and it must not latch there.
        Assert.False(door.IsLatched);
    }

    [Fact]
    public void ASteeringWheelTurnsWithTwoHandsAndReportsMinusOneToOne()
    {
        var values = new List<float>();
        var o = rig.Scene.CreateObject("Wheel");
        o.SetActive(false);
        o.Transform.Position = new Vector3(0f, 1.1f, 0.5f);
        o.AddComponent<SphereCollider>().Radius = 0.2f;
        var grab = o.AddComponent<Grabbable>();
        grab.GrabPhysics = GrabPhysics.None;
        // Lets the second hand join the first, which the count of two grabbers below confirms
        // before any turning starts.
        grab.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
        grab.GrabButton = GrabButton.Grip;
        var wheel = o.AddComponent<SteeringWheel>();
        (wheel.MinAngle, wheel.MaxAngle) = (-90f, 90f);
        wheel.onValueChange = new FloatEvent();
        wheel.onValueChange.AddListener(values.Add);
        o.SetActive(true);
        rig.Step();

        var centre = o.Transform.Position;
        // Angles run clockwise from the top as the player sees the wheel. Rim(0, 90) is 0.18 m to
        // the right of the centre, and Rim(45, 90) is right and below.
        Vector3 Rim(float degrees, float side) =>
            centre + new Vector3(MathF.Sin((degrees + side) * MathX.Deg2Rad), MathF.Cos((degrees + side) * MathX.Deg2Rad), 0f) * 0.18f;
        rig.MoveHand(ControllerHand.Left, Rim(0f, -90f));
        rig.MoveHand(ControllerHand.Right, Rim(0f, 90f));
        rig.Step();
        rig.SetGrip(ControllerHand.Left, 1f);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(2);
        Assert.Equal(2, grab.HeldByGrabbers!.Count);

        // Both hands turn the rim 45 degrees clockwise.
        for (int d = 3; d <= 45; d += 3)
        {
            rig.MoveHand(ControllerHand.Left, Rim(d, -90f));
            rig.MoveHand(ControllerHand.Right, Rim(d, 90f));
            rig.Step();
        }
        Assert.Equal(45f, wheel.Angle, 0);
        // 45 degrees of the 90 allowed on that side is 0.5.
        Assert.Equal(0.5f, wheel.ScaleValue, 2);
        Assert.Equal(0.5f, values[^1], 2);
        // Past the stop it reads 1.
        for (int d = 48; d <= 150; d += 3)
        {
            rig.MoveHand(ControllerHand.Left, Rim(d, -90f));
            rig.MoveHand(ControllerHand.Right, Rim(d, 90f));
            rig.Step();
        }
        // The hands end at 150 degrees, beyond the 90 degree maximum, so an exact 1 shows that the
        // value is clamped.
        Assert.Equal(1f, wheel.ScaleValue);
    }
}
