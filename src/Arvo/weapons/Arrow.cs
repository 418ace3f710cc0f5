using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Content;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// An arrow, next to its <see cref="Grabbable"/>, rigid body, shaft collider and audio source. Shot from a
/// <see cref="Bow"/> it flies nose along its velocity, deals its <see cref="Projectile"/>'s damage and sticks: held
/// in place on static geometry, parented to kinematic bodies of unit scale, jointed to moving bodies. A kill leaves it
/// free. Ten seconds after the shot it is cleared away unless it is held or parented.
/// </summary>
public class Arrow : Component
{
    private const float NoseFirstSpeed = 0.02f, LaunchGraceSeconds = 1f;
    private const int ColliderDelaySteps = 3;

    private RigidBody? rb;
    private Grabbable? grab;
    public bool Flying;
    /// <summary>Speed along the arrow's own forward axis, as of the last physics step.</summary>
    public float ZVel;
    public Collider? ShaftCollider;
    private AudioSource? impactSound;
    private float flightTime;
    private float destroyTime = 10f;
    // The shot's two timers, counted here rather than in routines so a shot allocates nothing: fixed steps until the
    // shaft collides again (-1: none pending) and the game time it is cleared away at (none while held).
    private int colliderStepsLeft = -1;
    private double? clearAt;
    public Projectile? ProjectileObject;
    private float arrowDamage;

    private readonly List<RaycastHit> rayHits = new();

    /// <summary>How deep the tip goes into what it sticks in, metres.</summary>
    public float TipDepth = 0.03f;

    // Parts are taken on creation: a bow nocks a new arrow in the frame it makes it.
    public override void Awake()
    {
        rb = GetComponent<RigidBody>();
        impactSound = GetComponent<AudioSource>();
        ShaftCollider ??= GetComponent<Collider>();
        grab = GetComponent<Grabbable>();
    }

    public override void Start()
    {
        if (ProjectileObject == null)
        {
            ProjectileObject = SceneObject.AddComponent<Projectile>();
            ProjectileObject.Damage = 50f;
            ProjectileObject.StickToObject = true;
            ProjectileObject.Enabled = false;
        }
        arrowDamage = ProjectileObject.Damage;
    }

    /// <summary>A pooled arrow comes back unstuck.</summary>
    public override void OnEnable()
    {
        Flying = false;
        flightTime = 0f;
        ZVel = 0f;
        colliderStepsLeft = -1;
        clearAt = null;
        foreach (var joint in GetComponents<FixedJoint>())
            Destroy(joint);
    }

    public virtual void ShootArrow(Vector3 shotForce)
    {
        flightTime = 0f;
        Flying = true;
        Transform.SetParent(null);
        if (rb != null)
        {
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.CollisionDetection = CollisionDetectionMode.ContinuousDynamic;
            rb.Constraints = RigidbodyConstraints.None;
            rb.AddForce(shotForce, ForceMode.VelocityChange);
        }
        colliderStepsLeft = ColliderDelaySteps;
        clearAt = Scene.Time.Now + destroyTime;
    }

    public override void Update()
    {
        if (clearAt is not { } due || Scene.Time.Now < due)
            return;
        clearAt = null;
        if (grab != null && !grab.BeingHeld && Transform.Parent == null)
            TemplatePool.Of(Scene).Release(SceneObject);
    }

    public override void FixedUpdate()
    {
        bool held = grab != null && grab.BeingHeld;
        if (!held && rb != null && !rb.IsKinematic)
        {
            var v = rb.Velocity;
            if (v != Vector3.Zero && Flying && ZVel > NoseFirstSpeed)
                rb.Rotation = MathX.LookRotation(v, Transform.Up);
        }
        if (rb != null)
            ZVel = Vector3.Dot(rb.Velocity, Transform.Forward);
        if (Flying)
            flightTime += Scene.Time.FixedDeltaTime;
        if (held)
            clearAt = null;
        // The shaft comes back once the shot's first steps have passed (clear of the bow and the hand).
        if (colliderStepsLeft > 0)
            colliderStepsLeft--;
        else if (colliderStepsLeft == 0)
        {
            colliderStepsLeft = -1;
            if (ShaftCollider.IsAlive())
                ShaftCollider.Enabled = true;
        }
    }

    public override void OnCollisionEnter(Collision collision)
    {
        var other = collision.Collider;
        if (Transform.Parent != null && other.Transform == Transform.Parent)
            return;
        if ((grab != null && grab.BeingHeld) || other.IsTrigger)
            return;

        if (flightTime < LaunchGraceSeconds)
        {
            var name = other.SceneObject.Name.ToLowerInvariant();
            if (name.Contains("arrow") || name.Contains("bow") || name.Contains("player"))
            {
                if (ShaftCollider.IsAlive())
                    Scene.Physics.IgnoreCollision(other, ShaftCollider);
                return;
            }
        }

        bool kinematic = rb != null && rb.IsKinematic;
        // The speed it came in at: the contact has already stopped it.
        bool noseFirst = MathF.Abs(ZVel) > NoseFirstSpeed;
        bool stick = true;
        if (noseFirst && !kinematic && other.SceneObject.TryGetComponent<Damageable>(out var target))
        {
            var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
            target.DealDamage(arrowDamage, contact.Point, contact.Normal, true, SceneObject, other.SceneObject);
            if (target.Health <= 0f)
                stick = false;
        }
        if (kinematic || !noseFirst || !Flying)
            return;

        if (grab != null && grab.BeingHeld)
            grab.DropItem(false, false);
        if (stick)
            TryStickArrow(other);
        Flying = false;
        AudioIntervals.Play(impactSound, 2.462f, 2.68f, 1f, Scene.Time.TimeScale);
    }

    /// <summary>
    /// A fast arrow is stopped by continuous detection a little short of the surface; it moves on along its axis
    /// so that its tip sits <see cref="TipDepth"/> into what it hit.
    /// </summary>
    private void SinkTip(Collider hit)
    {
        float tip = TipOffset();
        var forward = Transform.Forward;
        Scene.Physics.RaycastAll(Transform.Position, forward, rayHits, tip + 0.5f, LayerMask.All, QueryTriggerInteraction.Ignore);
        foreach (var h in rayHits)
            if (h.Collider == hit)
            {
                float move = h.Distance - tip + TipDepth;
                if (move > 0f)
                    Transform.Position += forward * move;
                break;
            }
        rayHits.Clear();
    }

    /// <summary>Distance from the arrow's origin to its tip along its forward axis.</summary>
    private float TipOffset() => ShaftCollider switch
    {
        BoxCollider box => box.Center.Z + box.Size.Z * 0.5f,
        _ => 0f,
    };

    public virtual void TryStickArrow(Collider hit)
    {
        Transform.SetParent(null);
        SinkTip(hit);
        var target = hit.SceneObject;
        var body = target.GetComponent<RigidBody>();
        bool unitScale = hit.Transform.LocalScale == Vector3.One;
        if (rb == null)
            return;
        if (target.IsStatic)
        {
            rb.CollisionDetection = CollisionDetectionMode.Discrete;
            rb.IsKinematic = true;
        }
        else if (body != null && !body.IsKinematic)
        {
            var joint = SceneObject.AddComponent<FixedJoint>();
            joint.ConnectedBody = body;
            joint.EnableCollision = false;
            joint.BreakForce = float.MaxValue;
            joint.BreakTorque = float.MaxValue;
        }
        else if (body != null && unitScale)
        {
            Transform.SetParent(hit.Transform);
            rb.UseGravity = false;
            rb.CollisionDetection = CollisionDetectionMode.Discrete;
            rb.IsKinematic = true;
            rb.Constraints = RigidbodyConstraints.FreezeAll;
            body.WakeUp();
        }
        else if (unitScale)
        {
            Transform.SetParent(hit.Transform);
            rb.Constraints = RigidbodyConstraints.FreezeAll;
        }
        else
        {
            rb.CollisionDetection = CollisionDetectionMode.Discrete;
            rb.UseGravity = false;
            rb.IsKinematic = true;
        }
    }
}
