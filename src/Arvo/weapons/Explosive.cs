using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// An explosion: damages every <see cref="Damageable"/> within <see cref="ExplosionRadius"/>, then (one physics step
/// later, once debris of what died exists) pushes every rigid body in it away and upward. Other explosives in range
/// take their damage 0.1 s later, so a chain goes off one after another.
/// </summary>
public class Explosive : Component
{
    private const float ChainDelay = 0.1f;

    public float ExplosionRadius = 5f;
    public float ExplosionDamage;
    public float ExplosionForce = 500f;
    public float ExplosiveUpwardsModifier = 3f;
    /// <summary>Draws the radius as a yellow sphere in the physics debug view.</summary>
    public bool ShowExplosionRadius;

    private readonly List<Collider> hits = new();
    private readonly WaitForSeconds chainWait = new(ChainDelay);
    private static readonly LayerMask allLayers = new(~0);

    /// <summary>
    /// Runs on the scene's <see cref="VRUtils"/>, so an explosive whose death destroys it at once still finishes
    /// its push and its chain.
    /// </summary>
    public virtual void DoExplosion()
    {
        var host = (Component?)VRUtils.Instance ?? this;
        host.StartRoutine(Explode(host));
    }

    private IEnumerator Explode(Component host)
    {
        var centre = Transform.Position;
        Scene.Physics.OverlapSphere(centre, ExplosionRadius, hits, allLayers, QueryTriggerInteraction.UseGlobal);
        if (ExplosionDamage > 0f)
            foreach (var collider in hits)
            {
                if (!collider.IsAlive() || !collider.SceneObject.TryGetComponent<Damageable>(out var target))
                    continue;
                if (collider.SceneObject.TryGetComponent<Explosive>(out _))
                    host.StartRoutine(DamageLater(target, ExplosionDamage));
                else
                    target.DealDamage(ExplosionDamage, collider.ClosestPoint(centre), null, true, SceneObject, collider.SceneObject);
            }

        yield return new WaitForFixedUpdate();

        Scene.Physics.OverlapSphere(centre, ExplosionRadius, hits, allLayers, QueryTriggerInteraction.UseGlobal);
        foreach (var collider in hits)
            if (collider.IsAlive() && collider.SceneObject.TryGetComponent<RigidBody>(out var body))
                body.AddExplosionForce(ExplosionForce, centre, ExplosionRadius, ExplosiveUpwardsModifier);
        hits.Clear();
        yield return null;
    }

    private IEnumerator DamageLater(Damageable target, float amount)
    {
        yield return chainWait;
        if (target.IsAlive())
            target.DealDamage(amount);
    }
}
