using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A blade or spike (a knife, a spear). A stab harder than <see cref="FRequiredPenetrationForce"/> into a dynamic
/// body pins the body on the blade: it slides along the blade's up axis between <see cref="MinPenetration"/> and
/// <see cref="MaxPenetration"/>, resists the motion, and comes free when pulled out past <see cref="BreakDistance"/>.
/// </summary>
public class PunctureCollider : Component
{
    public const string JointHelperName = "JointHelper";

    /// <summary>Play of the pinned body along the blade beyond the break distance, metres.</summary>
    private const float PullSlack = 0.01f;

    /// <summary>Least contact force (impulse ÷ physics step) that punctures; exactly this much does not.</summary>
    public float FRequiredPenetrationForce = 150f;
    public float MinPenetration = 0.01f;
    public float MaxPenetration = 0.2f;
    /// <summary>How far the pinned body may be pulled back out before it comes free; 0 never.</summary>
    public float BreakDistance = 0.2f;
    public List<Collider> PunctureColliders = new();
    public bool HasPunctured;
    public SceneObject? PuncturedObject;
    public float PunctureValue;
    private float previousPunctureValue;
    private Collider? col;
    private Collider? hitCollilder;
    private Collider[] ignoreColliders = [];
    private RigidBody? rigid;
    private SceneObject? jointHelper;
    private RigidBody? jointHelperRigid;
    private ConfigurableJoint? jointHelperJoint;
    private Grabbable? thisGrabbable;
    private FixedJoint? fj;
    private float yPuncture;
    private float yPunctureMin;
    private float yPunctureMax;
    public float TargetDistance;

    /// <summary>The helper joint's connected-anchor y: the depth of the pinned body below the puncture point.</summary>
    public float CurrentDepth => jointHelperJoint != null ? yPuncture - jointHelperJoint.ConnectedAnchor.Y : 0f;

    public override void Start()
    {
        col = GetComponent<Collider>();
        ignoreColliders = GetComponentsInChildren<Collider>();
        rigid = col?.AttachedRigidbody ?? GetComponentInParent<RigidBody>();
        thisGrabbable = GetComponentInParent<Grabbable>();
    }

    public override void OnCollisionEnter(Collision collision)
    {
        float force = collision.Impulse.Length() / Scene.Time.FixedDeltaTime;
        if (force > FRequiredPenetrationForce && CanPunctureObject(collision.SceneObject) && !HasPunctured)
            DoPuncture(collision.Collider, collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position);
    }

    public virtual bool CanPunctureObject(SceneObject go)
    {
        if (go.TryGetComponent<RigidBody>(out var body) && body.IsKinematic)
            return false;
        return !go.IsStatic;
    }

    public virtual void DoPuncture(Collider? colliderHit, Vector3 connectPosition)
    {
        if (!colliderHit.IsAlive() || colliderHit.AttachedRigidbody == null || rigid == null)
            return;
        hitCollilder = colliderHit;
        var pinnedBody = colliderHit.AttachedRigidbody;
        PuncturedObject = pinnedBody.SceneObject;
        foreach (var c in ignoreColliders)
            if (c.IsAlive())
                Scene.Physics.IgnoreCollision(c, colliderHit);

        if (jointHelper == null)
        {
            jointHelper = Scene.CreateObject(JointHelperName);
            jointHelper.Transform.SetPositionAndRotation(PuncturedObject.Transform.Position, Transform.Rotation);
            jointHelperRigid = jointHelper.AddComponent<RigidBody>();
            jointHelperRigid.UseGravity = false;
            jointHelperJoint = jointHelper.AddComponent<ConfigurableJoint>();
            jointHelperJoint.ConnectedBody = rigid;
            jointHelperJoint.XMotion = ConfigurableJointMotion.Locked;
            jointHelperJoint.YMotion = ConfigurableJointMotion.Limited;
            // Slack along the blade, so that the pinned body can lag behind a pull far enough to be pulled free.
            jointHelperJoint.LinearLimit = new SoftJointLimit { Limit = BreakDistance > 0f ? BreakDistance + PullSlack : PullSlack };
            jointHelperJoint.ZMotion = ConfigurableJointMotion.Locked;
            jointHelperJoint.AngularXMotion = ConfigurableJointMotion.Locked;
            jointHelperJoint.AngularYMotion = ConfigurableJointMotion.Locked;
            jointHelperJoint.AngularZMotion = ConfigurableJointMotion.Locked;
            // The automatic anchor would be placed when the joint connects; take it now, where the helper sits on the blade.
            jointHelperJoint.AutoConfigureConnectedAnchor = false;
            jointHelperJoint.ConnectedAnchor = rigid.Transform.InverseTransformPoint(jointHelper.Transform.Position);
            yPuncture = jointHelperJoint.ConnectedAnchor.Y;
            yPunctureMin = yPuncture - MinPenetration;
            yPunctureMax = yPuncture - MaxPenetration;
            SetPenetration(MinPenetration);
        }

        fj = PuncturedObject.AddComponent<FixedJoint>();
        fj.ConnectedBody = jointHelperRigid;
        HasPunctured = true;
    }

    public void SetPenetration(float penetrationAmount)
    {
        if (jointHelperJoint == null)
            return;
        float y = Math.Clamp(yPuncture - penetrationAmount, yPuncture - MaxPenetration, yPuncture - MinPenetration);
        SetAnchorY(y);
    }

    private void SetAnchorY(float y)
    {
        var anchor = jointHelperJoint!.ConnectedAnchor;
        jointHelperJoint.AutoConfigureConnectedAnchor = false;
        jointHelperJoint.ConnectedAnchor = new Vector3(anchor.X, y, anchor.Z);
    }

    public override void FixedUpdate()
    {
        UpdatePunctureValue();
        CheckBreakDistance();
        CheckPunctureRelease();
        AdjustJointMass();
        ApplyResistanceForce();
        if (jointHelperJoint != null && jointHelper.IsAlive())
            TargetDistance = Vector3.Distance(jointHelperJoint.TargetPosition, jointHelper.Transform.Position);
    }

    public virtual void UpdatePunctureValue()
    {
        if (!HasPunctured || !PuncturedObject.IsAlive() || !jointHelper.IsAlive() || jointHelperJoint == null || rigid == null)
        {
            PunctureValue = 0f;
            return;
        }
        // How far up the blade (out of the body) the pinned body sits from the point where the joint holds it.
        var held = rigid!.Transform.TransformPoint(jointHelperJoint!.ConnectedAnchor);
        PunctureValue = Transform.InverseTransformDirection(jointHelper.Transform.Position - held).Y;
        if (MathF.Abs(PunctureValue) < 0.0001f)
            PunctureValue = 0f;
        if (PunctureValue > 0.001f)
            MovePunctureUp();
        else if (PunctureValue < -0.001f)
            MovePunctureDown();
    }

    public virtual void MovePunctureUp()
    {
        if (jointHelperJoint != null)
            SetAnchorY(Math.Clamp(jointHelperJoint.ConnectedAnchor.Y + Scene.Time.FixedDeltaTime, yPunctureMax, yPunctureMin));
    }

    public virtual void MovePunctureDown()
    {
        if (jointHelperJoint != null)
            SetAnchorY(Math.Clamp(jointHelperJoint.ConnectedAnchor.Y - Scene.Time.FixedDeltaTime, yPunctureMax, yPunctureMin));
    }

    public virtual void CheckBreakDistance()
    {
        if (BreakDistance != 0f && HasPunctured && PunctureValue > BreakDistance)
            ReleasePuncture();
    }

    public virtual void CheckPunctureRelease()
    {
        if (HasPunctured && (!PuncturedObject.IsAlive() || !jointHelper.IsAlive()))
            ReleasePuncture();
    }

    public virtual void AdjustJointMass()
    {
        if (thisGrabbable == null || jointHelperJoint == null)
            return;
        bool heldPin = HasPunctured && thisGrabbable.BeingHeld;
        jointHelperJoint.MassScale = 1f;
        jointHelperJoint.ConnectedMassScale = heldPin ? 0.0001f : 1f;
    }

    public virtual void ApplyResistanceForce()
    {
        if (HasPunctured && thisGrabbable != null && thisGrabbable.BeingHeld && rigid != null)
        {
            float diff = previousPunctureValue - PunctureValue;
            if (MathF.Abs(diff) > 0.0001f)
                rigid.AddForce(Transform.Up * diff, ForceMode.VelocityChange);
        }
        previousPunctureValue = HasPunctured ? PunctureValue : 0f;
    }

    public void ReleasePuncture()
    {
        if (HasPunctured)
        {
            if (hitCollilder.IsAlive())
                foreach (var c in ignoreColliders)
                    if (c.IsAlive())
                        Scene.Physics.IgnoreCollision(c, hitCollilder, false);
            if (jointHelperJoint != null)
                jointHelperJoint.ConnectedBody = null;
            if (jointHelper.IsAlive())
                Destroy(jointHelper);
            jointHelper = null;
            jointHelperJoint = null;
            jointHelperRigid = null;
            if (fj.IsAlive())
            {
                fj.ConnectedBody = null;
                Destroy(fj);
            }
            fj = null;
        }
        PuncturedObject = null;
        HasPunctured = false;
    }
}
