using System.Collections;
using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A physical bullet: on a nose-first contact it leaves its impact effect, pushes the body it hit and deals
/// <see cref="Damage"/>, then is gone (unless <see cref="StickToObject"/>). One fired in slow motion can be marked to
/// finish with a ray as soon as time runs at normal speed again.
/// </summary>
public class Projectile : Component, IComesFreeWhenGrabbed
{
    private const float RayFinishLength = 25f;

    public Template? HitFXPrefab;
    private bool _checkRaycast;
    public float Damage = 25f;
    /// <summary>Velocity change given to a hit body along the projectile's forward axis.</summary>
    public float AddRigidForce = 5f;
    /// <summary>Layers the ray finish can hit.</summary>
    public LayerMask ValidLayers;
    public bool StickToObject;
    /// <summary>Slowest speed along the projectile's own forward axis that counts as a hit; 0 switches the test off.</summary>
    public float MinForceHit = 0.02f;
    public EngineEvent onDealtDamageEvent = new();

    private RigidBody? rigid;
    private Routine? rayFinish;

    public override void Awake() => rigid = GetComponent<RigidBody>();

    public override void OnEnable() => _checkRaycast = false;

    public override void OnCollisionEnter(Collision collision) => OnCollisionEvent(collision);

    public virtual void OnCollisionEvent(Collision collision)
    {
        if (collision.Collider.IsTrigger)
            return;
        // The approach speed (before the contact stopped it), so a bullet that dies on a wall still counts.
        if (rigid != null && MinForceHit != 0f && MathF.Abs(Vector3.Dot(collision.RelativeVelocity, Transform.Forward)) < MinForceHit)
            return;

        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(Transform.Position, -Transform.Forward, 0f, collision.ThisCollider, collision.Collider);
        DoHitFX(contact.Point, MathX.FromToRotation(Vector3.UnitZ, contact.Normal), collision.Collider);

        var other = collision.SceneObject;
        if (other.TryGetComponent<Damageable>(out var target))
        {
            target.DealDamage(Damage, contact.Point, contact.Normal, true, SceneObject, other);
            onDealtDamageEvent?.Invoke();
        }

        if (!StickToObject)
            TemplatePool.Of(Scene).Release(SceneObject);
    }

    public virtual void DoHitFX(Vector3 pos, Quaternion rot, Collider? col)
    {
        if (HitFXPrefab != null)
        {
            var fx = TemplatePool.Of(Scene).Spawn(HitFXPrefab, pos, rot);
            if (fx.TryGetComponent<BulletHole>(out var hole))
                hole.TryAttachTo(col);
        }
        var body = col?.AttachedRigidbody;
        if (body != null)
            body.AddForceAtPosition(Transform.Forward * AddRigidForce, pos, ForceMode.VelocityChange);
    }

    /// <summary>Finish this projectile with a ray once the time scale is back to 1 (it was fired in slow motion).</summary>
    public virtual void MarkAsRaycastBullet()
    {
        _checkRaycast = true;
        StopRoutine(rayFinish);
        rayFinish = StartRoutine(CheckRayFinish());
    }

    private IEnumerator CheckRayFinish()
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (SceneObject.ActiveInHierarchy && _checkRaycast)
        {
            yield return endOfFrame;
            if (Scene.Time.TimeScale < 1f)
                continue;
            DoRayCastProjectile();
        }
    }

    public virtual void DoRayCastProjectile()
    {
        if (Scene.Physics.Raycast(Transform.Position, Transform.Forward, out var hit, RayFinishLength, ValidLayers, QueryTriggerInteraction.Ignore))
            DoHitFX(hit.Point, MathX.FromToRotation(Vector3.UnitZ, hit.Normal), hit.Collider);
        _checkRaycast = false;
        TemplatePool.Of(Scene).Release(SceneObject);
    }
}
