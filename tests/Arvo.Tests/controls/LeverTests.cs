/*
 * Checks how a Lever turns its hinge angle into a percentage, when it raises its up and down
 * events, and how a hand moves it. AddLever builds it on an upright mount and, when given a list,
 * records the events there. Two tests write the local angle directly and step once to have it
 * read; the third grips the handle and sweeps it against the hinge stop.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Controls;

public class LeverTests
{
    private static readonly Vector3 Pivot = new(0f, 1f, 0.6f);

    private readonly TestRig rig = TestRig.Started();

    /// <summary>
    /// A lever pivoting at <see cref="Pivot"/> on a -45..45 hinge, its 0.3 m handle along its local +z (the way a
    /// lever looks at the hand), which its mount turns upright.
    /// </summary>
    private Lever AddLever(bool physical, List<string>? heard = null)
    {
        var mount = rig.Scene.CreateObject("Mount");
        mount.Transform.Position = Pivot;
        // Turns local +z to point up, so the handle reaches from the pivot to 0.3 m above it.
        mount.Transform.Rotation = MathX.FromEuler(-90f, 0f, 0f);
        var o = rig.Scene.CreateObject("Lever", mount);
        o.SetActive(false);
        var body = o.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.AngularDrag = 5f;
        var handle = o.AddComponent<BoxCollider>();
        handle.Size = new Vector3(0.04f, 0.04f, 0.3f);
        handle.Center = new Vector3(0f, 0f, 0.15f);
        var hinge = o.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitX;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits(-45f, 45f);
        var grab = o.AddComponent<Grabbable>();
        grab.GrabPhysics = GrabPhysics.None;
        grab.GrabButton = GrabButton.Grip;
        var lever = o.AddComponent<Lever>();
        lever.AllowPhysicsForces = physical;
        // Keeps the lever from moving back to the middle by itself, which would disturb the angles
        // the tests set.
        lever.ReturnToCenter = false;
        lever.onLeverUp = new EngineEvent();
        lever.onLeverDown = new EngineEvent();
        // The events exist either way; without a list they just have no listener.
        if (heard != null)
        {
            lever.onLeverUp.AddListener(() => heard.Add("up"));
            lever.onLeverDown.AddListener(() => heard.Add("down"));
        }
        o.SetActive(true);
        rig.Step();
        return lever;
    }

    /// <summary>
    /// The percentage is (angle + 45) / 90 * 100, so 0 degrees gives 50. It is not clamped: -60
    /// degrees gives -15 / 90, or -16.67 %.
    /// </summary>
    [Theory]
    [InlineData(0f, 50f)]
    [InlineData(-45f, 0f)]
    [InlineData(45f, 100f)]
    [InlineData(300f, -16.666667f)] // read as -60 degrees
    [InlineData(44.4f, 98.888889f)] // rounded to the whole degree: 44
    public void TheLeverReportsItsAngleAsAPercentageOfTheHingeLimits(float angle, float expected)
    {
        var lever = AddLever(physical: false);
        lever.Transform.LocalEulerAngles = new Vector3(angle, 0f, 0f);
        rig.Step();
        Assert.Equal(expected, lever.LeverPercentage, 3);
    }

    [Fact]
    public void ItSwitchesOnAbove97_75AndOffOnlyBelow2_25()
    {
        var heard = new List<string>();
        var lever = AddLever(physical: false, heard);
        // 42° is 96.7 %, 43° is 97.8 %; -42° is 3.3 %, -43° is 2.2 %.
        (float Angle, string Heard)[] steps = [(42f, ""), (43f, "up"), (44f, "up"), (-42f, "up"), (-43f, "up down"), (-44f, "up down"), (43f, "up down up")];
        // The steps share one lever and their order matters. Going from 44 to -42 degrees raises
        // nothing, since 3.3 % is not below the lower threshold, and staying past a threshold does
        // not repeat its event.
        foreach (var (angle, expected) in steps)
        {
            lever.Transform.LocalEulerAngles = new Vector3(angle, 0f, 0f);
            rig.Step();
            Assert.Equal(expected, string.Join(' ', heard));
        }
    }

    [Fact]
    public void AHandPullingTheHandleForwardTurnsTheLeverOnThroughItsHinge()
    {
        var heard = new List<string>();
        var lever = AddLever(physical: true, heard);
        // Near the top of the 0.3 m handle, and the radius the sweep below keeps.
        rig.MoveHand(ControllerHand.Right, Pivot + new Vector3(0f, 0.28f, 0f));
        rig.Step(2);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        Assert.Same(lever.GetComponent<Grabbable>(), rig.Right.HeldGrabbable);

        var changes = 0;
        // Subscribed only after the grab, so the setup and grip frames do not count towards the 30
        // expected below.
        lever.onLeverChange = new FloatEvent();
        lever.onLeverChange.AddListener(_ => changes++);
        // Sweep the hand forward and down past the 45-degree stop.
        for (int i = 1; i <= 30; i++)
        {
            // Advances 3 degrees a frame and stays at 70 from the 24th on, so the hand keeps
            // pulling against the 45 degree stop for the last frames.
            float a = MathF.Min(i * 3f, 70f) * MathX.Deg2Rad;
            rig.MoveHand(ControllerHand.Right, Pivot + new Vector3(0f, MathF.Cos(a), MathF.Sin(a)) * 0.28f);
            rig.Step();
        }

        Assert.InRange(lever.LeverPercentage, 97.75f, 100f);
        Assert.Equal(["up"], heard);
        Assert.Equal(30, changes); // every frame, changed or not
        rig.SetGrip(ControllerHand.Right, 0f);
        rig.Step();
        Assert.False(lever.GetComponent<Grabbable>()!.BeingHeld);
    }
}
