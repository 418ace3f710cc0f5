using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;
using Arvo.Platform.Render;

namespace Arvo;

/// <summary>Spawns <see cref="ProjectileObject"/> at the muzzle and launches it along the muzzle's forward axis.</summary>
public class ProjectileLauncher : Component
{
    public Template? ProjectileObject;
    /// <summary>Velocity change given to the projectile, metres per second.</summary>
    public float ProjectileForce = 15f;
    public AudioClip? LaunchSound;
    public ParticleEffect? LaunchParticles;
    public Transform? MuzzleTransform;
    private float _initialProjectileForce;

    public override void Start() => _initialProjectileForce = ProjectileForce;

    public SceneObject? ShootProjectile() => ShootProjectile(ProjectileForce);

    public SceneObject? ShootProjectile(float projectileForce)
    {
        if (!MuzzleTransform.IsAlive() || ProjectileObject == null)
            return null;
        var projectile = TemplatePool.Of(Scene).Spawn(ProjectileObject, MuzzleTransform.Position, MuzzleTransform.Rotation);
        Launch(projectile, MuzzleTransform.Forward * projectileForce);
        VRUtils.Instance?.PlaySpatialClipAt(LaunchSound, projectile.Transform.Position, 1f, 1f);
        if (LaunchParticles.IsAlive())
            LaunchParticles.Play();
        return projectile;
    }

    /// <summary>Gives the first rigid body in <paramref name="projectile"/> a fresh start and the velocity change.</summary>
    internal static void Launch(SceneObject projectile, System.Numerics.Vector3 velocityChange)
    {
        var body = projectile.GetComponentInChildren<RigidBody>();
        if (body == null)
            return;
        body.Velocity = System.Numerics.Vector3.Zero;
        body.AngularVelocity = System.Numerics.Vector3.Zero;
        body.AddForce(velocityChange, ForceMode.VelocityChange);
    }

    public void SetForce(float force) => ProjectileForce = force;

    public float GetInitialProjectileForce() => _initialProjectileForce;
}
