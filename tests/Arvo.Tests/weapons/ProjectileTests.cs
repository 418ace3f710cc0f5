/*
 * Checks how a launched projectile travels, hits and is removed, stepping a bare physics scene by
 * hand. Most tests go through Launch, which fires a template bullet from a muzzle and then
 * overrides its velocity, so that facing and direction of travel can be chosen separately. Targets
 * are placed before the launch, the scene is run long enough to cover the distance, and health,
 * events and the bullet's active state are read afterwards.
 */
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;
using static Arvo.Tests.Weapons.WeaponScenes;

namespace Arvo.Tests.Weapons;

public class ProjectileTests
{
    private readonly Scene scene = Create();

    /// <summary>
    /// Shoots with zero force and then sets the velocity directly, so the launcher adds no speed of
    /// its own. The fields text is pasted into the projectile's JSON and must start with a comma.
    /// One frame has already run before the bullet exists.
    /// </summary>
    private SceneObject Launch(Vector3 from, Quaternion facing, Vector3 velocity, string fields = "")
    {
        var launcher = scene.CreateObject("Launcher").AddComponent<ProjectileLauncher>();
        var muzzle = scene.CreateObject("Muzzle").Transform;
        muzzle.SetPositionAndRotation(from, facing);
        launcher.MuzzleTransform = muzzle;
        launcher.ProjectileObject = ProjectileTemplate(fields);
        Run(scene, 1);
        var p = launcher.ShootProjectile(0f)!;
        p.GetComponent<RigidBody>()!.Velocity = velocity;
        return p;
    }

    [Fact]
    public void ALauncherSendsTheProjectileAlongItsMuzzleAtItsForce()
    {
        var launcher = scene.CreateObject("Launcher").AddComponent<ProjectileLauncher>();
        var muzzle = scene.CreateObject("Muzzle").Transform;
        muzzle.Rotation = MathX.FromEuler(0f, 90f, 0f); // facing +X
        launcher.MuzzleTransform = muzzle;
        launcher.ProjectileObject = ProjectileTemplate();
        Run(scene, 1);
        Assert.Equal(15f, launcher.GetInitialProjectileForce());

        var p = launcher.ShootProjectile()!;
        Run(scene, 1);

        var v = p.GetComponent<RigidBody>()!.Velocity;
        Assert.Equal(15f, v.X, 2);
        Assert.Equal(0f, v.Z, 2);
    }

    [Fact]
    public void ANoseFirstHitDamagesPushesAndRemovesTheProjectile()
    {
        // The default one-unit box has its near face at 1.5; at 20 units/s the bullet covers 0.4 a
        // frame and arrives in about four of the 20 frames.
        var target = Target(scene, "Target", new Vector3(0f, 0f, 2f), body: true);
        var p = Launch(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 20f));
        int dealt = 0;
        p.GetComponent<Projectile>()!.onDealtDamageEvent.AddListener(() => dealt++);

        Run(scene, 20);

        // The template sets no damage, so the 25 lost from 100 is the projectile's default.
        Assert.Equal(75f, target.Health);
        Assert.Equal(1, dealt);
        Assert.False(p.ActiveSelf && !p.IsDestroyed, "the projectile is gone after its hit");
        Assert.True(target.GetComponent<RigidBody>()!.Velocity.Z > 0f, "the hit body was pushed along the shot");
    }

    [Fact]
    public void AProjectileGrazingAWallSidewaysNeitherDamagesNorIsRemoved()
    {
        var wall = Target(scene, "Wall", new Vector3(1f, 0f, 0f), size: new Vector3(0.2f, 2f, 2f));
        // Facing +Z but moving along +X into the wall: no speed along its own forward axis.
        var p = Launch(Vector3.Zero, Quaternion.Identity, new Vector3(3f, 0f, 0f));

        // At 3 units/s the bullet moves 0.06 a frame and meets the wall's face at 0.9 after about
        // 15 frames, so 30 frames include the contact.
        Run(scene, 30);

        Assert.Equal(100f, wall.Health);
        Assert.True(p.ActiveInHierarchy);
    }

    [Fact]
    public void ASlowMotionShotFinishesWithARayWhenTimeReturnsToNormal()
    {
        Wall(scene, "Wall", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 0.2f));
        var target = Target(scene, "Far Target", new Vector3(0f, 0f, 5f), size: new Vector3(0.5f));
        var p = Launch(Vector3.Zero, Quaternion.Identity, new Vector3(0f, 0f, 1f), ", \"ValidLayers\": -1");
        var projectile = p.GetComponent<Projectile>()!;
        projectile.HitFXPrefab = HoleTemplate();
        scene.Time.TimeScale = 0.25f;
        projectile.MarkAsRaycastBullet();

        // Ten frames at quarter speed are 0.05 s of game time, so the bullet has moved about 0.05
        // units and cannot have reached the target's face at 4.75 by flight.
        Run(scene, 10);
        Assert.True(p.ActiveInHierarchy, "while time is slow the bullet flies on");

        scene.Time.TimeScale = 1f;
        Run(scene, 1);

        Assert.False(p.ActiveInHierarchy);
        var hole = scene.FindFirst<BulletHole>()!;
        Assert.Equal(4.75f, hole.Transform.Position.Z, 2); // on the target's near face, not the wall
        Assert.Equal(100f, target.Health); // the ray finish deals no damage
    }
}
