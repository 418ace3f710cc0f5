using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

public class BowTests
{
    [Fact]
    public void AFullDrawReadsOneHundredAndAnOverDrawMoreWhileTheKnockStopsAtSixtyFivePercent()
    {
        var b = new BowRig();
        var arrow = b.NockFromString();
        Assert.True(arrow.GetComponent<Grabbable>()!.BeingHeld);

        b.Draw(0.3f);
        Assert.Equal(100f, b.Bow.DrawPercent, 1);
        Assert.Equal(b.Rig.Right.Transform.Position, b.Bow.ArrowKnock!.Position);
        Assert.NotEmpty(b.Rig.Device(ControllerHand.Right).HapticImpulses); // the draw ticked in the drawing hand

        b.Draw(0.5f);
        Assert.True(b.Bow.DrawPercent > 100f, $"draw {b.Bow.DrawPercent}");
        var knock = b.Bow.ArrowKnock.LocalPosition;
        Assert.Equal(0.3f * 0.65f, knock.Length(), 3);
        Assert.True(knock.Z < 0f, "toward the hand");
        Assert.Equal(arrow.Transform.Position, b.Bow.ArrowKnock.Position);
    }

    [Fact]
    public void TheLaunchSpeedIsBowForceTimesTheHandsDistanceFromTheBow()
    {
        var b = new BowRig(bow => bow.BowForce = 50f);
        var arrow = b.NockFromString();
        b.Draw(0.6f);
        Assert.Equal(0.6f, b.Bow.StringDistance, 3);

        b.Rig.SetTrigger(ControllerHand.Right, 0f);
        b.Rig.Step();

        Assert.Null(b.Bow.GrabbedArrow);
        Assert.True(arrow.Flying);
        var v = arrow.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(30f, Vector3.Dot(v, b.Bow.Transform.Forward), 0.3f);
        Assert.Null(arrow.Transform.Parent);
    }

    [Fact]
    public void LettingGoOfTheBowShootsTheDrawnArrow()
    {
        var b = new BowRig();
        var arrow = b.NockFromString();
        b.Draw(0.25f);

        b.Rig.SetGrip(ControllerHand.Left, 0f);
        b.Rig.Step(2);

        Assert.Null(b.Bow.GrabbedArrow);
        Assert.True(arrow.Flying);
        Assert.True(arrow.GetComponent<RigidBody>()!.Velocity.Z > 10f);
    }

    private static (Scene, Arrow) Shoot(Func<Scene, Collider> target, float speed = 30f)
    {
        var rig = TestRig.Started();
        var scene = rig.Scene;
        var hit = target(scene);
        var arrow = BowRig.LooseArrow(scene, new Vector3(0f, 2f, -1f), Vector3.UnitZ);
        arrow.ShootArrow(new Vector3(0f, 0f, speed));
        return (scene, arrow);
    }

    [Fact]
    public void AnArrowInAStaticWallStaysPutAndIsClearedTenSecondsAfterTheShot()
    {
        var (scene, arrow) = Shoot(s => Wall(s, "Wall", new Vector3(0f, 2f, 2f), new Vector3(3f, 3f, 0.05f)));
        Run(scene, 20);
        var body = arrow.GetComponent<RigidBody>()!;
        Assert.False(arrow.Flying);
        Assert.True(body.IsKinematic);
        var stuckAt = arrow.Transform.Position;
        Assert.Equal(1.975f + 0.03f, stuckAt.Z + 0.35f, 3); // the tip 3 cm into the wall's face

        RunFor(scene, 9f);
        Assert.True(arrow.SceneObject.ActiveInHierarchy);
        RunFor(scene, 1f);
        Assert.False(arrow.SceneObject.ActiveInHierarchy && !arrow.SceneObject.IsDestroyed);
    }

    [Fact]
    public void AnArrowAtSixtyMetresASecondDoesNotPassThroughAFiveCentimetreWall()
    {
        var (scene, arrow) = Shoot(s => Wall(s, "Wall", new Vector3(0f, 2f, 4f), new Vector3(3f, 3f, 0.05f)), speed: 60f);
        Run(scene, 20);
        Assert.False(arrow.Flying);
        Assert.True(arrow.Transform.Position.Z < 4f, $"arrow at {arrow.Transform.Position}");
    }

    [Fact]
    public void AnArrowInAKinematicBodyOfUnitScaleBecomesItsChildAndStaysPastTheCleanUp()
    {
        RigidBody? carriage = null;
        var (scene, arrow) = Shoot(s =>
        {
            carriage = Body(s, "Carriage", new Vector3(0f, 2f, 2f), new Vector3(1f, 1f, 0.2f));
            carriage.IsKinematic = true;
            return carriage.GetComponent<Collider>()!;
        });
        Run(scene, 20);
        Assert.Equal(carriage!.Transform, arrow.Transform.Parent);

        var offset = arrow.Transform.Position - carriage.Transform.Position;
        for (int i = 0; i < 25; i++)
        {
            carriage.MovePosition(carriage.Position + new Vector3(0.02f, 0f, 0f));
            Run(scene, 1);
        }
        Assert.Equal(carriage.Transform.Position + offset, arrow.Transform.Position);

        RunFor(scene, 11f);
        Assert.True(arrow.SceneObject.ActiveInHierarchy, "a parented arrow stays");
    }

    [Fact]
    public void AnArrowInAMovingBodyRidesOnAnUnbreakableJointAndCanBeGrabbedOut()
    {
        var rig = TestRig.Started();
        var scene = rig.Scene;
        var target = Body(scene, "Target", new Vector3(0.3f, 1f, 1.2f), new Vector3(0.5f, 0.5f, 0.1f));
        target.Mass = 5f;
        var arrow = BowRig.LooseArrow(scene, new Vector3(0.3f, 1f, 0f), Vector3.UnitZ);
        arrow.ShootArrow(new Vector3(0f, 0f, 20f));
        Run(scene, 10);

        var joint = arrow.GetComponent<FixedJoint>()!;
        Assert.NotNull(joint);
        Assert.Equal(target, joint.ConnectedBody);
        Assert.Equal(float.MaxValue, joint.BreakForce);
        Assert.True(target.Velocity.Z > 0.05f, $"the arrow's hit moved the target: {target.Velocity}");
        var offset = target.Transform.InverseTransformPoint(arrow.Transform.Position);
        var start = target.Transform.Position;
        Run(scene, 20);
        Assert.True(target.Transform.Position.Z > start.Z + 0.02f, "the target moved on");
        Assert.True(Vector3.Distance(target.Transform.TransformPoint(offset), arrow.Transform.Position) < 0.01f, "the arrow rides along");

        target.Velocity = Vector3.Zero;
        var arrowGrab = arrow.GetComponent<Grabbable>()!;
        rig.MoveHand(ControllerHand.Right, arrow.Transform.Position - arrow.Transform.Forward * 0.2f);
        rig.PutInReach(rig.Right, arrowGrab);
        rig.SetGrip(ControllerHand.Right, 1f);
        rig.Step();
        Assert.True(arrowGrab.BeingHeld);
        rig.Step();
        Assert.Null(arrow.GetComponent<FixedJoint>());

        var targetAt = target.Transform.Position;
        rig.MoveHand(ControllerHand.Right, rig.RightController.Position - new Vector3(0f, 0f, 0.3f));
        rig.Step(10);
        Assert.True(Vector3.Distance(targetAt, target.Transform.Position) < 0.02f, "the target stays behind");
    }

    [Fact]
    public void AKillLeavesTheArrowFree()
    {
        Damageable? victim = null;
        var (scene, arrow) = Shoot(s =>
        {
            victim = Target(s, "Victim", new Vector3(0f, 2f, 2f), health: 50f, size: new Vector3(1f, 1f, 0.2f), configure: d => d.DestroyOnDeath = false);
            return victim.GetComponent<Collider>()!;
        });
        Run(scene, 20);

        Assert.True(victim!.IsDead);
        Assert.False(arrow.Flying);
        Assert.Null(arrow.Transform.Parent);
        Assert.Null(arrow.GetComponent<FixedJoint>());
        Assert.False(arrow.GetComponent<RigidBody>()!.IsKinematic);
    }
}
