using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo.Tests.Weapons;

public class LimbTests
{
    [Fact]
    public void GrabbingALimbTearsItOffIntoACopyInTheHandAndCanBeReversed()
    {
        var rig = TestRig.Started();
        var scene = rig.Scene;
        var body = scene.CreateObject("Dummy");
        var arm = scene.CreateObject("Arm", body);
        arm.SetActive(false);
        arm.Transform.Position = rig.Right.Transform.Position;
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        var armGrab = arm.AddComponent<Grabbable>();
        var wound = scene.CreateObject("Wound", body);
        wound.SetActive(false);
        var copy = scene.CreateObject("ArmCopy", body);
        copy.SetActive(false);
        copy.Transform.LocalScale = new Vector3(0.5f);
        copy.AddComponent<RigidBody>().UseGravity = false;
        copy.AddComponent<BoxCollider>().Size = new Vector3(0.1f);
        copy.AddComponent<Grabbable>();
        var limb = arm.AddComponent<DetachableLimb>();
        limb.ShrinkBone = arm.Transform;
        limb.ReplaceGrabbableWith = copy;
        limb.EnableOnDetach = wound;
        var events = arm.AddComponent<GrabbableEngineEvents>();
        events.onGrab = new GrabberEvent();
        events.onGrab.AddListener(limb.DoDismemberment);
        arm.SetActive(true);
        rig.Step();

        rig.PutInReach(rig.Right, armGrab);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step(2);

        var copyGrab = copy.GetComponent<Grabbable>()!;
        Assert.Equal(copyGrab, rig.Right.HeldGrabbable);
        Assert.True(copyGrab.BeingHeld);
        Assert.False(armGrab.BeingHeld);
        Assert.Null(copy.Transform.Parent);
        Assert.Equal(Vector3.One, copy.Transform.LocalScale);
        Assert.False(arm.ActiveSelf);
        Assert.Equal(Vector3.Zero, arm.Transform.LocalScale);
        Assert.True(wound.ActiveSelf);

        limb.ReverseDismemberment();
        Assert.True(arm.ActiveSelf);
        Assert.Equal(Vector3.One, arm.Transform.LocalScale);
        Assert.False(wound.ActiveSelf);
    }

    [Fact]
    public void ARagdollIgnoresThePlayersBody()
    {
        var rig = TestRig.Started();
        var scene = rig.Scene;
        var playerBody = rig.Root.AddComponent<CapsuleCollider>();
        var ragdoll = scene.CreateObject("Ragdoll");
        var parts = new List<Collider>();
        foreach (var name in new[] { "Torso", "Head", "Arm" })
            parts.Add(scene.CreateObject(name, ragdoll).AddComponent<CapsuleCollider>());
        ragdoll.AddComponent<RagdollHelper>();
        rig.Step();

        Assert.All(parts, p => Assert.True(scene.Physics.GetIgnoreCollision(p, playerBody)));
    }
}
