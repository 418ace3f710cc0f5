/*
 * Drives a spear into free bodies through a simulated hand and checks when it pins them, how deep
 * it goes and when it lets go. HoldSpear builds and grabs the spear, Dummy places a body ahead of
 * the hand, and Thrust moves the hand frame by frame so that the physics contacts decide the
 * outcome. HoldSpear has to come first, because it fills the spear and contacts fields that the
 * other steps read.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using Arvo.Tests.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

/// <summary>A spear held in the right hand, its blade (up axis) pointing ahead, thrust into dummies by moving the hand.</summary>
public class PunctureTests
{
    private readonly TestRig rig = TestRig.Started();
    private PunctureCollider spear = null!;
    private ContactRecorder contacts = null!;

    /// <summary>
    /// The object stays inactive until its components are added and configure has run, so the spear
    /// wakes with the test's limits already set. The final assert stops a test whose grab failed
    /// from passing for the wrong reason.
    /// </summary>
    private void HoldSpear(Action<PunctureCollider>? configure = null)
    {
        var hand = rig.Right.Transform.Position;
        var o = rig.Scene.CreateObject("Spear");
        o.SetActive(false);
        o.Transform.SetPositionAndRotation(hand, MathX.FromEuler(90f, 0f, 0f)); // blade up axis along +Z
        o.AddComponent<RigidBody>().UseGravity = false;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.03f, 0.8f, 0.03f);
        var grab = o.AddComponent<Grabbable>();
        grab.GrabMechanic = GrabType.Precise;
        grab.GrabPhysics = GrabPhysics.Kinematic;
        spear = o.AddComponent<PunctureCollider>();
        configure?.Invoke(spear);
        contacts = o.AddComponent<ContactRecorder>();
        o.SetActive(true);
        rig.PutInReach(rig.Right, o.GetComponent<Grabbable>()!);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        Assert.True(o.GetComponent<Grabbable>()!.BeingHeld);
    }

    /// <summary>
    /// The body is 0.3 thick along Z. At the usual offset of 0.7 its near face is at 0.55, while
    /// the 0.8 long spear centred on the hand reaches 0.4, which leaves a gap of 0.15 to close.
    /// </summary>
    private RigidBody Dummy(string name, Vector3 offset) =>
        Body(rig.Scene, name, rig.Right.Transform.Position + offset, new Vector3(0.4f, 0.4f, 0.3f));

    /// <summary>
    /// Distance is counted by the size of the step, so a negative perFrame pulls back over the same
    /// length. At least one step is taken when metres is above zero, even if that step is longer
    /// than metres.
    /// </summary>
    private void Thrust(float metres, float perFrame = 0.05f)
    {
        for (float done = 0f; done < metres; done += MathF.Abs(perFrame))
        {
            rig.MoveHand(ControllerHand.Right, rig.RightController.Position + new Vector3(0f, 0f, perFrame));
            rig.Step();
        }
    }

    /// <summary>
    /// Turns the first recorded contact impulse into a force by dividing it by the fixed time step.
    /// </summary>
    private float StabForce(float threshold)
    {
        HoldSpear(s => s.FRequiredPenetrationForce = threshold);
        Dummy("Dummy", new Vector3(0f, 0f, 0.7f));
        Thrust(0.4f);
        return contacts.FirstImpulse.Length() / rig.Scene.Time.FixedDeltaTime;
    }

    [Fact]
    public void AStabOfExactlyTheRequiredForceDoesNotPuncture()
    {
        // A threshold of 1e9 is out of reach, so this run just measures the stab. Every run gets a
        // new instance with its own rig, and the test relies on the physics repeating exactly,
        // since the measured force becomes the next threshold.
        float force = new PunctureTests().StabForce(1e9f);
        Assert.True(force > 1f, $"stab force {force}");

        var equal = new PunctureTests();
        equal.StabForce(force);
        Assert.False(equal.spear.HasPunctured, "exactly the required force");

        var harder = new PunctureTests();
        harder.StabForce(force * 0.99f);
        Assert.True(harder.spear.HasPunctured, "more than the required force");
        Assert.Equal("Dummy", harder.spear.PuncturedObject!.Name);
        Assert.NotNull(harder.rig.Scene.FindByName(PunctureCollider.JointHelperName));
    }

    [Fact]
    public void ASecondStabWhilePinnedIsIgnored()
    {
        HoldSpear(s => s.FRequiredPenetrationForce = 1f);
        var first = Dummy("First", new Vector3(0f, 0f, 0.7f));
        var second = Dummy("Second", new Vector3(0f, 0f, 1.3f));
        Thrust(0.4f);
        Assert.Equal(first.SceneObject, spear.PuncturedObject);

        // The tip has to pass the second body's near face at 1.15 for the test to mean anything;
        // one more metre takes it well beyond.
        Thrust(1f);

        Assert.Equal(first.SceneObject, spear.PuncturedObject);
        Assert.Null(second.GetComponent<FixedJoint>());
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.05f, false)]
    public void PullingBackBreaksFreeOnlyPastABreakDistance(float breakDistance, bool stillPinned)
    {
        HoldSpear(s =>
        {
            s.FRequiredPenetrationForce = 1f;
            s.BreakDistance = breakDistance;
        });
        var dummy = Dummy("Dummy", new Vector3(0f, 0f, 0.7f));
        Thrust(0.4f);
        Assert.True(spear.HasPunctured);
        dummy.Mass = 50f; // heavy enough to hold back against the pull

        Thrust(1f, perFrame: -0.02f);

        // A break distance of zero turns breaking off, so a full metre of pull leaves the spear
        // pinned, while 0.05 is soon exceeded.
        Assert.Equal(stillPinned, spear.HasPunctured);
        // A destroyed joint may still be returned by the lookup, so both a missing and a destroyed
        // one count as released.
        Assert.Equal(stillPinned, dummy.GetComponent<FixedJoint>() != null && !dummy.GetComponent<FixedJoint>()!.IsDestroyed);
    }

    [Fact]
    public void TheDepthStaysWithinItsLimitsWhilePushedAndPulled()
    {
        HoldSpear(s =>
        {
            s.FRequiredPenetrationForce = 1f;
            s.MinPenetration = 0.05f;
            s.MaxPenetration = 0.15f;
            s.BreakDistance = 0f;
        });
        Dummy("Dummy", new Vector3(0f, 0f, 0.7f));
        Thrust(0.4f);
        Assert.True(spear.HasPunctured);
        // A fresh puncture starts at the minimum depth.
        Assert.Equal(0.05f, spear.CurrentDepth, 4);

        var depths = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            // Both calls take a single frame: 15 frames push 0.02 each, then 15 pull 0.04 each.
            // That is 0.3 forward and 0.6 back, enough to press against both limits.
            Thrust(0.02f, perFrame: i < 15 ? 0.02f : -0.04f);
            depths.Add(spear.CurrentDepth);
        }
        Assert.All(depths, d => Assert.InRange(d, 0.05f - 1e-4f, 0.15f + 1e-4f));
    }
}
