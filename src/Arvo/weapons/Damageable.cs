using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A health pool on a scene object. Every damage source goes through <see cref="DealDamage(float, Vector3?, Vector3?, bool, SceneObject?, SceneObject?)"/>;
/// at zero health the object dies once (effects, objects switched on and off, its body made kinematic) and is then
/// destroyed, respawned with every setting restored, or left dead.
/// </summary>
public class Damageable : Component
{
    public float Health = 100f;
    private float _startingHealth;
    public Template? SpawnOnDeath;
    public List<SceneObject> ActivateGameObjectsOnDeath = new();
    public List<SceneObject> DeactivateGameObjectsOnDeath = new();
    public List<Collider> DeactivateCollidersOnDeath = new();
    public bool DestroyOnDeath = true;
    public bool DropOnDeath = true;
    public float DestroyDelay;
    public bool Respawn;
    public float RespawnTime = 10f;
    public bool RemoveBulletHolesOnDeath = true;
    public FloatEvent onDamaged = new();
    public EngineEvent onDestroyed = new();
    public EngineEvent onRespawn = new();

    private bool destroyed;
    private RigidBody? rigid;
    private bool initialWasKinematic;
    private readonly List<BulletHole> holes = new();

    /// <summary>Dead: damage is ignored until a respawn.</summary>
    public bool IsDead => destroyed;

    public override void Start()
    {
        _startingHealth = Health;
        rigid = GetComponent<RigidBody>();
        if (rigid != null)
            initialWasKinematic = rigid.IsKinematic;
    }

    public virtual void DealDamage(float damageAmount) =>
        DealDamage(damageAmount, Transform.Position, null, true, null, null);

    /// <summary>
    /// Takes <paramref name="damageAmount"/> off <see cref="Health"/> (a negative amount heals) and dies at zero or below.
    /// The hit details are for damageables that react to where and by what they were hit.
    /// </summary>
    public virtual void DealDamage(float damageAmount, Vector3? hitPosition = null, Vector3? hitNormal = null, bool reactToHit = true, SceneObject? sender = null, SceneObject? receiver = null)
    {
        if (destroyed)
            return;
        Health -= damageAmount;
        onDamaged?.Invoke(damageAmount);
        if (Health <= 0f)
            DestroyThis();
    }

    public virtual void DestroyThis()
    {
        Health = 0f;
        destroyed = true;
        SetAll(ActivateGameObjectsOnDeath, true);
        SetAll(DeactivateGameObjectsOnDeath, false);
        EnableAll(DeactivateCollidersOnDeath, false);
        if (SpawnOnDeath != null)
            TemplatePool.Of(Scene).Spawn(SpawnOnDeath, Transform.Position, Transform.Rotation);
        if (rigid.IsAlive())
            rigid.IsKinematic = true;
        onDestroyed?.Invoke();

        if (DestroyOnDeath)
            Destroy(SceneObject, DestroyDelay);
        else if (Respawn)
            StartRoutine(RespawnRoutine(RespawnTime));

        if (DropOnDeath && TryGetComponent<Grabbable>(out var grabbable) && grabbable.BeingHeld)
            grabbable.DropItem(false, true);

        if (RemoveBulletHolesOnDeath)
            RemoveBulletHoles();
    }

    private void RemoveBulletHoles()
    {
        SceneObject.GetComponentsInChildren(holes);
        foreach (var hole in holes)
            hole.DestroySelf();
        holes.Clear();
        foreach (var child in Transform.Children)
            if (child.SceneObject.Name == "Decal")
            {
                Destroy(child.SceneObject);
                break;
            }
    }

    private IEnumerator RespawnRoutine(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        destroyed = false;
        Health = _startingHealth;
        SetAll(ActivateGameObjectsOnDeath, false);
        SetAll(DeactivateGameObjectsOnDeath, true);
        EnableAll(DeactivateCollidersOnDeath, true);
        if (rigid.IsAlive())
            rigid.IsKinematic = initialWasKinematic;
        onRespawn?.Invoke();
    }

    private static void SetAll(List<SceneObject> objects, bool active)
    {
        foreach (var o in objects)
            if (o.IsAlive())
                o.SetActive(active);
    }

    private static void EnableAll(List<Collider> colliders, bool enabled)
    {
        foreach (var c in colliders)
            if (c.IsAlive())
                c.Enabled = enabled;
    }
}
