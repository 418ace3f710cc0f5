/*
 * Checks how one object behaves when both hands can hold it: who keeps it after a release, what
 * position and rotation the two grabbers average to, and how a separate fore grip or a required
 * other object changes its state. The tests drive a TestRig, setting grip values and then stepping
 * so that the grabbers react. xUnit builds a new instance of the class for each test, so the rig
 * field is not shared between them. Grip order matters, because the hand that grips first becomes
 * the primary one.
 */
using System.Numerics;
using Arvo;
using Arvo.Platform;

namespace Arvo.Tests.Grab;

public class TwoHandTests
{
    private const ControllerHand R = ControllerHand.Right;
    private const ControllerHand L = ControllerHand.Left;
    private readonly TestRig rig = new();

    /// <summary>
    /// Returns an item held first by the right hand and then by the left. The configure callback
    /// runs last, so a test can override the settings made here.
    /// </summary>
    private Grabbable HeldWithBothHands(TwoHandedDropMechanic drop, Action<Grabbable>? configure = null)
    {
        var item = rig.AddItem("Plank", rig.Right.Transform.Position, g =>
        {
            g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
            g.TwoHandedDropBehavior = drop;
            configure?.Invoke(g);
        });
        // The item was created at the right hand, so it has to be put in the left hand's reach
        // separately.
        rig.PutInReach(rig.Left, item);
        rig.SetGrip(R, 1f);
        // This step completes the right hand's grab before the left grips, which fixes the order
        // the release tests depend on.
        rig.Step();
        rig.SetGrip(L, 1f);
        rig.Step();
        Assert.True(item.BeingHeldWithTwoHands);
        return item;
    }

    [Fact]
    public void WithDropBothHandsLetGoWhenTheFirstDoes()
    {
        var item = HeldWithBothHands(TwoHandedDropMechanic.Drop);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.False(item.BeingHeld);
        Assert.Null(rig.Left.HeldGrabbable);
        Assert.Null(rig.Right.HeldGrabbable);
        Assert.Empty(item.HeldByGrabbers!);
    }

    [Fact]
    public void WithNoneTheOtherHandKeepsHolding()
    {
        var item = HeldWithBothHands(TwoHandedDropMechanic.None);

        rig.SetGrip(R, 0f);
        rig.Step();

        Assert.True(item.BeingHeld);
        Assert.Same(item, rig.Left.HeldGrabbable);
        // The left hand was second to grab, so it has to be promoted to primary once the right
        // lets go.
        Assert.Same(rig.Left, item.GetPrimaryGrabber());
    }

    [Fact]
    public void TheSecondHandLettingGoLeavesTheFirstHolding()
    {
        // Even with Drop, a release by the second hand does not end the hold; that setting acts on
        // the first hand's release.
        var item = HeldWithBothHands(TwoHandedDropMechanic.Drop);

        rig.SetGrip(L, 0f);
        rig.Step();

        Assert.True(item.BeingHeld);
        Assert.False(item.BeingHeldWithTwoHands);
        Assert.Equal([rig.Right], item.HeldByGrabbers);
        Assert.Null(rig.Left.HeldGrabbable);
        Assert.Null(item.secondaryGrabOffset);
    }

    [Fact]
    public void TwoHandsSlerpTheRotationHalfWay()
    {
        var item = HeldWithBothHands(TwoHandedDropMechanic.Drop, g => g.GrabMechanic = GrabType.Snap);
        rig.RightController.Rotation = MathX.FromEuler(0f, 40f, 0f);
        rig.LeftController.Rotation = MathX.FromEuler(0f, -40f, 0f);

        var rotation = item.GetGrabbersAveragedRotation();

        // The hands are yawed +40 and -40 degrees, so the halfway rotation is 0, the identity.
        Assert.True(MathX.Angle(Quaternion.Identity, rotation) < 0.01f);
    }

    [Fact]
    public void WithOneHandTheAveragesAreThatHandsTargets()
    {
        var item = rig.AddItem("Held", rig.Right.Transform.Position, g => g.GrabMechanic = GrabType.Snap);
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.RightController.Rotation = MathX.FromEuler(0f, 40f, 0f);

        // No step follows the turn of the controller, so the averages have to be computed from the
        // hand's present transform.
        Assert.Equal(rig.Right.Transform.Rotation, item.GetGrabbersAveragedRotation());
        Assert.True(Vector3.Distance(rig.Right.Transform.Position, item.GetGrabbersAveragedPosition()) < 1e-5f);
    }

    [Fact]
    public void AForeGripHeldByTheOtherHandMakesTheObjectTwoHandedAndLooksAtIt()
    {
        var foreGrip = rig.AddItem("ForeGrip", rig.Left.Transform.Position, g => g.GrabPhysics = GrabPhysics.None);
        var rifle = rig.AddItem("Rifle", rig.Right.Transform.Position, g =>
        {
            g.SecondaryGrabBehavior = OtherGrabBehavior.DualGrab;
            g.SecondaryGrabbable = foreGrip;
            g.TwoHandedRotation = TwoHandedRotationType.LookAtSecondary;
            g.GrabPhysics = GrabPhysics.PhysicsJoint;
        });
        rig.SetGrip(R, 1f);
        rig.Step();
        rig.SetGrip(L, 1f);
        rig.Step(2);

        Assert.True(rifle.BeingHeldWithTwoHands);
        // Holding the separate fore grip counts as the rifle's second hand, so the rifle itself no
        // longer accepts a grab.
        Assert.False(rifle.IsGrabbable());
        var lookAt = rifle.SecondaryLookAtTransform;
        Assert.NotNull(lookAt);
        Assert.Equal("LookAtTransformTemp", lookAt.Name);
        Assert.Same(rig.Left.Transform, lookAt.Parent);

        rig.SetGrip(L, 0f);
        rig.Step(2);

        Assert.Null(rifle.SecondaryLookAtTransform);
        // The helper must leave the scene as well as the field, or one would pile up with every
        // two-handed hold.
        Assert.Null(rig.Scene.FindByName("LookAtTransformTemp"));
    }

    [Fact]
    public void AnObjectThatNeedsAnotherHeldIsGrabbableOnlyWhileItIs()
    {
        var stock = rig.AddItem("Stock", rig.Left.Transform.Position);
        var slide = rig.AddItem("Slide", rig.Right.Transform.Position, g => g.OtherGrabbableMustBeGrabbed = stock);
        rig.Step();
        Assert.False(slide.IsGrabbable());

        rig.SetGrip(L, 1f);
        rig.Step();

        Assert.True(slide.IsGrabbable());
    }
}
