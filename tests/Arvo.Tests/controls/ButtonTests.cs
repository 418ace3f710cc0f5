/*
 * Drives a Button through simulated frames and checks its height and the down and up events it
 * raises. AddButton builds one on the shared rig and wires both events into the heard list, which
 * the tests compare with the expected order. A test either puts a hand or finger into the trigger
 * volume or writes the local height itself, then steps the rig before asserting. Local y runs from
 * 0.55 at rest to 0.25 at the bottom.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Controls;

public class ButtonTests
{
    private static readonly Vector3 Base = new(0f, 0.5f, 0.6f);

    /// <summary>
    /// xUnit builds a new instance for each test case, so neither the rig nor the heard list
    /// carries over between cases.
    /// </summary>
    private readonly TestRig rig = TestRig.Started();
    private readonly List<string> heard = new();

    /// <summary>
    /// A button under a base at <see cref="Base"/>, its trigger volume moving with it and tall enough to keep a
    /// pressing hand inside over the whole travel.
    /// </summary>
    private Button AddButton(bool physical, bool withSpring = false)
    {
        var panel = rig.Scene.CreateObject("Panel");
        panel.Transform.Position = Base;
        var o = rig.Scene.CreateObject("Button", panel);
        // Kept inactive until every component, setting and listener is in place, so that
        // activation meets a complete button.
        o.SetActive(false);
        o.AddComponent<RigidBody>().UseGravity = false;
        var volume = o.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        // Spans 0.05 below to 0.4 above the button. A hand 0.04 above the resting button is at
        // world y 1.09; with the button down at 0.75 the volume still reaches 1.15, so the press
        // is not lost halfway.
        volume.Size = new Vector3(0.1f, 0.45f, 0.1f);
        volume.Center = new Vector3(0f, 0.175f, 0f);
        if (withSpring)
        {
            o.GetComponent<RigidBody>()!.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ;
            var spring = o.AddComponent<SpringJoint>();
            spring.AutoConfigureConnectedAnchor = false;
            // The resting position in world coordinates, (0, 1.05, 0.6). Auto configuration is off
            // so that this anchor is the one used.
            spring.ConnectedAnchor = Base + new Vector3(0f, 0.55f, 0f);
            spring.Damper = 60f;
        }
        var button = o.AddComponent<Button>();
        button.AllowPhysicsForces = physical;
        button.onButtonDown = new EngineEvent();
        button.onButtonUp = new EngineEvent();
        button.onButtonDown.AddListener(() => heard.Add("down"));
        button.onButtonUp.AddListener(() => heard.Add("up"));
        o.SetActive(true);
        rig.Step();
        return button;
    }

    private Vector3 AboveButton(Button b) => b.Transform.Position + new Vector3(0f, 0.04f, 0f);

    [Fact]
    public void AnEmptyHandPressesItFullyAtSpeed15AndLeavingLetsItUp()
    {
        var button = AddButton(physical: false);
        Assert.Equal(0.55f, button.Transform.LocalPosition.Y, 5);
        rig.MoveHand(ControllerHand.Right, AboveButton(button));
        rig.Step(); // the hand's volume meets the button's in this frame's physics step
        // The first frame of contact covers the fraction 15 * PhysicsFrame of the 0.3 travel, not
        // a fixed distance.
        Assert.Equal(MathX.Lerp(0.55f, 0.25f, 15f * TestRig.PhysicsFrame), button.Transform.LocalPosition.Y, 4);

        rig.StepUntil(() => heard.Count == 1, 30);
        Assert.Equal(["down"], heard);
        // Down is raised slightly above the bottom, so the button needs more frames to settle at
        // 0.25.
        rig.Step(20);
        Assert.Equal(0.25f, button.Transform.LocalPosition.Y, 3);

        rig.MoveHand(ControllerHand.Right, new Vector3(0f, 2f, 0f));
        rig.StepUntil(() => heard.Count == 2, 30);
        Assert.Equal(["down", "up"], heard);
    }

    [Fact]
    public void AHandHoldingSomethingDoesNotPressButAFingerTriggerDoes()
    {
        var button = AddButton(physical: true);
        var mug = rig.AddItem("Mug", rig.Right.Transform.Position);
        rig.Step();
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        Assert.Same(mug, rig.Right.HeldGrabbable);
        // At 0.14 above the button the hand is still inside the volume, which reaches 0.4, so it
        // is the held mug that prevents the press and not a miss.
        rig.MoveHand(ControllerHand.Right, AboveButton(button) + new Vector3(0f, 0.1f, 0f));
        rig.Step(20);
        Assert.Equal(0.55f, button.Transform.LocalPosition.Y, 4);
        Assert.Empty(heard);

        var finger = rig.Scene.CreateObject("IndexTip");
        finger.Transform.Position = AboveButton(button);
        finger.AddComponent<RigidBody>().IsKinematic = true;
        var tip = finger.AddComponent<SphereCollider>();
        tip.IsTrigger = true;
        tip.Radius = 0.01f;
        finger.AddComponent<UITrigger>();
        rig.Step(20);
        Assert.Equal(0.25f, button.Transform.LocalPosition.Y, 3);
        Assert.Equal(["down"], heard);
    }

    /// <summary>
    /// Heights are judged by their gap to the bottom at 0.25: 0.011 is too far, 0.005 is close
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(0.261f, "")]
    [InlineData(0.255f, "down")]
    [InlineData(0.25f, "down")]
    public void ItIsDownWithinTheClickToleranceOfTheBottom(float y, string expected)
    {
        var button = AddButton(physical: true);
        button.Transform.LocalPosition = new Vector3(0f, y, 0f);
        rig.Step();
        Assert.Equal(expected, string.Join(' ', heard));
    }

    [Fact]
    public void OnceDownItIsUpAgainOnlyAt0_54OrHigher()
    {
        var button = AddButton(physical: true);
        button.Transform.LocalPosition = new Vector3(0f, 0.255f, 0f);
        rig.Step();
        // One button goes through the heights in order, so state carries over. At 0.539 it is
        // still down, 0.5401 releases it, and 0.3 adds nothing because it is not near the bottom.
        foreach (var (y, expected) in new[] { (0.5f, "down"), (0.539f, "down"), (0.5401f, "down up"), (0.3f, "down up") })
        {
            button.Transform.LocalPosition = new Vector3(0f, y, 0f);
            rig.Step();
            Assert.Equal(expected, string.Join(' ', heard));
        }
    }

    [Fact]
    public void ItsSpringJointPushesAPhysicalButtonBackUp()
    {
        var button = AddButton(physical: true, withSpring: true);
        var spring = button.GetComponent<SpringJoint>()!;
        rig.MoveHand(ControllerHand.Right, AboveButton(button));
        rig.StepUntil(() => heard.Count == 1, 30);
        Assert.Equal(0f, spring.Spring); // the hand moves it; the spring lets go

        rig.MoveHand(ControllerHand.Right, new Vector3(0f, 2f, 0f));
        rig.Step();
        Assert.Equal(1500f, spring.Spring);
        rig.StepUntil(() => heard.Count == 2, 100);
        Assert.Equal(["down", "up"], heard);
        rig.Step(50);
        Assert.InRange(button.Transform.LocalPosition.Y, 0.53f, 0.55f);
    }
}
