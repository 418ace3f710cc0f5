using System.Numerics;
using Arvo.Platform;
using Arvo.Platform.Audio;
using Arvo.Platform.Physics;

namespace Arvo;

/// <summary>
/// A grabbable handle that turns about its local x axis on a hinge or configurable joint. It reports its position
/// as a percentage every frame and switches on near 100 percent and off near 0, with <see cref="SwitchTolerance"/>
/// between the two thresholds so a lever resting near an end does not chatter. While held it turns its local +z (the
/// handle's direction: a mount turns the lever upright) toward the hand.
/// </summary>
public class Lever : Component
{
    public float MinimumXRotation = -45f;
    public float MaximumXRotation = 45f;
    public float InitialXRotation;
    public AudioClip? SwitchOnSound;
    public AudioClip? SwitchOffSound;
    public float SwitchTolerance = 1.25f;
    public bool UseSmoothLook = true;
    public float SmoothLookSpeed = 15f;
    public bool AllowPhysicsForces = true;
    public bool ReturnToCenter = true;
    public float ReturnLookSpeed = 5f;
    public bool SnapToGrabber;
    public bool DropLeverOnActivation;
    public float LeverPercentage;

    /// <summary>Authoring-time drawing only.</summary>
    public bool ShowEditorGizmos = true;

    public EngineEvent? onLeverDown;
    public EngineEvent? onLeverUp;
    public FloatEvent? onLeverChange;

    private Grabbable? grab;
    private RigidBody? rb;
    private AudioSource? audioSource;
    private bool switchedOn;
    private ConfigurableJoint? configJoint;
    private HingeJoint? hingedJoint;
    private Vector3 _lastLocalAngle;
    private Quaternion initialOffset = Quaternion.Identity;

    public bool SwitchedOn => switchedOn;

    public override void Awake() => Transform.LocalEulerAngles = new Vector3(InitialXRotation, 0f, 0f);

    public override void Start()
    {
        grab = GetComponent<Grabbable>();
        rb = GetComponent<RigidBody>();
        hingedJoint = GetComponent<HingeJoint>();
        configJoint = GetComponent<ConfigurableJoint>();
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null && (SwitchOnSound != null || SwitchOffSound != null))
        {
            audioSource = SceneObject.AddComponent<AudioSource>();
            audioSource.PlayOnAwake = false;
        }
    }

    private bool Held => grab != null && grab.BeingHeld;

    public override void Update()
    {
        if (rb != null)
            rb.IsKinematic = !AllowPhysicsForces && !Held;
        if (!Held)
            initialOffset = Quaternion.Identity;

        float angle = MathF.Round(Transform.LocalEulerAngles.X, MidpointRounding.ToEven);
        if (angle > 180f)
            angle -= 360f;

        LeverPercentage = GetAnglePercentage(angle);
        OnLeverChange(LeverPercentage);

        if (LeverPercentage + SwitchTolerance > 99f && !switchedOn)
            OnLeverUp();
        else if (LeverPercentage - SwitchTolerance < 1f && switchedOn)
            OnLeverDown();

        _lastLocalAngle = Transform.LocalEulerAngles;
    }

    public override void FixedUpdate() => doLeverLook();

    /// <summary>
    /// The look writes the rotation directly, past the hinge's stops, and the solver only pulls part of that back each
    /// step (a pulled lever read up to 106 percent): the hand turns the lever as far as its hinge allows and no further.
    /// </summary>
    private void KeepWithinHingeLimits()
    {
        if (hingedJoint == null || !hingedJoint.UseLimits)
            return;
        float x = Transform.LocalEulerAngles.X;
        if (x > 180f)
            x -= 360f;
        float min = MathF.Min(hingedJoint.Limits.Min, hingedJoint.Limits.Max), max = MathF.Max(hingedJoint.Limits.Min, hingedJoint.Limits.Max);
        if (x < min || x > max)
            Transform.LocalEulerAngles = new Vector3(Math.Clamp(x, min, max), 0f, 0f);
    }

    public virtual float GetAnglePercentage(float currentAngle)
    {
        if (hingedJoint != null)
        {
            float range = hingedJoint.Limits.Max - hingedJoint.Limits.Min;
            return range == 0f ? 0f : (currentAngle - hingedJoint.Limits.Min) / range * 100f;
        }
        if (configJoint != null)
        {
            // A zero limit would give an infinite percentage; such a lever reads 0 like one without a joint.
            float limit = configJoint.LinearLimit.Limit;
            return limit == 0f ? 0f : currentAngle / limit * 100f;
        }
        return 0f;
    }

    public virtual void SetLeverAngle(float angle) =>
        Transform.LocalEulerAngles = new Vector3(Math.Clamp(angle, MinimumXRotation, MaximumXRotation), 0f, 0f);

    public virtual void OnLeverChange(float percentage) => onLeverChange?.Invoke(percentage);

    public virtual void OnLeverDown()
    {
        if (SwitchOffSound != null && audioSource != null)
            audioSource.PlayOneShot(SwitchOffSound);
        onLeverDown?.Invoke();
        switchedOn = false;
        if (DropLeverOnActivation && grab != null)
            grab.DropItem(false, false);
    }

    public virtual void OnLeverUp()
    {
        if (SwitchOnSound != null && audioSource != null)
            audioSource.PlayOneShot(SwitchOnSound);
        onLeverUp?.Invoke();
        switchedOn = true;
        if (DropLeverOnActivation && grab != null)
            grab.DropItem(false, false);
    }

    /// <summary>Turns the lever toward the holding hand within its y-z plane, or eases an unheld, non-physical lever back.</summary>
    protected void doLeverLook()
    {
        var hand = Held ? grab!.GetPrimaryGrabber() : null;
        if (hand != null)
        {
            var remembered = Transform.Rotation;
            var local = Transform.InverseTransformPoint(hand.Transform.Position);
            local.X = 0f;
            Transform.LookAt(Transform.TransformPoint(local), Transform.Up);
            var look = Transform.Rotation;
            if (initialOffset == Quaternion.Identity)
                initialOffset = remembered * Quaternion.Inverse(look);
            if (!SnapToGrabber)
                look *= initialOffset;
            Transform.Rotation = UseSmoothLook ? Quaternion.Normalize(Quaternion.Lerp(remembered, look, MathX.Clamp01(Scene.Time.DeltaTime * SmoothLookSpeed))) : look;
            KeepWithinHingeLimits();
        }
        else if (!Held && ReturnToCenter && !AllowPhysicsForces)
            Transform.LocalRotation = Quaternion.Normalize(Quaternion.Lerp(Transform.LocalRotation, Quaternion.Identity, MathX.Clamp01(Scene.Time.DeltaTime * ReturnLookSpeed)));
    }
}
